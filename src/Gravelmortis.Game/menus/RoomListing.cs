/*
 * Takes the player from the menu into an online room through a chain of session events rather than
 * direct calls. JoinPressed connects, the connected handler joins the lobby, and both the lobby
 * handler and later list updates lead to OnRoomListUpdated, which rebuilds the rows and starts the
 * AutoJoin routine. A click on a row and AutoJoin both end in JoinAndStart, which stores the map
 * choice, sets the player's properties and asks for the room. OnEnable fetches the session and
 * hooks the handlers, so it has to run before the other instance methods are used.
 */
using System.Collections;
using System.Numerics;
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
/// The room-list screen: connects, joins the lobby, lists the open rooms as buttons and, a second after
/// every list update, joins one of them at random (or, with none, falls back to the single-player map).
/// Once in a room the creator's countdown on the waiting screen takes over.
/// </summary>
public sealed class RoomListing : Component
{
    const float RowPitch = 30f;
    const float RowTop = 5f;
    const float RowLeft = 5f;
    const float AutoJoinDelay = 1f;
    const int AutorefreshFrom = 5;
    const int MapColumn = 6;
    const int NameColumn = 24;
    static readonly Color OddRowColor = new(255 / 255f, 0f, 0f, 3 / 255f);

    // Scene values.
    public RectTransform? Content;
    public Template? itemPrefab;
    public SceneObject? loadingScreenMult;
    public Text? caption;
    public Text? connected;
    public Text? status;
    public Text? roomListRefresh;
    public Text? createMatchCaption;
    /// <summary>The map selector the list falls back to when no room is open.</summary>
    public LevelChoose? levelChoose;

    // State.
    public NetView? pView;
    /// <summary>
    /// Language index read from the prefs on each enable and passed to the text lookup in Update; a
    /// language change while the screen is enabled is not picked up here.
    /// </summary>
    public int locIndex;

    NetSession session = null!;
    /// <summary>
    /// The pending delayed join, kept so that a newer list or a click on a row can cancel it.
    /// </summary>
    Routine? autoJoin;
    Routine? refreshCaption;

    protected override void OnEnable()
    {
        session = NetSession.Current;
        locIndex = PrefsStore.GetInt(LocalizationTable.LanguageKey);
        pView = loadingScreenMult?.GetComponent<NetView>();
        if (roomListRefresh != null) roomListRefresh.Value = "Press Join to connect";
        // Each subscription here has its counterpart in OnDisable; change both together, or a
        // handler would stay attached and run twice after the next enable.
        session.ConnectedToMaster += OnConnectedToMaster;
        session.JoinedLobby += OnJoinedLobby;
        session.RoomListUpdated += OnRoomListUpdated;
        session.JoinedRoom += OnJoinedRoom;
        session.ConnectionFailed += OnConnectionFailed;
        session.Disconnected += OnConnectionFailed;
    }

    protected override void OnDisable()
    {
        session.ConnectedToMaster -= OnConnectedToMaster;
        session.JoinedLobby -= OnJoinedLobby;
        session.RoomListUpdated -= OnRoomListUpdated;
        session.JoinedRoom -= OnJoinedRoom;
        session.ConnectionFailed -= OnConnectionFailed;
        session.Disconnected -= OnConnectionFailed;
    }

    protected override void Update()
    {
        if (connected != null && session.InRoom)
            connected.Value = MenuScreens.Text("s_warriors_8F254469", locIndex) + session.CurrentRoom!.PlayerCount;
    }

    // ----- operations -----

    /// <summary>The join button: connect, then the lobby lists the rooms.</summary>
    public void JoinPressed()
    {
        var version = MenuScreens.ConfigService(this).getMPTierSignature(0);
        Log.Info("RoomListing: multiplayer version " + version);
        // Cleared first, because OnConnectedToMaster returns at once while the session is offline.
        session.OfflineMode = false;
        // With a connection already up there is no connecting step to wait for, so the handler is
        // called directly.
        if (session.IsConnectedAndReady) OnConnectedToMaster();
        else session.ConnectUsingSettings(version);
    }

