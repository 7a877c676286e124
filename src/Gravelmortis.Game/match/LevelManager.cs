using System.Collections;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Match;

/// <summary>
/// The level bootstrap, the first game logic of every level scene: it picks the live zone, sets the
/// lighting, switches on the zone's spawner groups and keeps the loading overlay up until the local player
/// is in. Online it gives up and returns to the menu when the room, the message dispatch or the first
/// spawn does not come in time.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>Real seconds each stage of an online start may take.</summary>
    public const double StageAllowance = 20.0;
    public const string LoadingOverlayName = "LoadingOverlay";
    public const string ZombieSpawners = "ZSpawners";
    public const string MonsterSpawners = "MSpawners";

    // Scene values.
    /// <summary>One root per location; index = location number.</summary>
    public List<SceneObject> zones = new();
    public bool isNight;
    /// <summary>The directional light whose shadows follow the "RTShadows" setting.</summary>
    public Light? theSun;
    /// <summary>Development start: this scene directly, offline, location 0.</summary>
    public bool isDebugLevel;
    /// <summary>Online, switch on the live zone's creature spawners.</summary>
    public bool MP_HasMonsters = true;
    public int isDebugSkin;

    // State.
    public int locationNum { get; private set; } = -1;
    bool online;
    SceneObject? loadingOverlay;
    bool overlayUntilRunning;

    /// <summary>Set once the local player has finished spawning in this scene.</summary>
    public static bool playerSpawnedFirstTime { get => SessionState.Current.playerSpawnedFirstTime; private set => SessionState.Current.playerSpawnedFirstTime = value; }

    public static void playerSpawnedReport() => playerSpawnedFirstTime = true;

    /// <summary>The live zone, if the location was valid.</summary>
    public SceneObject? LiveZone => locationNum >= 0 && locationNum < zones.Count ? zones[locationNum] : null;

    protected override void Awake()
    {
        playerSpawnedFirstTime = false;
        loadingOverlay = Transform.Find(LoadingOverlayName)?.GameObject;
        loadingOverlay?.SetActive(true);
        NPCStack.Clear();
        PlayerSpawn.roundFinishTime = double.MaxValue;
        var mainLight = SceneObject.FindWithTag(Tags.MainLight)?.GetComponent<Light>();
        if (mainLight != null) mainLight.Shadows = false;
        foreach (var zone in zones) zone.SetActive(false);

        var session = NetSession.Current;
        if (isDebugLevel)
        {
            session.OfflineMode = true;
            session.LocalPlayer.SetCustomProperties(new Dictionary<string, object> { ["teamID"] = 0, ["factionID"] = 0, ["skin"] = isDebugSkin });
            PrefsStore.SetString("locationName", "map1");
            PrefsStore.SetInt("locationNum", 0);
            PrefsStore.Save();
            locationNum = 0;
        }
        else
        {
            online = !session.OfflineMode && session.IsConnected;
            locationNum = online ? OnlineLocation(session) : PrefsStore.GetInt("locationNum", -1);
        }

        if (locationNum < 0 || locationNum >= zones.Count)
        {
            Log.Error("WRONG locationNum: " + locationNum);
        }
        else zones[locationNum].SetActive(true);

        LighterEnable.isEnabled = isNight;
        if (theSun != null) theSun.Shadows = PrefsStore.GetInt("RTShadows", 0) > 0;
    }

    protected override void Start()
    {
        var zone = LiveZone;
        if (!online)
        {
            zone?.Transform.Find(ZombieSpawners)?.GameObject.SetActive(true);
            zone?.Transform.Find(MonsterSpawners)?.GameObject.SetActive(true);
            overlayUntilRunning = true;
            return;
        }
        if (MP_HasMonsters) zone?.Transform.Find(MonsterSpawners)?.GameObject.SetActive(true);
        StartRoutine(waitForRunning());
    }

    /// <summary>Offline the overlay goes with the first frame the level runs: after the staged load has started every part of it.</summary>
    protected override void Update()
    {
        if (!overlayUntilRunning) return;
        overlayUntilRunning = false;
        loadingOverlay?.SetActive(false);
    }

    /// <summary>
    /// The room's "sectorID". A client that joins a random room loads the level before it is in the room;
    /// until then the choice the launcher stored in the prefs stands.
    /// </summary>
    static int OnlineLocation(NetSession session)
    {
        var room = session.CurrentRoom;
        if (room == null) return PrefsStore.GetInt("locationNum", -1);
        return room.CustomProperties.TryGetValue("sectorID", out var value) && value is int sector ? sector : -1;
    }

    /// <summary>Online start guard: room, then message dispatch, then the first spawn, each within its own allowance of real time.</summary>
    IEnumerator waitForRunning()
    {
        var session = NetSession.Current;
        var stamp = Time.realtimeSinceStartupAsDouble;
        while (!session.InRoom)
        {
            yield return WaitEndOfFrame.Instance;
            if (GaveUp(session, stamp)) yield break;
        }
        stamp = Time.realtimeSinceStartupAsDouble;
        while (!session.IsMessageQueueRunning)
        {
            yield return WaitEndOfFrame.Instance;
            if (GaveUp(session, stamp)) yield break;
        }
        stamp = Time.realtimeSinceStartupAsDouble;
        while (!playerSpawnedFirstTime)
        {
            yield return WaitEndOfFrame.Instance;
            if (GaveUp(session, stamp)) yield break;
        }
        loadingOverlay?.SetActive(false);
    }

    static bool GaveUp(NetSession session, double stamp)
    {
        if (Time.realtimeSinceStartupAsDouble - stamp <= StageAllowance) return false;
        Log.Warning("LevelManager: the online start stalled; back to the main menu");
        session.Disconnect();
        SceneManager.LoadScene(0);
        return true;
    }
}
