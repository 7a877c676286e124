/*
 * Moves the client between lobby and rooms and keeps its copy of the current room up to date. Each
 * operation checks State, switches it to an in-between value and sends a request; the answer
 * reaches Handle later through Dispatch, which settles State and raises the matching event.
 * Offline, creating, joining and leaving a room finish inside the call instead. Property and flag
 * changes are made to the local copy first and then sent. All messages are built in one shared
 * writer, so each must be sent before the next is begun.
 */
using Gravelmortis.Platform.Device;
using Gravelmortis.Protocol;

namespace Gravelmortis.Platform.Net;

// The lobby, rooms, players and properties, and what the server says about them.
public sealed partial class NetSession
{
    /// <summary>The name of the room offline play creates when it is asked to join any room.</summary>
    public const string OfflineRoomName = "localRoom";

    /// <summary>
    /// Saved when a create or join starts, because State is then overwritten with Joining; a
    /// failure or a redirect that cannot be followed uses it to choose the state to go back to.
    /// </summary>
    bool inLobbyBeforeJoining;
    /// <summary>The rooms of a list whose last page has not come yet.</summary>
    readonly List<RoomInfo> roomListPages = new();

    public event Action? ConnectedToMaster;
    public event Action? JoinedLobby;
    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;
    public event Action? CreatedRoom;
    public event Action<string>? CreateRoomFailed;
    public event Action? JoinedRoom;
    public event Action<string>? JoinRoomFailed;
    public event Action<string>? JoinRandomFailed;
    /// <summary>
    /// Raised when a leave completes. A lost connection raises RoomForgotten and Disconnected
    /// instead, so cleanup that must happen in both cases belongs in RoomForgotten.
    /// </summary>
    public event Action? LeftRoom;
    public event Action<NetPlayer>? PlayerEnteredRoom;
    public event Action<NetPlayer>? PlayerLeftRoom;
    /// <summary>
    /// Not raised for the master a room already has on joining: OnJoined sets MasterClient before
    /// JoinedRoom, so handlers can read it there.
    /// </summary>
    public event Action<NetPlayer>? MasterClientSwitched;
    /// <summary>
    /// The table holds the changed keys, not the whole set. The client that makes a change gets
    /// this event inside its own call, without waiting for the server.
    /// </summary>
    public event Action<PropertyTable>? RoomPropertiesChanged;
    public event Action<NetPlayer, PropertyTable>? PlayerPropertiesChanged;
    public event Action<string>? Disconnected;
    /// <summary>
    /// Raised instead of Disconnected when the connection ends while State is still Connecting, or
    /// when it cannot be started at all.
    /// </summary>
    public event Action<string>? ConnectionFailed;
    /// <summary>The server refused an operation (not permitted, over a limit); the text says why.</summary>
    public event Action<string>? Refused;
    public event Action<ServerStats>? StatsReceived;
    /// <summary>A ping came back: its round trip in seconds.</summary>
    public event Action<double>? RoundTripMeasured;

    /// <summary>
    /// True means only that the request went out; the client is in the lobby once LobbyJoined
    /// arrives.
    /// </summary>
    public bool JoinLobby()
    {
        if (offlineMode) return false;
        if (State != ClientState.ConnectedToMaster) return Refuse("JoinLobby");
        State = ClientState.JoiningLobby;
        writer.Reset();
        writer.Byte((byte)ClientOp.JoinLobby);
        return Send(writer);
    }

