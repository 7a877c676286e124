using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Protocol;

namespace Gravelmortis.Game.Match;

/// <summary>
/// The match host of a level: the roster of spawn points, the spawn protocol between each client and the
/// master client, the local player's character, bots in free places, leavers replaced by bots, the roster
/// rebuilt after a master change, respawns, supply crates, and leaving when the connection fails. The
/// score, kill feed and round clock live here too. Single-player is the same code with the client offline.
/// </summary>
public sealed partial class PlayerSpawn : Component
{
    public const string BotSpawnerTemplate = "ZSpawnerBot";
    public const string CharacterTemplatePrefix = "Mult_MainPlayerLocal_";
    public const string SkinLetters = "MH";
    const double RoundSeconds = 360.0;
    const float BotFillDelay = 1f;
    const double PingWindow = 10.0;
    const float PingWait = 0.5f;

    // Scene values.
    public float characterHeight = 1.8f;

    // State.
    public readonly List<PlayerNode> playerList = new();
    public int signature { get; private set; }
    public NetView? pView { get; private set; }
    /// <summary>Supply crate template, taken from a zombie at run time.</summary>
    public Template? ammoLutPrefab;
    /// <summary>Roster ID of the local player.</summary>
    public int thisID = -1;
    public Vector3 perPos;
    public Quaternion perRot = Quaternion.Identity;
    public SceneObject? playerObj;
    public ZPlayerInput? zInput;
    public int totalPlayerAlive;
    public double lastPingTime;

    public static PlayerSpawn? instance { get => MatchState.Current.instance; private set => MatchState.Current.instance = value; }
    /// <summary>Live characters, counted by their health components.</summary>
    public static int playersLive { get => MatchState.Current.playersLive; set => MatchState.Current.playersLive = value; }

    NetSession session = null!;
    bool subscribed;

    protected override void Awake()
    {
        // Buffered calls of the room can arrive in the first frame after the level is built, before Start.
        session = NetSession.Current;
        pView = GetComponent<NetView>();
        ZSpawner.zombiesGoal = 0;
        playersLive = 0;
        signature = StableHash(DeviceInfo.UniqueIdentifier) + Rng.Range(-1000, 1000);
        instance = this;
        playerList.Clear();
        mpRoundFinished = false;
        spResult = false;
        PlayerCombatRecord.Reset();
    }

    protected override void OnEnable()
    {
        playerList.Clear();
        instance = this;
        foreach (var child in Transform.Children)
        {
            var marker = child.GameObject.GetComponent<PlayerSpawnFraction>();
            var faction = marker?.fraction == 0 ? 0 : 1;
            playerList.Add(new PlayerNode(child, faction));
            var mesh = child.GameObject.GetComponent<MeshRenderer>();
            if (mesh != null) mesh.Enabled = false;
        }
    }

    protected override void Start()
    {
        session = NetSession.Current;
        pView = GetComponent<NetView>();
        playersLive = 0;
        if (!session.OfflineMode && !session.IsConnected)
        {
            // No launcher put us anywhere (a level started on its own): play it as single-player.
            Log.Warning("PlayerSpawn: not connected; playing offline");
            session.OfflineMode = true;
        }
        session.JoinedRoom += OnJoinedRoom;
        session.PlayerLeftRoom += OnPlayerLeftRoom;
        session.MasterClientSwitched += OnMasterClientSwitched;
        Application.PauseChanged += OnApplicationPause;
        Application.FocusChanged += OnApplicationFocus;
        subscribed = true;
        SceneManager.RunWhileLoading(Join());
        StartRoutine(SupplyCrates());
    }

    /// <summary>
    /// Into the room, where the soldier is made, behind the level's loading screen: his template is built
    /// once out of sight first, so the frame that makes him does not also carry the first run of its code.
    /// </summary>
    IEnumerable<float> Join()
    {
        Templates.Find(CharacterTemplate(LocalInt("skin", 0)))?.Warm();
        yield return 0.5f;
        if (!session.OfflineMode)
        {
            if (session.InRoom) OnJoinedRoom();
            StartRoutine(ConnectionWatchdog());
        }
        else if (session.InRoom) OnJoinedRoom();
        else session.CreateRoom(NetSession.OfflineRoomName, new RoomOptions { MaxPlayers = 1 });
        yield return 1f;
    }

    protected override void OnDestroy()
    {
        OnlineReport.Capture();
        if (instance == this) instance = null;
        if (!subscribed) return;
        session.JoinedRoom -= OnJoinedRoom;
        session.PlayerLeftRoom -= OnPlayerLeftRoom;
        session.MasterClientSwitched -= OnMasterClientSwitched;
        Application.PauseChanged -= OnApplicationPause;
        Application.FocusChanged -= OnApplicationFocus;
    }

