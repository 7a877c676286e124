/*
 * Runs a match start as a chain of delayed calls and session events. OnEnable subscribes to the
 * session and starts AutoStart, which hands the first map entry to Begin; Begin stores the scene
 * and location and schedules NetLoadLevel. Offline that loads the scene; online it goes on through
 * OnConnectedToMaster, OnJoinedRoom and Countdown. The steps share lastTstamp, which they refresh
 * and ConnectionWatchdog reads, and the flags abortStart and watchdogIsArmed, through which
 * AbortStart stops the chain.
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
/// The create-match screen: showing it starts the first map of its list. Online it connects, makes a
/// room for that map, counts 15 seconds down for everybody in it, then closes the room and loads the
/// level; offline it loads the level at once. Six seconds without connection progress abort it.
/// </summary>
public sealed class LevelStart : Component
{
    const float StartDelay = 0.5f;
    const double WatchdogSeconds = 6.0;
    const float WatchdogPoll = 0.1f;
    const int MaxPlayers = 6;
    /// <summary>
    /// With five players the room stays listed; the sixth, which also fills it, makes the master
    /// client hide it.
    /// </summary>
    const int VisibleUpTo = 5;

    // Scene values.
    public string[] mapsAutostart = [];
    /// <summary>The first second of the countdown broadcast to the room.</summary>
    public int countdownFrom = 15;
    public string mapName = "";
    public SceneObject? loadingScreen;
    public SceneObject? loadingScreenMult;
    public Text? caption;
    public Text? connected;
    public Text? status;
    public Text? createMatchCaption;
    public Button? abortButton;
    public Toggle? monstersToggle;
    /// <summary>What shows again when the start is aborted (the menu's main panel).</summary>
    public SceneObject? returnTo;

    // State.
    public string mapNameToStart = "";
    public int locationNum;
    public NetView? pView;
    public int locIndex;
    public PropertyTable roomProps = new();
    public PropertyTable playerProps = new();
    /// <summary>
    /// Real time of the last connection step; each step must renew it, or the watchdog counts from
    /// the step before.
    /// </summary>
    public double lastTstamp;
    public bool watchdogIsArmed = true;
    public bool abortStart;
    /// <summary>
    /// Joins minus leaves of other players since the master connection; the label shows the room's
    /// PlayerCount instead.
    /// </summary>
    public int connectedCounter;

    NetSession session = null!;

    protected override void OnEnable()
    {
        // Kept in a field so that OnDisable unsubscribes from the same session that was subscribed
        // to here.
        session = NetSession.Current;
        abortStart = false;
        watchdogIsArmed = true;
        pView = loadingScreenMult?.GetComponent<NetView>();
        caption?.GameObject.SetActive(false);
        // Must be read before SetStatus and the captions below, which pick their language by it.
        locIndex = PrefsStore.GetInt(LocalizationTable.LanguageKey);
        SetStatus("s_init_8F254468");
        if (connected != null) connected.Value = "";
        if (createMatchCaption != null) createMatchCaption.Value = MenuScreens.Text(session.OfflineMode ? "s_spgame_8F254469" : "s_crmatch_8F254469", locIndex);
        if (monstersToggle != null)
        {
            // Set without notifying, so showing the saved choice does not write it back to the
            // prefs.
            monstersToggle.SetIsOnWithoutNotify(PrefsStore.GetInt("locationMonsters") > 0);
            monstersToggle.OnValueChanged.AddListener(ToggleMonsters);
        }
        abortButton?.OnClick.AddListener(AbortStart);
        session.ConnectedToMaster += OnConnectedToMaster;
        session.CreatedRoom += OnCreatedRoom;
        session.JoinedRoom += OnJoinedRoom;
        session.PlayerEnteredRoom += OnPlayerEntered;
        session.PlayerLeftRoom += OnPlayerLeft;
        StartRoutine(AutoStart());
    }

    /// <summary>
    /// Undoes each subscription of OnEnable; otherwise showing the screen again would run the
    /// handlers twice per event, creating two rooms for one connection.
    /// </summary>
    protected override void OnDisable()
    {
        monstersToggle?.OnValueChanged.RemoveListener(ToggleMonsters);
        abortButton?.OnClick.RemoveListener(AbortStart);
        session.ConnectedToMaster -= OnConnectedToMaster;
        session.CreatedRoom -= OnCreatedRoom;
        session.JoinedRoom -= OnJoinedRoom;
        session.PlayerEnteredRoom -= OnPlayerEntered;
        session.PlayerLeftRoom -= OnPlayerLeft;
    }

    // ----- operations -----

    public void StartLocationMetro(string par)
    {
        var (scene, location) = RoomKeys.ParseMapEntry(par);
        Begin(scene, location);
    }

    /// <summary>
    /// Takes the scene from mapName, whereas StartLocationMetro parses both scene and location out
    /// of its entry.
    /// </summary>
    public void StartLocation(int num) => Begin(mapName, num);

    public void NetLoadLevel()
    {
        if (session.OfflineMode)
        {
            LoadOffline();
            return;
        }
        var version = MenuScreens.ConfigService(this).getMPTierSignature(0);
        Log.Info("LevelStart: multiplayer version " + version);
        // Stamped before the watchdog starts: with the field still at 0 and a clock at 40 s, the
        // first poll would see 40 > 6 and abort.
        lastTstamp = Time.realtimeSinceStartupAsDouble;
        StartRoutine(ConnectionWatchdog());
        // A session that is already connected has no connection to wait for, so the handler is
        // called directly.
        if (session.IsConnectedAndReady) OnConnectedToMaster();
        else session.ConnectUsingSettings(version);
    }

    /// <summary>
    /// Picks no map itself: it relies on the scene and location that an earlier Begin stored.
    /// </summary>
    public void StartLevelAfterAds()
    {
        Log.Info("StartAfterAds");
        Invoke(nameof(NetLoadLevel), StartDelay);
    }

    public void ShowADafterDeath() => SceneManager.LoadScene(0);

    public void ToggleMonsters(bool state)
    {
        PrefsStore.SetInt("locationMonsters", state ? 1 : 0);
        PrefsStore.Save();
    }

    /// <summary>The cancel button (and the watchdog): stop, hide the waiting screens, hang up.</summary>
    public void AbortStart()
    {
        // Raised before hanging up, so a late master event creates no room and a running countdown
        // ends at its next tick.
        abortStart = true;
        watchdogIsArmed = false;
        loadingScreen?.SetActive(false);
        loadingScreenMult?.SetActive(false);
        if (!session.OfflineMode) session.Disconnect();
        returnTo?.SetActive(true);
        GameObject.SetActive(false);
    }

    // ----- the client's events -----

    void OnConnectedToMaster()
    {
        // Reached both as an event and by direct call; after an abort it must not open a room.
        if (session.OfflineMode || abortStart) return;
        lastTstamp = Time.realtimeSinceStartupAsDouble;
        SetStatus("s_conntomaster_8F254469");
        var pI = MenuScreens.ConfigService(this);
        session.NickName = pI.playerName;
        connectedCounter = 0;
        // With this on, the other clients follow the master client's LoadLevel at the end of
        // Countdown.
        session.AutomaticallySyncScene = true;
        roomProps = RoomKeys.CreatedMatchRoom(mapNameToStart, locationNum);
        playerProps = new PropertyTable { ["teamID"] = MenuScreens.CurrentTeam(pI), ["name"] = pI.playerName, ["f_dummy"] = 0 };
        var options = new RoomOptions
        {
            MaxPlayers = MaxPlayers,
            IsVisible = true,
            IsOpen = true,
            CustomRoomProperties = new PropertyTable(roomProps),
            CustomRoomPropertiesForLobby = RoomKeys.CreatedMatchLobbyKeys,
        };
        // Renewed right before the request, so creating the room gets the full six seconds.
        lastTstamp = Time.realtimeSinceStartupAsDouble;
        session.CreateRoom(DeviceInfo.UniqueIdentifier, options);
        session.LocalPlayer.SetCustomProperties(playerProps);
        SetStatus("s_createroom_8F254469");
        abortStart = false;
    }

    void OnCreatedRoom()
    {
        lastTstamp = Time.realtimeSinceStartupAsDouble;
        ShowPlayerCount();
    }

    void OnJoinedRoom()
    {
        lastTstamp = Time.realtimeSinceStartupAsDouble;
        if (status != null) status.Value = "READY";
        caption?.GameObject.SetActive(true);
        session.NickName = MenuScreens.ConfigService(this).playerName;
        // Buffered, so players who join later receive the call too.
        pView?.RPC(nameof(MultRefreshTimeout.RPC_StartCountdown), RpcTarget.AllBuffered);
        Log.Info("LevelStart OnJoinedRoom, this player name: " + session.NickName);
        StartRoutine(Countdown());
    }

    void OnPlayerEntered(NetPlayer player)
    {
        Log.Info("Remote Client connected, fraction: " + Team(player));
        connectedCounter++;
        ShowPlayerCount();
        if (session.CurrentRoom!.PlayerCount > VisibleUpTo && session.IsMasterClient) session.CurrentRoom.IsVisible = false;
    }

    void OnPlayerLeft(NetPlayer player)
    {
        Log.Info("Remote Client disconnected, fraction: " + Team(player));
        connectedCounter--;
        ShowPlayerCount();
    }

    // ----- routines -----

    IEnumerator AutoStart()
    {
        // The list is read one frame after OnEnable, so code that fills it in the same frame is
        // still in time.
        yield return null;
        if (mapsAutostart.Length == 0)
        {
            Log.Error("LevelStart: no maps to start");
            yield break;
        }
        Log.Info("MP Start map: " + mapsAutostart[0]);
        StartLocationMetro(mapsAutostart[0]);
    }

    /// <summary>
    /// Polls every 0.1 s in real time, so a changed time scale does not stretch the limit; a
    /// stalled step is aborted about 6.0 to 6.1 s after its stamp.
    /// </summary>
    IEnumerator ConnectionWatchdog()
    {
        watchdogIsArmed = true;
        while (true)
        {
            yield return new WaitRealSeconds(WatchdogPoll);
            if (!watchdogIsArmed) yield break;
            if (Time.realtimeSinceStartupAsDouble - lastTstamp > WatchdogSeconds)
            {
                Log.Warning("LevelStart: no connection progress for " + WatchdogSeconds + " s; the start is aborted");
                // Going through the button runs whatever else listens to it along with AbortStart;
                // a missing or disabled button falls back to the direct call.
                if (abortButton != null && abortButton.IsInteractable) abortButton.OnClick.Invoke();
                else AbortStart();
                yield break;
            }
        }
    }

    IEnumerator Countdown()
    {
        // Nothing renews lastTstamp while counting, so an armed watchdog would abort after six
        // seconds.
        watchdogIsArmed = false;
        // Zero is sent too: from 15 that makes 16 broadcasts, a second apart, and about 16 seconds
        // in all.
        for (var s = countdownFrom; s >= 0; s--)
        {
            if (abortStart) yield break;
            pView?.RPC(nameof(MultRefreshTimeout.RPC_RefreshTimeout), RpcTarget.AllBuffered, s);
            yield return new WaitSeconds(1f);
        }
        loadingScreen?.SetActive(true);
        loadingScreenMult?.SetActive(false);
        yield return new WaitSeconds(0.1f);
        var room = session.CurrentRoom;
        // The loop no longer checks for an abort after its last wait; without a room the level is
        // not loaded.
        if (room == null) yield break;
        // Every player came with its own side; the match host waits for this word before it starts.
        room.SetCustomProperties(new PropertyTable { ["teamsReady"] = true });
        // Closed and hidden before loading, so nobody joins once the countdown is over.
        room.IsOpen = false;
        room.IsVisible = false;
        yield return new WaitSeconds(0.1f);
        AdvertManager.instance?.HideBanner();
        session.LoadLevel(mapNameToStart);
    }

    // ----- helpers -----

    void Begin(string scene, int location)
    {
        // Both values must be in place before the delayed NetLoadLevel, which takes no arguments
        // and reads them from the fields; the prefs copy outlives the scene change.
        mapNameToStart = scene;
        locationNum = location;
        PrefsStore.SetString("locationName", scene);
        PrefsStore.SetInt("locationNum", location);
        PrefsStore.Save();
        loadingScreenMult?.SetActive(true);
        if (connected != null) connected.Value = MenuScreens.Text("s_warriors_8F254469", locIndex) + "0";
        Invoke(nameof(NetLoadLevel), StartDelay);
    }

    /// <summary>
    /// Sets the same three player properties as the online path, but needs no room, watchdog or
    /// countdown.
    /// </summary>
    void LoadOffline()
    {
        var pI = MenuScreens.ConfigService(this);
        session.LocalPlayer.SetCustomProperties(new PropertyTable { ["teamID"] = MenuScreens.CurrentTeam(pI), ["name"] = pI.playerName, ["f_dummy"] = 0 });
        session.NickName = pI.playerName;
        AdvertManager.instance?.HideBanner();
        SceneManager.LoadScene(mapNameToStart);
    }

    /// <summary>
    /// Without a room the label keeps its text, such as the 0 written by Begin.
    /// </summary>
    void ShowPlayerCount()
    {
        if (connected != null && session.CurrentRoom != null)
            connected.Value = MenuScreens.Text("s_warriors_8F254469", locIndex) + session.CurrentRoom.PlayerCount;
    }

    /// <summary>
    /// Used for the log only; a player without a teamID gives "none".
    /// </summary>
    static string Team(NetPlayer player) => player.CustomProperties.TryGetValue("teamID", out var t) ? t.ToString() ?? "" : "none";

    void SetStatus(string key)
    {
        if (status != null) status.Value = MenuScreens.Text(key, locIndex);
    }
}