    /// <summary>
    /// Online, true means only that the request went out. The outcome comes later, as a Joined
    /// message with the room's snapshot or as CreateFailed.
    /// </summary>
    public bool CreateRoom(string name, RoomOptions options)
    {
        if (offlineMode) return EnterOfflineRoom(name, options);
        if (State is not (ClientState.ConnectedToMaster or ClientState.JoinedLobby)) return Refuse("CreateRoom");
        inLobbyBeforeJoining = State == ClientState.JoinedLobby;
        State = ClientState.Joining;
        // The request below carries the properties as they are now, so only changes made after
        // this point need sending again; SetPlayerProperties sets the flag and OnJoined acts on
        // it.
        localPropertiesChangedWhileJoining = false;
        writer.Reset();
        writer.Byte((byte)ClientOp.CreateRoom);
        new CreateRoomRequest(name, options.MaxPlayers, options.IsVisible, options.IsOpen, options.CustomRoomProperties,
            options.CustomRoomPropertiesForLobby, nickName, LocalPlayer.CustomProperties).Write(writer);
        return Send(writer);
    }

    public bool JoinRoom(string name) => Join(ClientOp.JoinRoom, name);

    public bool JoinRandomRoom() => Join(ClientOp.JoinRandom, "");

    /// <summary>
    /// Shared by joining by name, joining at random and the join repeated after a redirect. A
    /// random join passes an empty name, which offline becomes OfflineRoomName.
    /// </summary>
    bool Join(ClientOp op, string name)
    {
        if (offlineMode) return EnterOfflineRoom(name.Length > 0 ? name : OfflineRoomName, new RoomOptions());
        if (State is not (ClientState.ConnectedToMaster or ClientState.JoinedLobby)) return Refuse(op.ToString());
        inLobbyBeforeJoining = State == ClientState.JoinedLobby;
        State = ClientState.Joining;
        localPropertiesChangedWhileJoining = false;
        // A new join may follow the full number of redirects. JoinAfterRedirect saves the count
        // before calling this method and restores it afterwards; otherwise servers that keep
        // pointing at each other would be followed without end.
        redirectsThisJoin = 0;
        writer.Reset();
        writer.Byte((byte)op);
        new JoinRequest(name, nickName, LocalPlayer.CustomProperties).Write(writer);
        return Send(writer);
    }

    public bool LeaveRoom()
    {
        if (offlineMode)
        {
            if (CurrentRoom == null) return false;
            LeaveLocally();
            LeftRoom?.Invoke();
            return true;
        }
        if (State != ClientState.Joined) return Refuse("LeaveRoom");
        // InRoom turns false here, while CurrentRoom stays set until the server's Left message;
        // room messages that arrive in between are ignored by Handle.
        State = ClientState.Leaving;
        writer.Reset();
        writer.Byte((byte)ClientOp.LeaveRoom);
        return Send(writer);
    }

    bool Refuse(string operation)
    {
        Log.Warning("NetSession: " + operation + " is not possible in state " + State);
        return false;
    }

    static bool NotInRoom(string what)
    {
        Log.Warning("NetSession: " + what + " can only be set in a room");
        return false;
    }

    bool EnterOfflineRoom(string name, RoomOptions options)
    {
        if (CurrentRoom != null)
        {
            Log.Warning("NetSession: already in the offline room " + CurrentRoom.Name);
            return false;
        }
        CurrentRoom = new NetRoom(this, name, options.MaxPlayers, options.IsVisible, options.IsOpen, new PropertyTable(options.CustomRoomProperties), options.CustomRoomPropertiesForLobby);
        // The same number LocalActor falls back to, so view ids and RPC senders agree before and
        // after entering the offline room.
        LocalPlayer.ActorNumber = 1;
        CurrentRoom.PlayersInJoinOrder.Add(LocalPlayer);
        MasterClient = LocalPlayer;
        State = ClientState.Joined;
        CreatedRoom?.Invoke();
        JoinedRoom?.Invoke();
        return true;
    }

