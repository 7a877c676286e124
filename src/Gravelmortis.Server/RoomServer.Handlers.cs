/*
 * Decodes one client message at a time and carries it out against the sender's room, the lobby or
 * the connection itself. Handle is entered from the receive callback; it answers small requests on
 * the spot and passes creating, joining and leaving on to the methods below it. Creates and joins
 * may detour through the room directory and return later to CreateLocal or JoinLocal; both end in
 * Enter, whose counterpart is Leave. Nearly every reply is built in the one shared writer, so a
 * message must be sent before the next is begun. That works without locks because everything here
 * runs on the server's thread.
 */
using Gravelmortis.Protocol;
using LiteNetLib;

namespace Gravelmortis.Server;

// What the server does with each kind of client message. A handler returns false for a message it
// refuses (not permitted now): the caller counts it as dropped.
public sealed partial class RoomServer
{
    /// <summary>
    /// Each case reads its payload to the end before it changes anything, so a message that fails
    /// to decode leaves no half-applied state. There are three outcomes: true is handled, false is
    /// counted as dropped, and a WireFormatException or ArgumentException is counted as malformed
    /// by OnReceive.
    /// </summary>
    bool Handle(Connection c, ClientOp op, ReadOnlySpan<byte> payload)
    {
        var r = new WireReader(payload);
        switch (op)
        {
            case ClientOp.Ping:
            {
                // The client's own time goes back untouched beside the server's, so the client can
                // work out the round trip without keeping a list of open pings.
                var clientTime = r.Double();
                r.End();
                writer.Reset();
                writer.Byte((byte)ServerOp.Pong);
                writer.Double(clientTime);
                writer.Double(Time);
                // Sent unreliably on purpose: a pong that was resent after a loss would arrive
                // late and carry a stale server time.
                outbox.Send(c, writer.Span, Channels.Reliable, DeliveryMethod.Unreliable);
                return true;
            }
            case ClientOp.StatsRequest:
                r.End();
                writer.Reset();
                writer.Byte((byte)ServerOp.Stats);
                // Computed afresh for the request, not taken from the published Stats, which can
                // lag by StatsInterval.
                CurrentStats().Write(writer);
                outbox.Send(c, writer);
                return true;
            case ClientOp.JoinLobby:
                r.End();
                // A member must leave its room first. The refusal sends no reply; it only shows in
                // the dropped count.
                if (c.Room != null) return false;
                lobby.Enter(c);
                writer.Reset();
                writer.Byte((byte)ServerOp.LobbyJoined);
                outbox.Send(c, writer);
                lobby.SendList(c, outbox);
                return true;
            case ClientOp.SetNickname:
            {
                var nick = r.String(256);
                r.End();
                c.Nickname = nick;
                // Outside a room the name is only stored, and the nickname in a later create or
                // join request replaces it in Enter.
                if (c.Room == null) return true;
                writer.Reset();
                writer.Byte((byte)ServerOp.Nickname);
                writer.Int(c.Actor);
                writer.String(nick);
                c.Room.Broadcast(outbox, writer, except: c);
                return true;
            }
            case ClientOp.CreateRoom:
            {
                var request = CreateRoomRequest.Read(ref r);
                r.End();
                // CreateRoom and JoinRoom return true even when they fail: the client gets a
                // failure message of its own, so the request does not count as dropped.
                return CreateRoom(c, request);
            }
            case ClientOp.JoinRoom:
            case ClientOp.JoinRandom:
            {
                var request = JoinRequest.Read(ref r);
                r.End();
                return JoinRoom(c, request, random: op == ClientOp.JoinRandom);
            }
        }

        // Everything below needs a room.
        var room = c.Room;
        // Outside a room an unknown op ends here as dropped; only from inside a room does it reach
        // the throw at the bottom and count as malformed.
        if (room == null) return false;
        switch (op)
        {
            case ClientOp.LeaveRoom:
                r.End();
                Leave(c, tell: true);
                return true;
            case ClientOp.SetRoomProperties:
            {
                var changes = PropertyTable.Read(ref r);
                r.End();
                // Tested before the merge, so a refused change leaves the room's table as it was
                // and nobody is told of it.
                if (PropertyLimit(room.Properties, changes, WireLimits.MaxRoomPropertyBytes) is { } full) return Reject(c, "room properties full: " + full);
                room.Properties.Merge(changes);
                writer.Reset();
                writer.Byte((byte)ServerOp.RoomProperties);
                writer.Int(c.Actor);
                changes.Write(writer);
                room.Broadcast(outbox, writer, except: c);
                // The lobby's list is touched only when a key it shows was among the changes;
                // other properties concern the members alone.
                if (changes.Keys.Any(room.LobbyKeys.Contains)) lobby.Changed(room);
                return true;
            }
            case ClientOp.SetPlayerProperties:
            {
                var actor = r.Int();
                var changes = PropertyTable.Read(ref r);
                r.End();
                var target = room.Member(actor);
                if (target == null) return Reject(c, "no player " + actor + " in the room");
                // Players may change their own table, and the master anybody's.
                if (target != c && c.Actor != room.MasterActor) return Reject(c, "only the master client may set another player's properties");
                if (PropertyLimit(target.Properties, changes, WireLimits.MaxPlayerPropertyBytes) is { } full) return Reject(c, "player properties full: " + full);
                target.Properties.Merge(changes);
                writer.Reset();
                writer.Byte((byte)ServerOp.PlayerProperties);
                // Two actor numbers go out: first who made the change, then whose table changed.
                // They differ when the master edits another player.
                writer.Int(c.Actor);
                writer.Int(actor);
                changes.Write(writer);
                room.Broadcast(outbox, writer, except: c);
                return true;
            }
            case ClientOp.SetRoomFlags:
            {
                var visible = r.Bool();
                var open = r.Bool();
                r.End();
                if (c.Actor != room.MasterActor) return Reject(c, "only the master client may open, close, show or hide the room");
                room.Visible = visible;
                room.Open = open;
                // These flags decide whether the room can be listed and joined, so the lobby has
                // to hear of them as well as the members.
                lobby.Changed(room);
                writer.Reset();
                writer.Byte((byte)ServerOp.RoomFlags);
                writer.Bool(visible);
                writer.Bool(open);
                room.Broadcast(outbox, writer, except: c);
                return true;
            }
            case ClientOp.LoadLevel:
            {
                var level = r.String(WireLimits.MaxKeyBytes);
                r.End();
                if (c.Actor != room.MasterActor) return Reject(c, "only the master client may load the level");
                room.Level = level;
                options.Log("room " + room.Name + " loads level " + level);
                writer.Reset();
                writer.Byte((byte)ServerOp.LoadLevel);
                writer.String(level);
                // As with the other changes here, the sender gets no echo and must apply its own
                // change itself.
                room.Broadcast(outbox, writer, except: c);
                return true;
            }
            case ClientOp.Rpc:
            {
                var call = RpcHeader.Read(ref r);
                r.End();
                if (call.ViewId <= 0 || call.Method.Length == 0) return Reject(c, "bad RPC");
                // Comes before anything is recorded or sent, so a refused RPC reaches nobody and
                // is not replayed either. One slow member is enough, even when the RPC is meant
                // for the master alone.
                if (Behind(room, c) is { } slow) return Refuse(c, room, slow, "RPC " + call.MethodName);
                // Only a buffered RPC is kept (for late joiners); any other is written into the server's buffer and sent from there.
                var buffered = call.Target is RpcTarget.AllBuffered or RpcTarget.OthersBuffered;
                // A log entry outlives this call, so it needs an array of its own; the shared
                // buffer would be overwritten by the next message.
                var kept = buffered ? Relayed(ServerOp.Rpc, c.Actor, payload) : null;
                // When nothing is kept, this span points into the shared writer, so nothing may
                // write to it until the sends below are done.
                var message = kept ?? RelayedInPlace(ServerOp.Rpc, c.Actor, payload);
                if (call.Target == RpcTarget.MasterClient)
                {
                    var master = room.Member(room.MasterActor);
                    // With no master, or with the master as sender, there is nobody to relay to,
                    // and the RPC counts as dropped.
                    if (master == null || master == c) return false;
                    outbox.Send(master, message, Channels.Reliable, DeliveryMethod.ReliableOrdered);
                    return true;
                }
                if (kept != null && !room.Replay.Add(new ReplayLog.Entry(false, call.ViewId, c.Actor, kept)))
                {
                    // Still delivered to the players present; only the copy for late joiners is refused.
                    dropped++;
                    // Reached only when the message has its own array, so it is still intact for
                    // the loop below.
                    repeats.Write("replay full " + room.Name, "room " + room.Name + ": replay log full (" + ReplayState(room) + "), RPC " + call.MethodName + " not kept for late joiners", Time);
                }
                // The sender is skipped for every target, the "All" ones included: it gets no copy
                // of its own RPC.
                foreach (var m in room.Members)
                    if (m != c) outbox.Send(m, message, Channels.Reliable, DeliveryMethod.ReliableOrdered);
                return true;
            }
            case ClientOp.Instantiate:
            {
                var call = InstantiateCall.Read(ref r);
                r.End();
                if (Behind(room, c) is { } slow) return Refuse(c, room, slow, "object " + call.Template);
                // Checking both ends covers the range: ViewId 1001 with ViewCount 3 tests 1001 and
                // 1003. A count of zero would put the last id before the first, so it is refused
                // outright.
                if (!ViewIds.BelongsTo(call.ViewId, c.Actor) || !ViewIds.BelongsTo(call.ViewId + call.ViewCount - 1, c.Actor) || call.ViewCount == 0)
                    return Reject(c, "view ids " + call.ViewId + "+" + call.ViewCount + " are not in your block");
                // Room objects are recorded under owner 0 below, not under the actor who made
                // them, so only the master may create them.
                if (call.RoomObject && c.Actor != room.MasterActor) return Reject(c, "only the master client may create room objects");
                // One id already taken anywhere in the range refuses the whole object.
                if (Enumerable.Range(call.ViewId, call.ViewCount).Any(room.ViewOwners.ContainsKey)) return Reject(c, "view id " + call.ViewId + " is in use");
                var message = Relayed(ServerOp.Instantiate, c.Actor, payload);
                // The log comes before AddObject so that a full log leaves no registered object
                // behind. Unlike a buffered RPC, the object is then refused for everybody: players
                // joining later would never learn of it.
                if (!room.Replay.Add(new ReplayLog.Entry(true, call.ViewId, call.RoomObject ? 0 : c.Actor, message)))
                {
                    repeats.Write("replay full " + room.Name, "room " + room.Name + ": replay log full (" + ReplayState(room) + "), object " + call.ViewId + " refused", Time);
                    return Reject(c, "replay log full: too many live objects");
                }
                room.AddObject(call.ViewId, call.ViewCount, call.RoomObject ? 0 : c.Actor);
                foreach (var m in room.Members)
                    if (m != c) outbox.Send(m, message, Channels.Reliable, DeliveryMethod.ReliableOrdered);
                return true;
            }
            case ClientOp.Destroy:
            {
                var viewId = r.Int();
                r.End();
                if (!room.IsObject(viewId)) return Reject(c, "no networked object " + viewId);
                // Control decides, not who created the object: ControllerOf must name the sender.
                if (room.ControllerOf(viewId) != c.Actor) return Reject(c, "only the controller may destroy object " + viewId);
                room.RemoveObject(viewId);
                writer.Reset();
                writer.Byte((byte)ServerOp.Destroy);
                writer.Int(viewId);
                room.Broadcast(outbox, writer, except: c);
                return true;
            }
            case ClientOp.Stream:
                // Relay reports how many drops to add. Returning true keeps the caller from
                // counting the message once more.
                dropped += streams.Relay(room, c, payload, outbox);
                return true;
        }
        throw new WireFormatException("unknown message " + (byte)op);
    }

