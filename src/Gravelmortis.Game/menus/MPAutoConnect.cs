/*
 * Takes a player from the multiplayer button to a loaded level, driven by session events. Enabling
 * only resets the screen and subscribes; connecting starts in NetConnect, and reaching the master
 * or the lobby asks for a random room. If none is found, the map picker opens and CreateRoom makes
 * one. OnJoinedRoom takes a side and starts Countdown, after which the master deals the sides and
 * calls Launch while the others wait for its load. abortTrigger ends a running countdown, and
 * roomProps is a local table that may lag behind the room's.
 */
using System.Collections;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Gravelmortis.Protocol;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The quick-match screen: connects, joins a random open room or lets the player pick a map and makes
/// one, takes a side, runs the room's shared 15-second countdown, and the master client then deals the
/// sides and loads the level for everybody. Showing the screen starts the work; closing it hides it.
/// </summary>
public sealed class MPAutoConnect : Component
{
    /// <summary>
    /// Pause between dealing the sides and setting teamsReady, so the sides are sent well before
    /// the flag.
    /// </summary>
    const float TeamsReadyDelay = 1f;
    const float LaunchDelay = 0.5f;
    /// <summary>
    /// How long a client that is not the master waits for the level after the countdown before it
    /// shows a connection error.
    /// </summary>
    const float JoinerGiveUpSeconds = 10f;
    /// <summary>
    /// The most one-second waits Reconnect makes for the disconnect before it tries again anyway.
    /// </summary>
    const int ReconnectSeconds = 5;
    const int LaunchResends = 10;

    // Scene values.
    public string[] mapsAutostart = [];
    /// <summary>Length of the shared countdown in seconds.</summary>
    public double countdownSeconds = 15.0;
    public Text? caption;
    public Text? connected;
    public Text? status;
    public Text? countDown;
    public SceneObject? cancelBtn;
    public SceneObject? mapSelectorContainer;
    public Text? selectedMapText;
    /// <summary>What shows again when the screen closes (the menu's main panel).</summary>
    public SceneObject? returnTo;

    // State.
    public PlayerConfigStorage? pI;
    public int locIndex;
    /// <summary>
    /// Presses of the cancel button since the screen was last enabled.
    /// </summary>
    public int abortPressCount;
    /// <summary>
    /// Set by the cancel button, a lost connection or a new join; Countdown clears it when it
    /// starts and then checks it while it waits.
    /// </summary>
    public bool abortTrigger;
    public string mapNameToStart = "";
    /// <summary>
    /// The side whose counter this player raised, needed to give it back. It is separate from the
    /// "teamID" player property, which stays -1 until the master deals the sides.
    /// </summary>
    public int teamID = -1;
    public static int fracMaxPlayers = RoomKeys.SideCapacity;
    public PropertyTable roomProps = new();
    public PropertyTable playerProps = new();

    NetSession session = null!;
    Routine? countdown;

    protected override void OnEnable()
    {
        session = NetSession.Current;
        abortPressCount = 0;
        cancelBtn?.SetActive(true);
        mapSelectorContainer?.SetActive(false);
        caption?.GameObject.SetActive(false);
        // Must come before SetStatus, which looks its text up in this language.
        locIndex = PrefsStore.GetInt(LocalizationTable.LanguageKey);
        SetStatus("s_init_8F254468");
        pI = MenuScreens.ConfigService(this);
        if (connected != null) connected.Value = "";
        if (countDown != null) countDown.Value = "";
        AdvertManager.instance?.ShowBanner();
        // Each subscription here needs its counterpart in OnDisable; one left out would run on a
        // closed screen and twice after the next opening.
        session.ConnectedToMaster += OnConnectedToMaster;
        session.JoinedLobby += OnJoinedLobby;
        session.JoinRandomFailed += OnJoinRandomFailed;
        session.CreatedRoom += ShowCancel;
        session.CreateRoomFailed += OnCreateRoomFailed;
        session.JoinedRoom += OnJoinedRoom;
        session.ConnectionFailed += OnConnectionLost;
        session.Disconnected += OnConnectionLost;
        session.MasterClientSwitched += OnMasterClientSwitched;
    }

    protected override void OnDisable()
    {
        session.ConnectedToMaster -= OnConnectedToMaster;
        session.JoinedLobby -= OnJoinedLobby;
        session.JoinRandomFailed -= OnJoinRandomFailed;
        session.CreatedRoom -= ShowCancel;
        session.CreateRoomFailed -= OnCreateRoomFailed;
        session.JoinedRoom -= OnJoinedRoom;
        session.ConnectionFailed -= OnConnectionLost;
        session.Disconnected -= OnConnectionLost;
        session.MasterClientSwitched -= OnMasterClientSwitched;
    }