    /// <summary>Forgets the room without telling anyone (left, disconnected).</summary>
    void LeaveLocally()
    {
        // Read before the room is cleared, so RoomForgotten is raised once per room and not when a
        // connection ends outside one.
        var wasInRoom = CurrentRoom != null;
        CurrentRoom = null;
        MasterClient = null;
        LocalPlayer.ActorNumber = -1;
        // Only the room states fall back to the master server. Disconnecting is left alone, and
        // callers that close the connection set Disconnected themselves afterwards.
        if (State is ClientState.Joined or ClientState.Leaving or ClientState.Joining) State = ClientState.ConnectedToMaster;
        if (wasInRoom) RoomForgotten?.Invoke();
    }

    /// <summary>The room is gone for this client: networked objects of the room go with it.</summary>
    public event Action? RoomForgotten;

    // ----- properties -----

    internal bool SetRoomProperties(IReadOnlyDictionary<string, object> changes)
    {
        if (CurrentRoom == null) return NotInRoom("room properties");
        var table = Checked(changes);
        if (table == null) return false;
        // Merged before sending, so code here reads the new values at once.
        CurrentRoom.CustomProperties.Merge(table);
        if (!offlineMode)
        {
            writer.Reset();
            writer.Byte((byte)ClientOp.SetRoomProperties);
            table.Write(writer);
            Send(writer);
        }
        RoomPropertiesChanged?.Invoke(table);
        return true;
    }

    internal bool SetPlayerProperties(NetPlayer player, IReadOnlyDictionary<string, object> changes)
    {
        // The local player may change its own properties anywhere, even before connecting; those
        // of others need the master client, which implies being in a room.
        if (!player.IsLocal && !IsMasterClient)
        {
            Log.Error("NetSession: only the master client may set the properties of player " + player);
            return false;
        }
        var table = Checked(changes);
        if (table == null) return false;
        player.CustomProperties.Merge(table);
        // In a room the change is sent at once. While joining, the request has already left with
        // the old table, so the change is only flagged for OnJoined. In other states the next
        // create or join request carries it.
        if (!offlineMode && InRoom)
        {
            writer.Reset();
            writer.Byte((byte)ClientOp.SetPlayerProperties);
            writer.Int(player.ActorNumber);
            table.Write(writer);
            Send(writer);
        }
        else if (State == ClientState.Joining) localPropertiesChangedWhileJoining = true;
        PlayerPropertiesChanged?.Invoke(player, table);
        return true;
    }

    /// <summary>
    /// Validates and copies the caller's dictionary. One bad entry refuses the whole change: the
    /// result is null, and callers then merge, send and raise nothing.
    /// </summary>
    static PropertyTable? Checked(IReadOnlyDictionary<string, object> changes)
    {
        try
        {
            PropertyTable.Check(changes);
            return new PropertyTable(changes.ToDictionary());
        }
        catch (ArgumentException e)
        {
            Log.Error("NetSession: properties refused: " + e.Message);
            return null;
        }
    }

    internal bool SetRoomFlags(bool visible, bool open)
    {
        if (CurrentRoom == null) return NotInRoom("the room's open and visible flags");
        if (!IsMasterClient)
        {
            Log.Error("NetSession: only the master client may open, close, show or hide the room");
            return false;
        }
        // Both flags travel together, so the IsOpen and IsVisible setters pass the current value
        // of the other one.
        CurrentRoom.SetFlags(visible, open);
        if (offlineMode) return true;
        writer.Reset();
        writer.Byte((byte)ClientOp.SetRoomFlags);
        writer.Bool(visible);
        writer.Bool(open);
        return Send(writer);
    }

    // ----- what the server says -----

