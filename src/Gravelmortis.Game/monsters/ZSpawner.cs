using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Protocol;

namespace Gravelmortis.Game.Monsters;

/// <summary>
/// A spawner point of a level: while a human is near it produces monsters one at a time, up to its own
/// limit and the scene's caps. Together the spawners set the level's kill goal. Only the master client
/// spawns; the others only count.
/// </summary>
public sealed class ZSpawner : Component
{
    public const int MaxMonstersOnScene = 200;
    /// <summary>Spawns beyond the goal allowed in total, for kills the goal does not count.</summary>
    public const int SpawnsBeyondGoal = 20;
    const float WalkAwayDistance = 3f;
    const string BotTemplatePrefix = "Mult_MainPlayerLocal_MH";
    const int BotAppearances = 9;

    // Scene values.
    /// <summary>Spawns allowed; rescaled on start by the location; 0 in the scene means unlimited.</summary>
    public int spawnLimit;
    /// <summary>Minimum real seconds between two spawns.</summary>
    public float periodOfSpawn;
    /// <summary>A human must be nearer than this for the spawner to work.</summary>
    public float activationRadius;
    /// <summary>After its first monster has walked away, the spawner removes itself.</summary>
    public bool spawnOnce = true;
    public bool SideScroller;
    public ZSpawnerBarrier? barrier;
    /// <summary>Works whatever the distance to humans.</summary>
    public bool alwaysVisible;
    public bool spawnHumanBot;
    public bool spawnCreature;
    public bool spawnBoss;
    /// <summary>When positive, only the first N creature templates are drawn.</summary>
    public int creatureTypeLimiter = -1;
    /// <summary>When 0 or more, always this creature template.</summary>
    public int creatureOverride = -1;
    public int humanFraction = -1;
    public int humanBotID = -1;

    // Templates.
    public string[] zNames = [];
    public string[] creatures = [];
    public string[] bosses = [];

    // State.
    public int lastSpawned = -1;
    public float lastSpawnedTime;
    /// <summary>Spawns made by this spawner, kept equal on all clients.</summary>
    public int spawnedByThis;
    public bool spawnerVisible;
    public Vector3 thisPos;
    public Transform? mainLight;
    public NetView? pView;
    /// <summary>The current bot soldier and its input (bot spawners).</summary>
    public SceneObject? playerObj;
    public ZPlayerInput? zInput;
    Routine? spawning;
    bool limitScaled;

    // Shared by every spawner of the scene.
    /// <summary>Kill goal of the level: the sum of every spawner's rescaled limit.</summary>
    public static int zombiesGoal { get => MonsterState.Current.zombiesGoal; set => MonsterState.Current.zombiesGoal = value; }
    /// <summary>Monsters spawned on this client since the scene started.</summary>
    public static int zSpawned { get => MonsterState.Current.zSpawned; set => MonsterState.Current.zSpawned = value; }
    /// <summary>Monsters alive or lying on this client.</summary>
    public static int zombiesTotalOnScene { get => MonsterState.Current.zombiesTotalOnScene; set => MonsterState.Current.zombiesTotalOnScene = value; }
    /// <summary>Zombies currently on screen (diagnostic).</summary>
    public static int zombiesTotalInViewport { get => MonsterState.Current.zombiesTotalInViewport; set => MonsterState.Current.zombiesTotalInViewport = value; }

    protected override void Awake()
    {
        thisPos = Transform.Position;
        zNames = ["ZMan_mult", "ZFat_mult", "ZSoldier_mult", "ZWoman_mult"];
        creatures = ["Devourer_mob", "Troll_mob", "Creepy_mob", "Dog_mob", "Creature02_mob", "Mutant_mob", "Zombie_mob", "Vampire_mob", "MutantFighter_mob"];
        bosses = ["Titan_mob"];
        // A bot spawner joins a running match: it must not wipe the scene's monster counts and goal.
        if (!spawnHumanBot) zSpawned = zombiesTotalOnScene = zombiesGoal = 0;
        lastSpawnedTime = Time.realtimeSinceStartup;
        mainLight = SceneObject.FindWithTag(Tags.MainLight)?.Transform;
        // The marker is for the level editor only.
        var marker = GetComponent<MeshRenderer>();
        if (marker != null) marker.Enabled = false;
    }

    protected override void OnEnable() => NetSession.Current.MasterClientSwitched += OnMasterClientSwitched;

    protected override void Start()
    {
        // Behind the level's loading screen, so the first zombie that comes does not stall its frame.
        if (!spawnHumanBot) SceneManager.RunWhileLoading(WarmTemplates());
        BeginWork();
    }