    /// <summary>A row of the list, or the auto-join: into that room, with the waiting screen up.</summary>
    public void JoinAndStart(string mapName, int locNum, string roomName)
    {
        // A click during the wait cancels the automatic join, so no second JoinRoom follows. When
        // AutoJoin itself is the caller, this call is its last step.
        StopRoutine(autoJoin);
        loadingScreenMult?.SetActive(true);
        // Stays hidden until OnJoinedRoom shows it again.
        caption?.GameObject.SetActive(false);
        if (status != null) status.Value = "Join...";
        Log.Info("map: " + mapName + " locID: " + locNum + " roomName: " + roomName);
        PrefsStore.SetString("locationName", mapName);
        PrefsStore.SetInt("locationNum", locNum);
        PrefsStore.Save();
        var pI = MenuScreens.ConfigService(this);
        // The properties are set before the join request, so they are already on the local player
        // when the room is entered.
        session.LocalPlayer.SetCustomProperties(new PropertyTable
        {
            ["teamID"] = MenuScreens.CurrentTeam(pI),
            ["name"] = pI.playerName,
            ["f_dummy"] = 0,
        });
        session.JoinRoom(roomName);
    }

    /// <summary>The survival map at once, with whichever room the client finds.</summary>
    public void JoinRandom()
    {
        // Written and saved first, since the scene load follows within this same call.
        PrefsStore.SetString("locationName", "map_survive");
        PrefsStore.SetInt("locationNum", 0);
        PrefsStore.Save();
        session.JoinRandomRoom();
        AdvertManager.instance?.HideBanner();
        SceneManager.LoadScene("map_survive");
    }

    // ----- the client's events -----

    void OnConnectedToMaster()
    {
        if (session.OfflineMode) return;
        session.AutomaticallySyncScene = true;
        Log.Info("RoomListing: fetching the room list");
        // The lobby can be joined only from the plain connected state. If the session is already
        // in the lobby, its handler is run directly to restart the caption and reuse the known
        // list; other states do nothing.
        if (session.State == ClientState.ConnectedToMaster) session.JoinLobby();
        else if (session.InLobby) OnJoinedLobby();
    }

    /// <summary>
    /// Handles both the failed connection and the disconnect; the state only chooses the log
    /// prefix.
    /// </summary>
    void OnConnectionFailed(string reason) => Log.Info(session.State == ClientState.Disconnected ? "OnConnectionFail: " + reason : "RoomListing: " + reason);

    void OnJoinedLobby()
    {
        Log.Info("OnJoinedLobby()");
        // Without this, a second entry into the lobby would leave two countdowns writing to the
        // same text.
        StopRoutine(refreshCaption);
        refreshCaption = StartRoutine(RefreshCaption());
        // Uses a list that has already arrived instead of waiting for the next update.
        if (session.RoomList.Count > 0) OnRoomListUpdated(session.RoomList);
    }

    void OnRoomListUpdated(IReadOnlyList<RoomInfo> rooms)
    {
        // Once a join is under way or done, list updates are dropped, so they neither rebuild the
        // rows nor start another join.
        if (session.InRoom || session.State == ClientState.Joining) return;
        Rebuild(rooms);
        Log.Info("OnReceivedRoomListUpdate()");
        // Each update restarts the wait with a fresh pick: updates at 0 s and 0.6 s lead to a join
        // at about 1.6 s.
        StopRoutine(autoJoin);
        autoJoin = StartRoutine(AutoJoin(rooms));
    }

    void OnJoinedRoom()
    {
        caption?.GameObject.SetActive(true);
        if (status != null) status.Value = "READY";
        var name = MenuScreens.ConfigService(this).playerName;
        session.NickName = name;
        Log.Info("RoomListing OnJoinedRoom, this player name: " + name);
    }

    // ----- the list -----