    protected override void Update()
    {
        if (connected != null && session.InRoom)
            connected.Value = MenuScreens.Text("s_warriors_8F254469", locIndex) + session.CurrentRoom!.PlayerCount;
    }

    // ----- operations -----

    /// <summary>The multiplayer button: the flamethrower stays home in online play, then connect.</summary>
    public void MPButtonPressed()
    {
        pI!.wConf_TurnOffFirethrower();
        NetConnect();
    }

    public void NetConnect()
    {
        SetStatus("s_conn_8F254468");
        // The campaign map switches the session to offline mode, which would make the handlers
        // below skip joining a room.
        session.OfflineMode = false;
        switch (session.State)
        {
            case ClientState.PeerCreated or ClientState.Disconnected:
                session.ConnectUsingSettings(GameVersion);
                break;
            case ClientState.JoinedLobby:
                // Already in the lobby, so no join event will follow; the handler is called
                // directly.
                OnJoinedLobby();
                break;
            case ClientState.ConnectedToMaster:
                // The JoinedLobby event then continues in OnJoinedLobby.
                session.JoinLobby();
                break;
            default:
                // In any other state, such as connecting or being in a room, the connection is
                // dropped first and NetConnect runs again.
                StartRoutine(Reconnect());
                break;
        }
    }

    public void CreateGameByButton(int n)
    {
        mapSelectorContainer?.SetActive(false);
        CreateRoom(n);
    }

    public void CreateRoom(int mapNumber)
    {
        ShowCancel();
        session.AutomaticallySyncScene = true;
        // TakeMap also sets mapNameToStart, which the room's properties use next. A bad map number
        // ends here, before anything is sent.
        if (!TakeMap(mapNumber, out var location)) return;
        roomProps = RoomKeys.QuickMatchRoom(mapNameToStart, location);
        var camo = pI!.currentCamo;
        Log.Info("PLAYER SKIN MPAutoConnect: " + camo);
        playerProps = new PropertyTable
        {
            ["teamID"] = -1,
            ["factionID"] = Faction,
            ["name"] = PlayerName,
            ["skin"] = camo,
            ["Ready"] = false,
            ["f_dummy"] = 0,
        };
        var options = new RoomOptions
        {
            MaxPlayers = 8,
            IsVisible = true,
            IsOpen = true,
            CustomRoomProperties = new PropertyTable(roomProps),
            CustomRoomPropertiesForLobby = RoomKeys.QuickMatchLobbyKeys,
        };
        session.NickName = PlayerName;
        session.LocalPlayer.SetCustomProperties(playerProps);
        // The device's identifier serves as the room name, so hosts on different devices do not
        // ask for the same one. The flow goes on in OnJoinedRoom.
        if (!session.OfflineMode) session.CreateRoom(DeviceInfo.UniqueIdentifier, options);
        SetStatus("s_createroom_8F254469");
    }

    /// <summary>A map button in the joined room: the room plays that map instead.</summary>
    public void OverrideMap(int num)
    {
        if (!TakeMap(num, out var location)) return;
        // The local table and the room are both updated, but only these two keys are sent, so side
        // counters changed by other players are not overwritten.
        roomProps["mapName"] = mapNameToStart;
        roomProps["sectorID"] = location;
        session.CurrentRoom?.SetCustomProperties(new PropertyTable { ["mapName"] = mapNameToStart, ["sectorID"] = location });
    }

    public void SetPlayerTeam()
    {
        // Starts from the room's current table, because TakeSide has to choose by the counters as
        // they stand now. It returns the side and leaves the changed counter in roomProps.
        roomProps = new PropertyTable(session.CurrentRoom!.CustomProperties);
        teamID = RoomKeys.TakeSide(roomProps, Faction);
        playerProps = new PropertyTable
        {
            ["teamID"] = -1,
            ["factionID"] = Faction,
            ["name"] = PlayerName,
            ["Ready"] = false,
            ["f_dummy"] = 0,
        };
        session.NickName = PlayerName;
        session.LocalPlayer.SetCustomProperties(playerProps);
        // Only the counter goes back: the rest of the table may be older than the room's by now
        // (the master's countdown stamp, a map override) and must not be overwritten.
        session.CurrentRoom.SetCustomProperties(Only(roomProps, RoomKeys.CounterKey(teamID)));
    }