    IEnumerable<float> WarmTemplates()
    {
        for (var i = 0; i < zNames.Length; i++)
        {
            Templates.Find(zNames[i] + "_mob")?.Warm();
            yield return (i + 1f) / zNames.Length;
        }
    }

    protected override void OnDisable() => NetSession.Current.MasterClientSwitched -= OnMasterClientSwitched;

    /// <summary>The new master takes the spawning over, counting on from the replicated spawns.</summary>
    void OnMasterClientSwitched(NetPlayer master)
    {
        var session = NetSession.Current;
        Log.Info("ZSpawner OnMasterClientSwitched: " + master.ActorNumber + " thisID: " + session.LocalActor + " this master? " + (session.IsMasterClient ? "True" : "False"));
        StopRoutine(spawning);
        BeginWork();
    }

    void BeginWork()
    {
        ScaleLimitOnce();
        pView = GetComponent<NetView>();
        lastSpawned = -1;
        periodOfSpawn = 0.4f;
        activationRadius = 160f;
        spawning = StartRoutine(SpawnMonster());
    }

    /// <summary>
    /// The location turns the scene's limit into this spawner's and adds it to the goal, once: a new
    /// master resumes the work with the limit as it stands.
    /// </summary>
    void ScaleLimitOnce()
    {
        if (limitScaled) return;
        limitScaled = true;
        var d = RescaledLimit(Constants.CurrentLocationKey(), spawnLimit);
        if (!spawnHumanBot) zombiesGoal += d;
        spawnLimit = spawnLimit == 0 ? int.MaxValue : d;
    }

    /// <summary>How many monsters a location turns a scene limit into.</summary>
    public static float LocationMultiplier(string locationKey) => locationKey switch
    {
        "desert1_0" or "shipyard1_0" => 2.5f,
        "moonlight1_0" or "moonlight2_0" or "moonlight3_0" => 7f,
        _ => 5f,
    };

    /// <summary>The scene limit times the location's multiplier, rounded half to even, at least 1.</summary>
    public static int RescaledLimit(string locationKey, int sceneLimit) =>
        Math.Max(1, (int)Math.Round(LocationMultiplier(locationKey) * sceneLimit, MidpointRounding.ToEven));

    /// <summary>A template index in [0, count) other than the last one used (a range of one gives that one).</summary>
    public static int DrawOtherThan(int count, int last)
    {
        if (count <= 1) return 0;
        int index;
        do index = Rng.Range(0, count); while (index == last);
        return index;
    }

    bool CanSpawn() =>
        spawnerVisible
        && zombiesTotalOnScene < MaxMonstersOnScene
        && zSpawned < zombiesGoal + SpawnsBeyondGoal
        && Time.realtimeSinceStartup - lastSpawnedTime > periodOfSpawn
        && spawnedByThis < spawnLimit;

    bool HumanWithinReach()
    {
        if (alwaysVisible) return true;
        var human = NearestHuman(thisPos);
        return human != null && Vector3.DistanceSquared(human.Position, thisPos) < activationRadius * activationRadius;
    }

    static Transform? NearestHuman(Vector3 point) => NPCStack.getNearestHumanForZSpawner(point);

    SceneObject? Spawn()
    {
        lastSpawnedTime = Time.realtimeSinceStartup;
        spawnedByThis++;
        zombiesTotalOnScene++;
        if (spawnedByThis >= spawnLimit && SideScroller && barrier != null) barrier.SpawnerEmptiedReport();
        zSpawned++;
        var rotation = FacingMainCamera();
        var monster = spawnCreature ? CreateCreature(rotation) : CreateZombie(rotation);
        if (pView != null && pView.IsMine && pView.ViewId > 0) pView.RPC(nameof(spawnCounterIncrement), RpcTarget.Others);
        return monster;
    }

    /// <summary>The master made a spawn: every client keeps the same count, so a new master carries on from it.</summary>
    [NetRpc]
    public void spawnCounterIncrement(NetMessageInfo info)
    {
        if (info.FromController) spawnedByThis++;
    }

    [NetRpc]
    public void RPC_SetParameters(int frac, int ID, NetMessageInfo info)
    {
        if (!info.FromController) return;
        humanFraction = frac;
        humanBotID = ID;
    }

    /// <summary>Monsters come out looking towards the player's view, upright.</summary>
    Quaternion FacingMainCamera()
    {
        var camera = Camera.Main;
        if (camera == null) return Quaternion.Identity;
        var look = camera.Transform.Position - Transform.Position;
        return MathX.Euler(0f, MathF.Atan2(look.X, look.Z) * MathX.Rad2Deg, 0f);
    }