    void Handle(byte[] message)
    {
        // The first byte is the operation and the rest its payload. Each read advances the reader,
        // so fields must be read in wire order. An empty message throws here, which Dispatch logs
        // before going on.
        var r = new WireReader(message.AsSpan(1));
        var op = (ServerOp)message[0];
        switch (op)
        {
            case ServerOp.Welcome:
                clock.Seed(r.Double());
                // Restarts the quick pings for the new connection: Poll waits 0.08 to 0.12 seconds
                // after each of the first nine, and 0.8 to 1.2 seconds from the tenth on.
                pingsSent = 0;
                nextPing = 0;
                retryingWithEmbeddedServer = false;
                // After a redirect the pending join goes out here and ConnectedToMaster is not
                // raised, so a game that joins from that event does not start a second join.
                if (JoinAfterRedirect()) return;
                State = ClientState.ConnectedToMaster;
                ConnectedToMaster?.Invoke();
                return;
            case ServerOp.Pong:
                clock.AddSample(r.Double(), r.Double());
                RoundTripMeasured?.Invoke(clock.LastRoundTrip);
                return;
            case ServerOp.Stats:
                StatsReceived?.Invoke(ServerStats.Read(ref r));
                return;
            case ServerOp.Rejected:
            {
                var reason = r.String();
                Log.Warning("NetSession: the server refused: " + reason);
                Refused?.Invoke(reason);
                return;
            }
            case ServerOp.LobbyJoined:
                State = ClientState.JoinedLobby;
                JoinedLobby?.Invoke();
                return;
            case ServerOp.RoomList:
            {
                var page = RoomListPage.Read(ref r);
                // Page 0 drops what an unfinished list left behind. With three pages, 0 and 1 only
                // add their rooms, and page 2 publishes the list because 2 + 1 is not below 3.
                if (page.Page == 0) roomListPages.Clear();
                else if (roomListPages.Count == 0) return; // the start of this list went by before we listened
                for (var i = 0; i < page.Count; i++)
                {
                    var l = RoomListing.Read(ref r);
                    roomListPages.Add(new RoomInfo(l.Name, l.PlayerCount, l.MaxPlayers, l.Open, l.LobbyProperties));
                }
                if (page.Page + 1 < page.Pages) return;
                // A copy, because the collecting list is cleared and reused while the game may
                // keep the published one.
                var rooms = roomListPages.ToList();
                roomListPages.Clear();
                RoomList = rooms;
                RoomListUpdated?.Invoke(rooms);
                return;
            }
            case ServerOp.RoomCreated:
                // State stays Joining and CurrentRoom is not set by this message; the Joined
                // message does both.
                CreatedRoom?.Invoke();
                return;
            case ServerOp.CreateFailed:
            case ServerOp.JoinFailed:
            case ServerOp.JoinRandomFailed:
            {
                var reason = r.String();
                // A failed join leaves the client where it was: in the lobby if it had joined one.
                State = inLobbyBeforeJoining ? ClientState.JoinedLobby : ClientState.ConnectedToMaster;
                Log.Info("NetSession: " + op + ": " + reason);
                (op == ServerOp.CreateFailed ? CreateRoomFailed : op == ServerOp.JoinFailed ? JoinRoomFailed : JoinRandomFailed)?.Invoke(reason);
                return;
            }
            case ServerOp.Redirect:
                OnRedirect(RedirectInfo.Read(ref r));
                return;
            case ServerOp.Joined:
                OnJoined(RoomSnapshot.Read(ref r));
                return;
            case ServerOp.Left:
                // Ignored when there is neither a room nor a leave under way. Otherwise
                // RoomForgotten comes first, then LeftRoom, then ConnectedToMaster.
                if (CurrentRoom == null && State != ClientState.Leaving) return;
                LeaveLocally();
                State = ClientState.ConnectedToMaster;
                LeftRoom?.Invoke();
                // Back on the master server, as after connecting: the menus take it from here.
                ConnectedToMaster?.Invoke();
                return;
        }

        // The rest concerns the room; what was on its way when we left is ignored.
        var room = CurrentRoom;
        if (room == null || State != ClientState.Joined || offlineMode) return;
        switch (op)
        {
            case ServerOp.PlayerEntered:
            {
                var info = PlayerInfo.Read(ref r);
                var player = new NetPlayer(this, info.Actor, info.Nickname, info.Properties, isLocal: false);
                room.PlayersInJoinOrder.Add(player);
                PlayerEnteredRoom?.Invoke(player);
                return;
            }
            case ServerOp.PlayerLeft:
            {
                var player = room.GetPlayer(r.Int());
                if (player == null) return;
                // Removed before the event, so handlers already see PlayerList without the player
                // they are given.
                room.PlayersInJoinOrder.Remove(player);
                PlayerLeftRoom?.Invoke(player);
                return;
            }
            case ServerOp.MasterChanged:
            {
                var master = room.GetPlayer(r.Int());
                if (master == null) return;
                // The server names the master; PlayerLeft does not choose a successor here.
                MasterClient = master;
                MasterClientSwitched?.Invoke(master);
                return;
            }
            case ServerOp.RoomProperties:
            {
                // Read only to move past the number in front of the table; without it the table
                // would be read from the wrong place.
                r.Int();
                var changes = PropertyTable.Read(ref r);
                room.CustomProperties.Merge(changes);
                RoomPropertiesChanged?.Invoke(changes);
                return;
            }
            case ServerOp.PlayerProperties:
            {
                r.Int();
                var player = room.GetPlayer(r.Int());
                var changes = PropertyTable.Read(ref r);
                if (player == null) return;
                player.CustomProperties.Merge(changes);
                PlayerPropertiesChanged?.Invoke(player, changes);
                return;
            }
            case ServerOp.Nickname:
            {
                var player = room.GetPlayer(r.Int());
                var nick = r.String();
                if (player != null) player.NickName = nick;
                return;
            }
            case ServerOp.RoomFlags:
                // Arguments are evaluated left to right, so visible is read before open, the order
                // in which SetRoomFlags writes them.
                room.SetFlags(r.Bool(), r.Bool());
                return;
            case ServerOp.LoadLevel:
            {
                var level = r.String();
                if (AutomaticallySyncScene) LevelLoadRequested?.Invoke(level);
                return;
            }
            default:
                // An operation unknown there too throws WireFormatException, which Dispatch logs
                // as a malformed message.
                HandleObjectMessage(op, ref r);
                return;
        }
    }

