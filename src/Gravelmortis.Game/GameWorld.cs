using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Menus;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Perks;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game;

/// <summary>
/// A running game: the engine with its scene, systems and registries, and the game's class-wide state
/// grouped per subsystem. The host creates one with <see cref="Reset"/>; the components' class-wide
/// names (<c>PlayerSpawn.mpRoundFinished</c>, <c>ZSpawner.zombiesGoal</c>, …) forward to the current
/// world's groups, so a new world leaves nothing of the previous one behind.
/// </summary>
public sealed class GameWorld
{
    /// <summary>The running game; before the first reset, the one the process started with.</summary>
    public static GameWorld Current { get; private set; } = new(Engine.Instance, fresh: false);

    /// <param name="fresh">New groups; else the groups that are current now (the process's first world adopts them).</param>
    GameWorld(Engine engine, bool fresh)
    {
        Engine = engine;
        Match = fresh ? new() : MatchState.Current;
        Monsters = fresh ? new() : MonsterState.Current;
        Players = fresh ? new() : PlayerState.Current;
        Guns = fresh ? new() : GunState.Current;
        Bots = fresh ? new() : BotState.Current;
        Session = fresh ? new() : SessionState.Current;
        Hud = fresh ? new() : HudState.Current;
        Menus = fresh ? new() : MenuState.Current;
        Perks = fresh ? new() : PerkState.Current;
    }

    public Engine Engine { get; }
    public MatchState Match { get; }
    public MonsterState Monsters { get; }
    public PlayerState Players { get; }
    public GunState Guns { get; }
    public BotState Bots { get; }
    public SessionState Session { get; }
    public HudState Hud { get; }
    public MenuState Menus { get; }
    public PerkState Perks { get; }

    /// <summary>The settings store of a world made beside another; null: the process's store (the host opens it).</summary>
    public PrefsFile? Prefs { get; private init; }

    /// <summary>Throws the running game away (its engine's systems are shut down) and starts an empty one.</summary>
    public static GameWorld Reset()
    {
        var world = new GameWorld(Engine.Reset(), fresh: true);
        world.MakeCurrent();
        return world;
    }

    /// <summary>
    /// A new world, and what the process shares between runs made fresh too: input, the quit flag, and an
    /// empty settings store in memory with the default key bindings. What a headless run (a test, a
    /// benchmark) starts from.
    /// </summary>
    public static GameWorld ResetHeadless()
    {
        var world = Reset();
        Input.Reset();
        Application.ResetQuit();
        PrefsStore.Open(null);
        KeyBindings.Load();
        return world;
    }

    /// <summary>A new world (<see cref="ResetHeadless"/>) driven headless, the random generator seeded so the run repeats.</summary>
    public static HeadlessRunner StartHeadless(int? seed = 1, float step = HeadlessRunner.DefaultStep)
    {
        ResetHeadless();
        if (seed.HasValue) Rng.SetSeed(seed.Value);
        return new HeadlessRunner(step);
    }

    /// <summary>
    /// A second, empty game beside the current one, with its own engine, state and in-memory settings;
    /// it runs while entered. Input and the random generator stay shared by the process.
    /// </summary>
    public static GameWorld CreateBeside() => new(Engine.CreateBeside(), fresh: true) { Prefs = new PrefsFile(null) };

    /// <summary>Makes this world the current one until the returned scope is disposed, which brings back the one before.</summary>
    public IDisposable Enter()
    {
        // What was current is taken as it is now: an engine reset without a world leaves the world's own behind.
        var before = Current;
        var engineBefore = Engine.Instance;
        var prefsBefore = PrefsStore.Current;
        MakeCurrent();
        return new Scope(() =>
        {
            before.MakeCurrent();
            Engine.Enter(engineBefore);
            PrefsStore.Use(prefsBefore);
        });
    }

    /// <summary>Shuts down a world made beside the current one.</summary>
    public void Close() => Engine.Close();

    sealed class Scope(Action leave) : IDisposable
    {
        bool left;

        public void Dispose()
        {
            if (left) return;
            left = true;
            leave();
        }
    }

    void MakeCurrent()
    {
        Current = this;
        Engine.Enter(Engine);
        if (Prefs != null) PrefsStore.Use(Prefs);
        MatchState.Current = Match;
        MonsterState.Current = Monsters;
        PlayerState.Current = Players;
        GunState.Current = Guns;
        BotState.Current = Bots;
        SessionState.Current = Session;
        HudState.Current = Hud;
        MenuState.Current = Menus;
        PerkState.Current = Perks;
    }
}