    public void deletePlayerFromTeam()
    {
        RoomKeys.GiveSideBack(roomProps, teamID);
        // Only sides 0 and 1 have a counter to send back; with -1 no side was taken and there is
        // nothing to undo.
        if (teamID is not (0 or 1)) return;
        // The comparison with true catches both a missing room and a refused change. AbortStart
        // catches the exception and disconnects instead.
        if (session.CurrentRoom?.SetCustomProperties(Only(roomProps, RoomKeys.CounterKey(teamID))) != true) throw new InvalidOperationException("not in a room");
    }

    /// <summary>The master client takes the room to its level; the others follow the load.</summary>
    public void Launch()
    {
        // "teamID" is left out on purpose: sending it here would overwrite the side the master has
        // just dealt.
        playerProps = new PropertyTable { ["name"] = PlayerName, ["Ready"] = false, ["f_dummy"] = 0 };
        var room = session.CurrentRoom;
        if (room == null) return;
        // Closed before the load so that nobody joins a match that is already starting.
        room.IsOpen = false;
        session.NickName = PlayerName;
        session.LocalPlayer.SetCustomProperties(playerProps);
        AdvertManager.instance?.HideBanner();
        // The room's map comes first, since this client may have become master without ever
        // picking a map; its own choice is the fallback.
        var map = room.CustomProperties.TryGetValue("mapName", out var m) && m is string s ? s : mapNameToStart;
        Log.Info("MPAutoConnect: launching " + map + " for " + room.PlayerCount + " players");
        session.LoadLevel(map);
    }

    /// <summary>The cancel button: give the side back and leave; a second press closes at once.</summary>
    public void AbortStart()
    {
        abortPressCount++;
        abortTrigger = true;
        if (abortPressCount >= 2)
        {
            Close();
            return;
        }
        try
        {
            if (session.InRoom)
            {
                // The side goes back before leaving, because the counter can only be changed while
                // in the room.
                deletePlayerFromTeam();
                if (!session.LeaveRoom()) throw new InvalidOperationException("the room could not be left");
            }
        }
        catch (Exception e)
        {
            Log.Warning("MPAutoConnect: leaving the room failed (" + e.Message + "); disconnecting");
            session.Disconnect();
        }
        AdvertManager.instance?.HideBanner();
        Close();
    }

    // ----- the client's events -----

    void OnConnectedToMaster()
    {
        if (session.OfflineMode) return;
        session.AutomaticallySyncScene = true;
        session.JoinRandomRoom();
    }

    void OnJoinedLobby()
    {
        ShowCancel();
        if (session.OfflineMode) return;
        session.AutomaticallySyncScene = true;
        session.JoinRandomRoom();
    }

    void OnJoinRandomFailed(string reason)
    {
        ShowCancel();
        Log.Info("RandomRoomJoin FAILED, creating room...");
        // The map buttons shown here lead to CreateGameByButton, which makes a room with the
        // chosen map.
        mapSelectorContainer?.SetActive(true);
    }

    void OnCreateRoomFailed(string reason)
    {
        ShowCancel();
        SetStatus("s_connerror_8F254468");
    }

    void OnConnectionLost(string reason)
    {
        ShowCancel();
        SetStatus("s_connerror_8F254468");
        // Stops a running countdown, which could otherwise reach its end without a connection.
        abortTrigger = true;
    }

    void OnMasterClientSwitched(NetPlayer master) => ShowCancel();

    void OnJoinedRoom()
    {
        ShowCancel();
        // Ends an earlier countdown together with the stop below; the new routine clears the flag
        // again after its first frame.
        abortTrigger = true;
        StopRoutine(countdown);
        caption?.GameObject.SetActive(true);
        if (status != null) status.Value = "READY";
        SetPlayerTeam();
        var room = session.CurrentRoom!.CustomProperties;
        // A client that joined somebody else's room never went through TakeMap, so the room's map
        // is stored here. Missing or wrongly typed values leave the stored ones alone.
        if (room.TryGetValue("mapName", out var map) && map is string scene) PrefsStore.SetString("locationName", scene);
        if (room.TryGetValue("sectorID", out var sector) && sector is int location) PrefsStore.SetInt("locationNum", location);
        PrefsStore.Save();
        countdown = StartRoutine(Countdown());
    }

    // ----- routines -----

    IEnumerator Reconnect()
    {
        ShowCancel();
        var counter = ReconnectSeconds;
        session.Disconnect();
        while (session.State is not (ClientState.PeerCreated or ClientState.Disconnected) && counter > 0)
        {
            yield return new WaitSeconds(1f);
            counter--;
        }
        // Runs even if the disconnect did not finish in time; NetConnect then lands in its default
        // case and starts another round.
        NetConnect();
    }

