using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Tests;

/// <summary>One reset of everything a test may have left behind: the engine, input, settings and the game's class-wide state.</summary>
public static class TestWorld
{
    /// <summary>A fresh, empty world driven headless; the random generator seeded so runs repeat.</summary>
    public static HeadlessRunner Fresh(int? seed = 1, float step = HeadlessRunner.DefaultStep)
    {
        _ = GameTest.Watch;
        Reset();
        if (seed.HasValue) Rng.SetSeed(seed.Value);
        return new HeadlessRunner(step);
    }

    /// <summary>A new headless game world (<see cref="GameWorld.ResetHeadless"/>) with what tests add to it.</summary>
    public static void Reset()
    {
        GameWorld.ResetHeadless();
        // No advert network unless a test installs one: an earlier test's (with its fill rate) must not serve the next.
        Platform.Ads.AdNetwork.Provider = null;
        // The settings of a game that has started before: the menu keeps them (another version's it erases).
        PrefsStore.SetInt("Version", Game.Menus.MainMenu.gameVersion);
    }
}