    bool IsSinglePlayer => session.OfflineMode || !session.InRoom;

    // ----- the spawn protocol -----

    void OnJoinedRoom()
    {
        var team = LocalInt("teamID", 0);
        pView?.RPC(nameof(RPC_RequestSpawn), RpcTarget.AllBuffered, signature, team, session.LocalActor);
    }

    [NetRpc]
    void RPC_RequestSpawn(int sig, int frac, int phID, NetMessageInfo info)
    {
        if (!session.IsMasterClient) return;
        // The server stamps who sent a request; a client may only ask for itself.
        var sender = SenderActor(info);
        if (sender > 0 && sender != phID)
        {
            Log.Warning("PlayerSpawn: spawn request naming actor " + phID + " came from actor " + sender + "; serving the sender");
            phID = sender;
        }
        pView!.RPC(nameof(RPC_SetRoundEndTime), RpcTarget.All, session.Time + RoundSeconds);

        int index;
        string pName;
        if (session.OfflineMode)
        {
            index = playerList.Count > 0 ? 0 : -1;
            pName = LocalString("name", "pnull");
            phID = session.LocalActor;
            if (index < 0)
            {
                Log.Error("PlayerSpawn: the level has no spawn points");
                return;
            }
        }
        else
        {
            index = playerList.FindIndex(p => p.fraction == frac && p.isFree);
            pName = getActorPlayerName(phID);
            Log.Info("Player spawner assigned: " + index + " fraction: " + frac + " signature: " + sig);
            if (index < 0) return;
        }
        Take(playerList[index], sig, pName, phID);
        pView.RPC(nameof(RPC_AssignSpawner), RpcTarget.All, index, frac, false, sig, pName, phID);

        var player = session.CurrentRoom?.GetPlayer(phID);
        player?.SetCustomProperties(new Dictionary<string, object> { ["Ready"] = true });
        pView.RPC(nameof(RPC_SpawnCommand), RpcTarget.All, sig, index);

        var room = session.CurrentRoom;
        if (session.OfflineMode || room == null) return;
        var ready = session.PlayerList.Count(p => p.CustomProperties.TryGetValue("Ready", out var r) && r is true);
        if (ready == room.PlayerCount) StartRoutine(FillWithBots());
    }

    static void Take(PlayerNode node, int sig, string pName, int actor)
    {
        node.isFree = false;
        node.isAI = false;
        node.realSignature = sig;
        node.pName = pName;
        node.actorID = actor;
    }

    [NetRpc]
    void RPC_AssignSpawner(int id, int frac, bool isAI, int sig, string pname, int actor, NetMessageInfo info)
    {
        if (!FromMaster(info, nameof(RPC_AssignSpawner)) || !ValidIndex(id)) return;
        var node = playerList[id];
        node.fraction = frac;
        node.isAI = isAI;
        node.isFree = false;
        node.realSignature = sig;
        node.actorID = actor;
        node.pName = string.IsNullOrEmpty(pname) ? "pnull" : pname;
        Log.Info("PlayerSpawn: entry " + id + " is held by " + (isAI ? "the bot " : "the player ") + node.pName);
        UpdateHUDStatAll = true;
    }

    [NetRpc]
    void RPC_SpawnCommand(int sig, int id, NetMessageInfo info)
    {
        if (sig != signature || !FromMaster(info, nameof(RPC_SpawnCommand)) || !ValidIndex(id)) return;
        CreateLocalCharacter(id);
        StartChatLogDrain();
    }

    // ----- bots, leavers and master changes -----

    IEnumerator FillWithBots()
    {
        yield return new WaitSeconds(BotFillDelay);
        for (var i = 0; i < playerList.Count; i++)
            if (playerList[i].isFree) CreateBotSpawner(i);
    }

    void CreateBotSpawner(int i)
    {
        if (pView == null || !pView.IsMine) return;
        var node = playerList[i];
        var spawner = session.InstantiateRoomObject(BotSpawnerTemplate, node.t.Position, node.t.Rotation);
        if (spawner == null) return;
        // Written before the spawner starts: it creates the bot soldier from them.
        var bot = spawner.GetComponent<ZSpawner>();
        if (bot == null) Log.Error("PlayerSpawn: the template " + BotSpawnerTemplate + " has no spawner");
        else
        {
            bot.humanFraction = node.fraction;
            bot.humanBotID = i;
        }
        pView.RPC(nameof(RPC_AssignSpawner), RpcTarget.All, i, node.fraction, true, -1, NicknameGenerator.GenerateName(), -1);
        spawner.SetActive(true);
    }