    /// <summary>The row's text: number, map and sector in a column of 6, then the room's caption at 24.</summary>
    public static string RowText(int number, RoomInfo room)
    {
        // For room 1 on map_survive, sector 0: "1. " is padded to 6, "map_survive-0" brings it to
        // 19, and padding to 24 puts the player name in its column.
        var text = number + ". ";
        text = Pad(text, MapColumn) + Lobby(room, "mapName") + "-" + Lobby(room, "sectorID");
        return Pad(text, NameColumn) + Lobby(room, "playerName");
    }

    /// <summary>
    /// Text already at or over the width is returned whole, so a long entry pushes the next column
    /// right instead of being cut.
    /// </summary>
    static string Pad(string text, int width) => text.Length >= width ? text : text + new string(' ', width - text.Length);

    /// <summary>
    /// A missing property or a null value reads as an empty string.
    /// </summary>
    static string Lobby(RoomInfo room, string key) => room.CustomProperties.TryGetValue(key, out var v) ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";

    void Rebuild(IReadOnlyList<RoomInfo> rooms)
    {
        if (Content == null) return;
        // Iterates over a copy, so that destroying rows cannot disturb the enumeration.
        foreach (var child in Content.Transform.Children.ToArray()) Destroy(child.GameObject);
        if (rooms.Count == 0) Log.Info("Currently no games are available.");
        for (var k = 0; k < rooms.Count; k++)
        {
            var room = rooms[k];
            var map = Lobby(room, "mapName");
            // Only an int counts as a sector; a missing value or another type becomes 0.
            var sector = room.CustomProperties.TryGetValue("sectorID", out var s) && s is int n ? n : 0;
            Log.Info("Room in list: " + map + " loc: " + sector + " Player: " + Lobby(room, "playerName"));
            if (itemPrefab == null) continue;
            var row = itemPrefab.Instantiate(Content.Transform);
            row.Name = "RoomRow" + k;
            var rect = row.GetComponent<RectTransform>()!;
            // Rows run downward from the top: k = 0 sits at y = -5, k = 2 at -65.
            rect.AnchoredPosition = new Vector2(RowLeft, -RowTop - RowPitch * k);
            row.Transform.LocalScale = Vector3.One;
            row.Transform.LocalRotation = Quaternion.Identity;
            var label = row.GetComponentInChildren<Text>();
            if (label != null) label.Value = RowText(k + 1, room);
            var button = row.GetComponent<Button>();
            if (button == null) continue;
            if (k % 2 == 1) button.Colors = button.Colors with { Normal = OddRowColor };
            // Like map and sector, this local belongs to one pass of the loop, so each listener
            // keeps its own row's values.
            var roomName = room.Name;
            button.OnClick.AddListener(() => JoinAndStart(map, sector, roomName));
        }
        // Height grows with the list while the width is kept: three rooms give 5 + 30 * 3 = 95.
        Content.SizeDelta = new Vector2(Content.SizeDelta.X, RowTop + RowPitch * rooms.Count);
    }

    // ----- routines -----

    IEnumerator RefreshCaption()
    {
        var counter = AutorefreshFrom;
        while (true)
        {
            if (roomListRefresh != null) roomListRefresh.Value = "Autorefresh in " + counter + " sec";
            yield return new WaitSeconds(1f);
            // Counts 5, 4, 3, 2, 1, 0 and then 5 again, a six-second cycle. It drives only the
            // caption; the rows change when the session reports a list.
            counter = counter == 0 ? AutorefreshFrom : counter - 1;
        }
    }

    IEnumerator AutoJoin(IReadOnlyList<RoomInfo> rooms)
    {
        // Tested before the wait, so the fallback map is not held up by the delay and the random
        // pick below never sees an empty list.
        if (rooms.Count == 0)
        {
            Log.Info("AutoJoin refused, no rooms.");
            levelChoose?.SelectMap(0);
            yield break;
        }
        var room = rooms[Rng.Range(0, rooms.Count)];
        var map = Lobby(room, "mapName");
        var sector = room.CustomProperties.TryGetValue("sectorID", out var s) && s is int n ? n : 0;
        yield return new WaitSeconds(AutoJoinDelay);
        JoinAndStart(map, sector, room.Name);
    }
}