    /// <summary>A client's payload as the others receive it: with the sender's actor number in front.</summary>
    static byte[] Relayed(ServerOp op, int sender, ReadOnlySpan<byte> payload)
    {
        // One byte for the op and four for the sender: a 10-byte payload gives 15 bytes, with the
        // sender at 1 to 4 and the payload from 5. The layout has to match RelayedInPlace, since
        // receivers cannot tell which of the two built a message.
        var message = new byte[5 + payload.Length];
        message[0] = (byte)op;
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(1, 4), sender);
        payload.CopyTo(message.AsSpan(5));
        return message;
    }

    /// <summary>The same, written into the server's own buffer: good until the next message is written.</summary>
    ReadOnlySpan<byte> RelayedInPlace(ServerOp op, int sender, ReadOnlySpan<byte> payload)
    {
        writer.Reset();
        writer.Byte((byte)op);
        writer.Int(sender);
        writer.Raw(payload);
        return writer.Span;
    }

    /// <summary>
    /// A member of the room (other than the sender) whose reliable queue is so long that it cannot follow:
    /// the sender must wait. Refusing the message for everybody keeps the room consistent, and the
    /// queues, and so the server's memory, bounded however fast one member sends.
    /// </summary>
    Connection? Behind(Room room, Connection sender)
    {
        // Returns the first such member found. A queue of exactly MaxQueuedPackets still passes.
        foreach (var m in room.Members)
            if (m != sender && m.Peer.GetPacketsCountInReliableQueue(Channels.Reliable, ordered: true) > options.MaxQueuedPackets) return m;
        return null;
    }

    /// <summary>
    /// Logged under the room's key, not the sender's, so several senders held up by the same room
    /// share one key in the repeat filter. The result is Reject's false, so the message counts as
    /// dropped.
    /// </summary>
    bool Refuse(Connection c, Room room, Connection slow, string what)
    {
        repeats.Write("behind " + room.Name, "room " + room.Name + ": actor " + slow.Actor + " is behind; " + what + " from actor " + c.Actor + " refused", Time);
        return Reject(c, "the room is busy: a player is behind, slow down");
    }

    /// <summary>
    /// Whole kilobytes, rounded down: 1,536 bytes read as 1 KB.
    /// </summary>
    string ReplayState(Room room) =>
        room.Replay.Count + " entries, " + room.Replay.Bytes / 1024 + " KB of " + options.MaxReplayBytesPerRoom / 1024 + " KB; server " + replayBudget.Used / 1024 + " KB of " + replayBudget.Capacity / 1024 + " KB";

    /// <summary>Why merging the changes would break the table's limits; null when they fit.</summary>
    static string? PropertyLimit(PropertyTable table, PropertyTable changes, int maxBytes)
    {
        // Merges into a second table and measures that, so the limits apply to the outcome and not
        // to the sum of both tables. With an empty table it checks the changes alone, as creating
        // and joining do.
        var merged = new PropertyTable(table);
        merged.Merge(changes);
        if (merged.Count > WireLimits.MaxTableEntries) return merged.Count + " keys, at most " + WireLimits.MaxTableEntries;
        var bytes = merged.EncodedLength();
        // A table of exactly maxBytes still fits.
        return bytes > maxBytes ? bytes + " bytes, at most " + maxBytes : null;
    }

    /// <summary>
    /// Tells the sender why and returns false, so that a handler can return the call directly and
    /// have the message counted as dropped. It overwrites the shared writer.
    /// </summary>
    bool Reject(Connection c, string reason)
    {
        writer.Reset();
        writer.Byte((byte)ServerOp.Rejected);
        writer.String(reason);
        outbox.Send(c, writer);
        return false;
    }

    bool CreateRoom(Connection c, CreateRoomRequest request)
    {
        // The first failing test gives the reason. The rate token is taken last, so a request
        // refused for another reason costs nothing, while one that passes stays charged even if
        // the directory then finds the name taken.
        string? failure = null;
        if (c.Room != null) failure = "already in a room";
        else if (request.Name.Length == 0) failure = "a room needs a name";
        else if (lobby.Find(c.GameVersion, request.Name) != null) failure = "a room named " + request.Name + " exists already";
        else if (request.LobbyKeys.Length > WireLimits.MaxTableEntries) failure = "too many lobby keys";
        else if (PropertyLimit(new PropertyTable(), request.Properties, WireLimits.MaxRoomPropertyBytes) is { } full) failure = "room properties too large: " + full;
        else if (PropertyLimit(new PropertyTable(), request.PlayerProperties, WireLimits.MaxPlayerPropertyBytes) is { } mine) failure = "player properties too large: " + mine;
        else if (!c.Joins.TryTake(1, Time)) failure = "too many rooms created or joined in a short time; wait a moment";
        if (failure != null)
        {
            writer.Reset();
            writer.Byte((byte)ServerOp.CreateFailed);
            writer.String(failure);
            outbox.Send(c, writer);
            return true;
        }
        // Returns before the outcome is known; the client is answered once the directory's reply
        // is applied in DirectoryPass.
        if (Directory != null) return CreateRoomClustered(c, request);
        CreateLocal(c, request);
        return true;
    }

    void CreateLocal(Connection c, CreateRoomRequest request)
    {
        // Checked again because this may run well after CreateRoom looked: while the directory was
        // asked, another client may have opened a room of that name here.
        if (lobby.Find(c.GameVersion, request.Name) != null)
        {
            Fail(c, ServerOp.CreateFailed, "a room named " + request.Name + " exists already");
            return;
        }
        // Zero, negative and too large values all mean the most a room may hold; 1 up to that
        // limit is taken as asked.
        var max = request.MaxPlayers is <= 0 or > WireLimits.MaxPlayersPerRoom ? WireLimits.MaxPlayersPerRoom : request.MaxPlayers;
        var replay = new ReplayLog(options.MaxReplayEntries, options.MaxReplayBytesPerRoom, replayBudget);
        var room = new Room(c.GameVersion, request.Name, max, request.Visible, request.Open, request.Properties, request.LobbyKeys, replay);
        lobby.Add(room);
        // The directory hears of a new room at once (or as soon as the heartbeat in flight is back), not at the next one.
        nextPublish = 0;
        options.Log("room created: " + room.Name + " (" + max + " places, version " + c.GameVersion + ")");
        writer.Reset();
        writer.Byte((byte)ServerOp.RoomCreated);
        outbox.Send(c, writer);
        // RoomCreated is already queued at this point. If the creator cannot enter, CreateFailed
        // follows it and Enter closes the empty room again.
        Enter(c, room, request.Nickname, request.PlayerProperties, ServerOp.CreateFailed);
    }

    /// <summary>
    /// A client already in a room skips the directory and gets its refusal from JoinLocal. A named
    /// room held here is answered here too, even when it is full or closed.
    /// </summary>
    bool JoinRoom(Connection c, JoinRequest request, bool random)
    {
        // With a shared directory a random join looks across the cluster, and a room not held here may be elsewhere.
        if (Directory != null && c.Room == null && (random || lobby.Find(c.GameVersion, request.Name) == null))
            return JoinRoomClustered(c, request, random);
        // Nothing has been charged on this path, so JoinLocal takes the rate token;
        // JoinRoomClustered takes it before asking the directory.
        JoinLocal(c, request, random, null, charged: false);
        return true;
    }

    /// <summary>A join answered from this server's rooms; <paramref name="chosen"/> names the room a cluster-wide random join picked here.</summary>
    void JoinLocal(Connection c, JoinRequest request, bool random, string? chosen, bool charged)
    {
        // A random join's chosen room may have closed while the directory's answer was on its way,
        // hence the fallback to another open one.
        var room = c.Room != null ? null
            : chosen != null ? lobby.Find(c.GameVersion, chosen) ?? lobby.FindRandom(c.GameVersion)
            : random ? lobby.FindRandom(c.GameVersion) : lobby.Find(c.GameVersion, request.Name);
        // The order matters: the tests after the null check read the room, and the rate token
        // comes last so that only a join that would succeed pays for it.
        string? failure = c.Room != null ? "already in a room"
            : room == null ? (random ? "no open room" : "no room named " + request.Name)
            : !room.Open ? "room " + room.Name + " is closed"
            : room.IsFull ? "room " + room.Name + " is full"
            : !room.HasActorsLeft ? "room " + room.Name + " takes no more players"
            : PropertyLimit(new PropertyTable(), request.PlayerProperties, WireLimits.MaxPlayerPropertyBytes) is { } full ? "player properties too large: " + full
            : !charged && !c.Joins.TryTake(1, Time) ? "too many rooms joined in a short time; wait a moment"
            : null;
        if (failure != null)
        {
            writer.Reset();
            writer.Byte((byte)(random ? ServerOp.JoinRandomFailed : ServerOp.JoinFailed));
            writer.String(failure);
            outbox.Send(c, writer);
            return;
        }
        Enter(c, room!, request.Nickname, request.PlayerProperties, random ? ServerOp.JoinRandomFailed : ServerOp.JoinFailed);
    }

    /// <summary>
    /// Called once the last member is gone, from Leave or from a failed Enter. The log's size is
    /// added before Close, so the sum does not depend on what Close does to the log.
    /// </summary>
    void CloseRoom(Room room)
    {
        freedReplayBytes += room.Replay.Bytes;
        room.Close();
        lobby.Remove(room);
        // Replay logs live long, so they sit in the oldest generation, which the collector may leave
        // alone for minutes. Once closed rooms have freed a few megabytes, one compacting collection
        // (tens of milliseconds) hands the memory back to the system.
        if (freedReplayBytes < CollectAfterFreedBytes) return;
        // Starts again from zero, not from the excess: rooms freeing 3 MB and then 6 MB cause one
        // collection at 9 MB, and the next needs another full 8 MB.
        freedReplayBytes = 0;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    const long CollectAfterFreedBytes = 8L * 1024 * 1024;
    long freedReplayBytes;

    /// <summary>
    /// The last step of both creating and joining. The failure op lets the client match a refusal
    /// to the request it made.
    /// </summary>
    void Enter(Connection c, Room room, string nickname, PropertyTable properties, ServerOp failure = ServerOp.JoinFailed)
    {
        c.Nickname = nickname;
        c.Properties = properties;
        // Joins before the snapshot is taken, and c.Actor is read only after this.
        room.Add(c);
        writer.Reset();
        writer.Byte((byte)ServerOp.Joined);
        try
        {
            room.Snapshot(c).Write(writer);
            // The length includes the op byte. Throwing the same exception type sends an oversized
            // snapshot down the same path as one the writer refuses.
            if (writer.Length > WireLimits.MaxSnapshotBytes) throw new ArgumentException("the room's snapshot takes " + writer.Length + " bytes");
        }
        catch (ArgumentException e)
        {
            // Whatever went wrong, the joiner hears about it and is no ghost member of the room.
            room.Remove(c);
            // True when the creator of a new room failed to enter; without this an empty room
            // would stay in the lobby.
            if (room.Members.Count == 0) CloseRoom(room);
            options.Log("actor could not join room " + room.Name + ": " + e.Message);
            // Discards the partly written Joined message, so the client sees only the failure.
            writer.Reset();
            writer.Byte((byte)failure);
            writer.String("room " + room.Name + " cannot take you: " + e.Message);
            outbox.Send(c, writer);
            return;
        }
        // Only now, so a client whose entry failed keeps its place in the lobby. The Joined
        // message is still waiting in the writer, so nothing may reset that before the send below.
        lobby.Exit(c);
        options.Log("actor " + c.Actor + " (" + nickname + ") joined room " + room.Name + " (" + room.Members.Count + "/" + room.MaxPlayers + ")");
        outbox.Send(c, writer);
        // The joiner gets the snapshot first and then the log in its own order, which ordered
        // delivery preserves, so an object arrives before the later RPCs logged for it.
        foreach (var entry in room.Replay.Entries)
            outbox.Send(c, entry.Message, Channels.Reliable, DeliveryMethod.ReliableOrdered);
        writer.Reset();
        writer.Byte((byte)ServerOp.PlayerEntered);
        new PlayerInfo(c.Actor, nickname, properties).Write(writer);
        room.Broadcast(outbox, writer, except: c);
        lobby.Changed(room);
    }

    /// <summary>
    /// Needs a connection that is in a room. A client that asked to leave is told so; after a
    /// disconnect there is nobody to tell.
    /// </summary>
    void Leave(Connection c, bool tell)
    {
        var room = c.Room!;
        // Read before Remove takes the connection out of the room; the PlayerLeft message still
        // needs the number.
        var actor = c.Actor;
        var masterChanged = room.Remove(c);
        options.Log("actor " + actor + " left room " + room.Name + " (" + room.Members.Count + "/" + room.MaxPlayers + ")");
        if (tell)
        {
            writer.Reset();
            writer.Byte((byte)ServerOp.Left);
            outbox.Send(c, writer);
        }
        // Nobody is left to hear of a new master or a departure, and CloseRoom takes the room out
        // of the lobby itself.
        if (room.Members.Count == 0)
        {
            CloseRoom(room);
            options.Log("room removed: " + room.Name);
            return;
        }
        // The new master is announced first, so that it handles the departure as the master.
        if (masterChanged)
        {
            options.Log("master client of room " + room.Name + " is now actor " + room.MasterActor);
            writer.Reset();
            writer.Byte((byte)ServerOp.MasterChanged);
            writer.Int(room.MasterActor);
            // No exception is needed: the leaver is no longer a member, so this reaches exactly
            // those who stay.
            room.Broadcast(outbox, writer, except: null);
        }
        writer.Reset();
        writer.Byte((byte)ServerOp.PlayerLeft);
        writer.Int(actor);
        room.Broadcast(outbox, writer, except: null);
        lobby.Changed(room);
    }
}