    SceneObject? CreateZombie(Quaternion rotation)
    {
        lastSpawned = DrawOtherThan(zNames.Length, lastSpawned);
        var zombie = NetSession.Current.InstantiateRoomObject(zNames[lastSpawned] + "_mob", Transform.Position, rotation);
        var manager = zombie?.GetComponent<BaseCreatureManager>();
        if (manager != null)
        {
            if (mainLight != null) manager.sunDirection = mainLight.Forward;
            if (Rng.Range(0f, 1.001f) < Constants.FastZombieChance(Constants.CurrentLocationKey())) manager.isFastZombie = true;
        }
        return zombie;
    }

    SceneObject? CreateCreature(Quaternion rotation)
    {
        lastSpawned = DrawOtherThan(creatureTypeLimiter > 0 ? creatureTypeLimiter : creatures.Length, lastSpawned);
        var name = spawnBoss ? bosses[0] : creatureOverride >= 0 ? creatures[creatureOverride] : creatures[lastSpawned];
        return NetSession.Current.InstantiateRoomObject(name, Transform.Position, rotation);
    }


    /// <summary>
    /// Where the spawned monster's body stands (the animated body carries its path planner); null once it
    /// is gone or dead: a corpse kept in view beside the spawn point must not hold the next spawn back.
    /// </summary>
    static Vector3? BodyPosition(SceneObject? monster)
    {
        if (monster == null || monster.IsDestroyed || monster.GetComponent<BaseCreatureManager>() is { isDead: true }) return null;
        var body = monster.GetComponentInChildren<RagdollControl_Lite>(true);
        return (body != null ? body.Transform : monster.Transform).Position;
    }

    IEnumerator SpawnMonster()
    {
        yield return WaitSeconds.Of(1f);
        if (!IsMasterClient()) yield break;
        if (spawnHumanBot)
        {
            if (pView != null && pView.IsMine) pView.RPC(nameof(RPC_SetParameters), RpcTarget.Others, humanFraction, humanBotID);
            CreateBotSoldier();
            yield break;
        }
        yield return WaitSeconds.Of(1f);
        yield return WaitPhysicsStep.Instance;
        while (true)
        {
            spawnerVisible = HumanWithinReach();
            if (!CanSpawn())
            {
                yield return WaitSeconds.Of(0.2f);
                yield return WaitPhysicsStep.Instance;
                continue;
            }
            var monster = Spawn();
            // Wait until it has walked off the spawn point (or is gone or dead).
            while (true)
            {
                var at = BodyPosition(monster);
                var squared = at.HasValue ? Vector3.DistanceSquared(at.Value, thisPos) : 10f;
                if (squared >= WalkAwayDistance * WalkAwayDistance) break;
                yield return WaitSeconds.Of(0.5f);
            }
            if (spawnOnce)
            {
                Destroy(GameObject, 1f);
                yield break;
            }
            yield return WaitPhysicsStep.Instance;
        }
    }

    /// <summary>A bot soldier of a freshly drawn appearance, owned by this client, for the spawner's faction and player id.</summary>
    void CreateBotSoldier()
    {
        var body = NetSession.Current.Instantiate(BotTemplatePrefix + Rng.Range(0, BotAppearances), Transform.Position, Quaternion.Identity);
        if (body == null) return;
        body.Transform.SetPositionAndRotation(Transform.Position, Quaternion.Identity);
        playerObj = body;
        zInput = body.GetComponent<ZPlayerInput>();
        if (zInput != null) zInput.isAI = true;
        body.GetComponent<PlayerConfigStorage>()?.Reinit(humanFraction);
        var health = body.GetComponent<AttackHandler>();
        if (health != null) health.mpPlayerID = humanBotID;
        body.SetActive(true);
        StartRoutine(ai_deathWatchdog());
    }

    /// <summary>A dead bot is taken away after 3 seconds and replaced a second later.</summary>
    IEnumerator ai_deathWatchdog()
    {
        while (zInput == null || !zInput.isDead) yield return WaitSeconds.Of(1f);
        yield return WaitSeconds.Of(3f);
        if (playerObj != null && !playerObj.IsDestroyed) NetSession.Current.Destroy(playerObj);
        yield return WaitSeconds.Of(1f);
        CreateBotSoldier();
    }

    /// <summary>Outside a room (a standalone scene) this client decides too.</summary>
    static bool IsMasterClient()
    {
        var session = NetSession.Current;
        return !session.InRoom || session.IsMasterClient;
    }
}