    IEnumerator Countdown()
    {
        yield return null;
        // OnJoinedRoom left the flag set; without clearing it the loops below would stop at once.
        abortTrigger = false;
        while (!session.InRoom) yield return null;
        double start;
        if (session.IsMasterClient)
        {
            while (session.Time < 1.0) yield return null;
            // The wait above lasts until the session clock reads at least 1.0, so a clock that has
            // not started yet is never used as the stamp.
            start = session.Time;
            // Stamp and flag travel in one table, so a client that sees the flag also has the
            // stamp.
            session.CurrentRoom!.SetCustomProperties(new PropertyTable { ["roomCreateTstamp"] = start, ["roomTstampValid"] = true });
            session.MaxResendsBeforeDisconnect = LaunchResends;
        }
        else
        {
            // Until the master has started its countdown the stamp is a placeholder: wait, show no time.
            while (!RoomKeys.RoomFlag(session, "roomTstampValid"))
            {
                if (abortTrigger || !session.InRoom) yield break;
                yield return null;
            }
            // Without a usable stamp the countdown runs its full length from now.
            start = session.CurrentRoom!.CustomProperties["roomCreateTstamp"] is double stamp ? stamp : session.Time;
        }
        double remaining;
        // Worked out from the shared clock each frame, so clients agree whatever their frame rate.
        // With start 100 and 15 seconds, a clock of 107.6 leaves 7.4 and shows "7"; a player
        // joining at 110 sees only the last 5 seconds.
        while ((remaining = start + countdownSeconds - session.Time) > 0)
        {
            if (abortTrigger)
            {
                ShowCancel();
                yield break;
            }
            if (countDown != null) countDown.Value = Math.Round(remaining).ToString("0");
            yield return null;
        }
        if (countDown != null) countDown.Value = MenuScreens.Text("s_start_8F254467", locIndex);
        caption?.GameObject.SetActive(false);
        // Asked again instead of reusing the earlier answer: if the master left meanwhile, the
        // client that took over deals and launches.
        if (session.IsMasterClient)
        {
            // One list serves both the count and the loop, so each player has a matching entry in
            // sides.
            var players = session.PlayerList;
            var sides = RoomKeys.DealSides(players.Count);
            for (var i = 0; i < players.Count; i++) players[i].SetCustomProperties(new PropertyTable { ["teamID"] = sides[i] });
            yield return new WaitSeconds(TeamsReadyDelay);
            // The room can be gone after the wait, hence the null check; Launch makes the same
            // check.
            session.CurrentRoom?.SetCustomProperties(new PropertyTable { ["teamsReady"] = true });
            yield return new WaitSeconds(LaunchDelay);
            Launch();
        }
        else
        {
            // Normally the master's level load replaces this screen during the wait; reaching the
            // next line means it did not come.
            yield return new WaitSeconds(JoinerGiveUpSeconds);
            SetStatus("s_connerror_8F254468");
            if (countDown != null) countDown.Value = "--";
        }
    }

    // ----- helpers -----

    string GameVersion => pI!.getMPTierSignature(0);
    int Faction => pI!.hardFaction;
    string PlayerName => pI!.playerName;

    /// <summary>
    /// A table with a single entry, so that sending it changes nothing else in the room.
    /// </summary>
    static PropertyTable Only(PropertyTable table, string key) => new() { [key] = table[key] };

    /// <summary>
    /// Turns an entry of mapsAutostart into a scene name and a location number, and stores both. An
    /// index out of range returns false with location 0 and leaves the stored map and
    /// mapNameToStart unchanged.
    /// </summary>
    bool TakeMap(int index, out int location)
    {
        location = 0;
        if (index < 0 || index >= mapsAutostart.Length)
        {
            Log.Error("MPAutoConnect: no map entry " + index);
            return false;
        }
        (mapNameToStart, location) = RoomKeys.ParseMapEntry(mapsAutostart[index]);
        PrefsStore.SetString("locationName", mapNameToStart);
        PrefsStore.SetInt("locationNum", location);
        PrefsStore.Save();
        if (selectedMapText != null) selectedMapText.Value = mapNameToStart + "-" + location;
        return true;
    }

    void ShowCancel() => cancelBtn?.SetActive(true);

    void SetStatus(string key)
    {
        if (status != null) status.Value = MenuScreens.Text(key, locIndex);
    }

    void Close()
    {
        // Shown before this object is switched off; switching it off runs OnDisable, which removes
        // the event handlers.
        returnTo?.SetActive(true);
        GameObject.SetActive(false);
    }
}