    void OnPlayerLeftRoom(NetPlayer player)
    {
        var id = getPlayerIndexByActorID(player.ActorNumber);
        Log.Info("PlayerSpawn: player left, actor " + player.ActorNumber + " ID: " + id);
        if (id < 0) return;
        playerList[id].isAI = true;
        CreateBotSpawner(id);
    }

    void OnMasterClientSwitched(NetPlayer master)
    {
        Log.Info("OnMasterClientSwitched: " + master.ActorNumber + " thisID: " + session.LocalActor + " this master? " + (session.IsMasterClient ? "True" : "False"));
        if (!session.IsMasterClient) return;
        Log.Info("PingAllPlayers initiated");
        totalPlayerAlive = 0;
        for (var i = 0; i < playerList.Count; i++)
        {
            var node = playerList[i];
            var former = node.realSignature;
            node.isFree = true;
            node.isAI = true;
            node.realSignature = -1;
            if (former < 0) continue;
            Log.Info("Ping player: " + former + " ID: " + i);
            pView?.RPC(nameof(PingPlayerForAlive), RpcTarget.All, former, i);
        }
        StartRoutine(RefreshRoster());
    }

    IEnumerator RefreshRoster()
    {
        lastPingTime = session.Time;
        while (session.Time - lastPingTime < PingWindow && totalPlayerAlive != (session.CurrentRoom?.PlayerCount ?? 0))
        {
            Log.Info("Waiting for ping or timeout");
            yield return new WaitSeconds(PingWait);
        }
        for (var i = 0; i < playerList.Count; i++)
        {
            var node = playerList[i];
            if (node.realSignature >= 0)
                pView?.RPC(nameof(RPC_AssignSpawner), RpcTarget.All, i, node.fraction, false, node.realSignature, node.pName, node.actorID);
        }
    }

    [NetRpc]
    void PingPlayerForAlive(int sig, int index, NetMessageInfo info)
    {
        if (sig != signature || !FromMaster(info, nameof(PingPlayerForAlive))) return;
        Log.Info("Ping request received");
        pView?.RPC(nameof(PingPlayerForAlive_Answer), RpcTarget.MasterClient, signature, index);
    }

    [NetRpc]
    void PingPlayerForAlive_Answer(int sig, int index, NetMessageInfo info)
    {
        if (!session.IsMasterClient || !ValidIndex(index)) return;
        // Only the client that held the entry may take it back.
        var sender = SenderActor(info);
        var node = playerList[index];
        if (sender > 0 && node.actorID != sender)
        {
            Log.Warning("PlayerSpawn: actor " + sender + " answered a ping for entry " + index + " held by actor " + node.actorID + "; ignored");
            return;
        }
        totalPlayerAlive++;
        Log.Info("Ping answer received from: " + sig + " ID: " + index);
        node.realSignature = sig;
        node.isFree = false;
        node.isAI = false;
        lastPingTime = session.Time;
    }

    // ----- lookups -----

    /// <summary>Roster ID of the first entry held by that actor, or -1.</summary>
    public static int getPlayerIndexByActorID(int actor)
    {
        var index = instance?.playerList.FindIndex(p => p.actorID == actor) ?? -1;
        Log.Info("getPlayerIndexByActorID: actor " + actor + " index " + index);
        return index;
    }

    public string getActorPlayerName(int actor) => session.CurrentRoom?.GetPlayer(actor)?.NickName is { Length: > 0 } name ? name : "PlayerUnknown";

    bool ValidIndex(int index)
    {
        if (index >= 0 && index < playerList.Count) return true;
        Log.Error("PlayerSpawn: no roster entry " + index);
        return false;
    }

    int SenderActor(NetMessageInfo info) => info.Sender == null ? -1 : info.Sender.IsLocal ? session.LocalActor : info.Sender.ActorNumber;

    // The roster is the master client's to change; a message from anyone else is dropped.
    static bool FromMaster(NetMessageInfo info, string rpc)
    {
        if (info.FromController) return true;
        Log.Warning("PlayerSpawn: " + rpc + " from " + info.Sender + ", who is not the master client; ignored");
        return false;
    }

    int LocalInt(string key, int fallback) =>
        session.LocalPlayer.CustomProperties.TryGetValue(key, out var v) && v is int i ? i : fallback;

    string LocalString(string key, string fallback) =>
        session.LocalPlayer.CustomProperties.TryGetValue(key, out var v) && v is string s && s.Length > 0 ? s : fallback;

    // string.GetHashCode changes between runs; the signature only has to differ between clients of a
    // room, and stays above the random spread so it is never mistaken for "nobody" (-1).
    static int StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text) hash = (hash ^ c) * 16777619u;
        return (int)(hash % 0x3fff0000u) + 1000;
    }
}
