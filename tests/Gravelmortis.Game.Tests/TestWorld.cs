using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Perks;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Tests;

/// <summary>One reset of everything a test may have left behind: the engine, input, settings and the game's class-wide state.</summary>
public static class TestWorld
{
    /// <summary>A fresh, empty world driven headless; the random generator seeded so runs repeat.</summary>
    public static HeadlessRunner Fresh(int? seed = 1)
    {
        _ = GameTest.Watch;
        Reset();
        return HeadlessRunner.Fresh(seed: seed);
    }

    public static void Reset()
    {
        Engine.Reset();
        PlatformInput.Reset();
        Application.ResetQuit();
        PrefsStore.Open(null);
        PerksProcessor.ResetSwitches();
        PlayerSpawn.mpRoundFinished = false;
        PlayerSpawn.chatLog.Clear();
        PlayerConfigStorage.currentPlayerLevel = 0;
        ZombiePlayMakerAction.lastShootTime = 0f;
        ZombiePlayMakerAction.lastShootPlace = Vector3.Zero;
        ZSpawner.zombiesGoal = ZSpawner.zSpawned = ZSpawner.zombiesTotalOnScene = ZSpawner.zombiesTotalInViewport = 0;
        NPCStack.Clear();
    }
}
