/*
 * Proves that two game worlds in one process do not leak into each other. Statics such as
 * PlayerSpawn.instance and PrefsStore answer for the world that is entered, and leaving the using
 * block brings the first world back. The test loads a different level in each, steps them in turn,
 * scores in the first only and then compares both.
 */
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Tests.Content;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.Game.Tests.Match;

public sealed class SideBySideWorldsTests : GameTest
{
    GameWorld? second;

    /// <summary>
    /// The second world stays null if the test fails before creating it.
    /// </summary>
    protected override void Cleanup() => second?.Close();

    [Fact]
    public void Two_games_run_side_by_side_in_one_process_each_with_its_own_level_state_and_settings()
    {
        var run = LevelScene.Offline("map1", 0);
        var first = GameWorld.Current;
        second = GameWorld.CreateBeside();
        using (second.Enter())
        {
            OfflineLaunch.Prepare("map_tutor", 1);
            run.LoadScene("map_tutor");
        }

        // The frames alternate, so state carried over from one world to the other has 120 chances
        // to show before anything is checked.
        for (var frame = 0; frame < 120; frame++)
        {
            run.Frame();
            using (second.Enter()) run.Frame();
        }
        PlayerSpawn.addZomFrag(0);
        // The HUD takes up the new frag while frames run, so it is read only after these.
        run.Frames(2);

        Assert.Same(first, GameWorld.Current);
        Assert.Equal("map1", PrefsStore.GetString("locationName"));
        Assert.Equal(1, HUDProcessing.instance!.i_frags);
        var firstHost = PlayerSpawn.instance;
        var firstZombies = SceneObject.FindObjectsOfType<ZombieManager>().Length;
        using (second.Enter())
        {
            Assert.Same(second, GameWorld.Current);
            Assert.Equal("map_tutor", PrefsStore.GetString("locationName"));
            Assert.Equal(1, SceneObject.FindObjectOfType<LevelManager>()!.locationNum);
            Assert.NotSame(firstHost, PlayerSpawn.instance);
            Assert.Equal(0, HUDProcessing.instance!.i_frags);
            Assert.Equal(0, PlayerSpawn.GetPlayerFrags(0, "f_zombie"));
        }
        // Looking into the second world must not have changed what the first one sees, so the
        // values noted before entering it are compared again.
        Assert.Same(firstHost, PlayerSpawn.instance);
        Assert.Equal(firstZombies, SceneObject.FindObjectsOfType<ZombieManager>().Length);
    }
}