    void OnJoined(RoomSnapshot joined)
    {
        var room = new NetRoom(this, joined.Name, joined.MaxPlayers, joined.Visible, joined.Open, joined.Properties, joined.LobbyKeys);
        foreach (var info in joined.Players)
        {
            // The existing LocalPlayer object goes into the list rather than a new one, because
            // IsMasterClient compares MasterClient with it. Its own nickname and properties are
            // kept over those in the snapshot.
            if (info.Actor == joined.LocalActor)
            {
                LocalPlayer.ActorNumber = info.Actor;
                room.PlayersInJoinOrder.Add(LocalPlayer);
            }
            else room.PlayersInJoinOrder.Add(new NetPlayer(this, info.Actor, info.Nickname, info.Properties, isLocal: false));
        }
        CurrentRoom = room;
        MasterClient = room.GetPlayer(joined.MasterActor);
        State = ClientState.Joined;
        // View ids are split into blocks by actor number, which can differ from room to room.
        // Actor 2 starts at 2 * PerActor + 1.
        nextViewId = joined.LocalActor * ViewIds.PerActor + 1;
        if (localPropertiesChangedWhileJoining)
        {
            localPropertiesChangedWhileJoining = false;
            writer.Reset();
            writer.Byte((byte)ClientOp.SetPlayerProperties);
            writer.Int(LocalPlayer.ActorNumber);
            // The whole table is sent, since the flag does not record which keys changed.
            LocalPlayer.CustomProperties.Write(writer);
            Send(writer);
        }
        // Comes last, when room, players, master and State are complete, and ahead of the level
        // request, so the game knows it has joined before it is told to load.
        JoinedRoom?.Invoke();
        if (AutomaticallySyncScene && joined.Level.Length > 0) LevelLoadRequested?.Invoke(joined.Level);
    }
}
