using System.Numerics;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Showcase;

/// <summary>
/// The real horde in a level, for judging and measuring the window with the whole game running: the city
/// streets played offline, the local soldier with seven bot soldiers beside him, and two hundred zombies of
/// the four kinds coming at them from a ring round the start, topped up as they fall.
/// </summary>
public static class HordeAiScene
{
    public const string SceneName = "horde-ai";
    public const string Level = "map1";
    public const int Zombies = 200;
    public const int Bots = 7;

    public static void Register() => SceneRegistry.Register(SceneName, () => new SceneObject("HordeDirector").AddComponent<HordeDirector>());
}

/// <summary>Starts the level, then brings the bots and keeps the horde at full strength while the level runs.</summary>
public sealed class HordeDirector : Component
{
    const float RingInner = 12f;
    const float RingOuter = 45f;
    const float BotCircle = 3f;
    /// <summary>A few a frame, as spawners bring them, so their half-second decisions spread out.</summary>
    const int ZombiesPerFrame = 7;
    static readonly string[] ZombieTemplates = ["ZMan_mult_mob", "ZFat_mult_mob", "ZSoldier_mult_mob", "ZWoman_mult_mob"];

    readonly List<ZombieManager> horde = new();
    bool levelStarted;
    bool botsSent;
    int spawned;

    protected override void Start()
    {
        SceneObject.DontDestroyOnLoad(GameObject);
        // A measure of the running game: no first-start help or objective may hold the horde still.
        GameContent.StartOptions = GameContent.StartOptions with { Briefing = false };
        OfflineLaunch.Start(HordeAiScene.Level, 0);
    }

    protected override void Update()
    {
        var scene = SceneManager.ActiveScene.Name;
        if (scene == HordeAiScene.Level) levelStarted = true;
        else
        {
            // Left for the menu or another level: the showcase is over.
            if (levelStarted) Destroy(GameObject);
            return;
        }
        if (PlayerSpawn.instance?.playerObj is not { } player) return;
        var centre = player.Transform.Position;
        if (!botsSent)
        {
            botsSent = true;
            for (var i = 0; i < HordeAiScene.Bots; i++) SendBot(i, centre);
        }
        horde.RemoveAll(static z => z.IsDestroyed || z.isDead);
        for (var i = 0; i < ZombiesPerFrame && horde.Count < HordeAiScene.Zombies; i++) SpawnZombie(centre);
    }

    static void SendBot(int index, Vector3 centre)
    {
        var angle = index * MathF.Tau / HordeAiScene.Bots;
        var at = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * BotCircle;
        var spawner = NetSession.Current.InstantiateRoomObject(PlayerSpawn.BotSpawnerTemplate, at, Quaternion.Identity);
        if (spawner?.GetComponent<ZSpawner>() is not { } bot) return;
        bot.humanFraction = 0;
        bot.humanBotID = index + 1;
        spawner.SetActive(true);
    }

    void SpawnZombie(Vector3 centre)
    {
        var angle = Rng.Range(0f, 360f) * MathX.Deg2Rad;
        var distance = Rng.Range(RingInner, RingOuter);
        var at = centre + new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
        var zombie = Templates.Instantiate(ZombieTemplates[spawned % ZombieTemplates.Length], at, Quaternion.Identity);
        var manager = zombie.GetComponent<ZombieManager>();
        spawned++;
        if (manager == null) return;
        manager.isFastZombie = spawned % 5 == 0;
        manager.fakeChance = -1;
        horde.Add(manager);
    }
}
