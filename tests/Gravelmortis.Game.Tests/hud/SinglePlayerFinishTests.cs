/*
 * Plays offline levels through HudScene and checks how HUDProcessing ends them: won, lost or not
 * at all. Each test picks a kill goal, lets game time run past the HUD's check of the kills, then
 * reads the HUD's flags, the static result in PlayerSpawn and the stored currentLocationResult,
 * where 2 goes with the win and -1 with the death.
 */
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Game.Tests.Hud;

public sealed class SinglePlayerFinishTests : GameTest
{
    [Fact]
    public void A_level_with_a_kill_goal_of_0_never_finishes_as_won()
    {
        var scene = HudScene.Offline(goal: 0);

        scene.Run.GameSeconds(30);

        // finishOnce stays true until the level finishes, so true after 30 seconds means that no
        // finish has run.
        Assert.True(scene.Hud.finishOnce);
        Assert.False(scene.Hud.keySpawned);
        Assert.False(PlayerSpawn.mpRoundFinished);
        Assert.False(PrefsStore.HasKey("currentLocationResult"));
    }

    [Fact]
    public void Dying_after_the_goal_but_before_the_key_loses_the_level()
    {
        var scene = HudScene.Offline(goal: 2);
        scene.Kill(2);
        scene.Run.GameSeconds(11);
        Assert.True(scene.Hud.keySpawned);
        Assert.False(HUDProcessing.keyPickedUp);

        var health = scene.Hud.Transform.Root.GameObject.GetComponent<AttackHandler>()!;
        health.hp = 0f;
        // The new hp goes through refreshArmorHealth, and one frame later the HUD's own f_health
        // reads 0.
        health.refreshArmorHealth();
        scene.Run.Frame();
        Assert.Equal(0f, scene.Hud.f_health);
        scene.Run.GameSeconds(1.1);

        Assert.False(scene.Hud.finishOnce);
        Assert.False(PlayerSpawn.spResult);
        Assert.Equal(-1, PrefsStore.GetInt("currentLocationResult"));
        // The loss is stored before the match is marked finished; that flag follows within the 300
        // frames allowed below.
        Assert.False(PlayerSpawn.mpRoundFinished);
        // The results open and the game waits behind them.
        Assert.True(scene.Run.Until(() => PlayerSpawn.mpRoundFinished, 5 * 60));
        Assert.True(scene.Hud.finishScreen!.ActiveSelf);
        Assert.Equal(HUDProcessing.LostTitle, Title(scene.Hud));
        Assert.True(scene.Hud.fightHeld);

        // A key found now changes nothing.
        HUDProcessing.keyPickedUp = true;
        scene.Run.RealSeconds(2);
        Assert.False(PlayerSpawn.spResult);
    }

    [Theory]
    [InlineData("desert2")]
    [InlineData("shipyard1")]
    public void Desert_and_shipyard_levels_are_won_without_a_key_in_the_check_that_sees_the_goal(string level)
    {
        var scene = HudScene.Offline(level, goal: 2);
        using var log = Log.Capture();
        scene.Kill(2);

        scene.Run.GameSeconds(10.05);

        Assert.True(PlayerSpawn.spResult);
        Assert.False(scene.Hud.finishOnce);
        Assert.Equal(2, PrefsStore.GetInt("currentLocationResult"));
        Assert.Contains("HUDProcessing: Level excluded from key system. Auto-completing search phase.", log.Texts);
        Assert.Null(SceneObject.FindObjectOfType<LevelKeyGlow>());
        // The finish screen stops the clock, so the wait for it is counted in frames.
        Assert.True(scene.Run.Until(() => PlayerSpawn.mpRoundFinished, 4 * 60));
        Assert.Equal(HUDProcessing.WonTitle, Title(scene.Hud));
    }

    [Fact]
    public void The_level_ends_lost_without_a_sound_when_the_match_is_marked_over_short_of_the_goal()
    {
        var scene = HudScene.Offline(goal: 5);
        scene.Kill(1);
        // Set before the first check of the kills, with 1 of 5 done. This ending stores no
        // location result, whereas a death stores -1.
        PlayerSpawn.mpRoundFinished = true;

        scene.Run.GameSeconds(11);

        Assert.False(scene.Hud.finishOnce);
        Assert.False(PlayerSpawn.spResult);
        Assert.False(PrefsStore.HasKey("currentLocationResult"));
    }

    /// <summary>
    /// Call this only once the finish screen exists: a missing screen, title object or Text ends in
    /// a null reference, not an empty title.
    /// </summary>
    static string Title(HUDProcessing hud) => hud.finishScreen!.Transform.FindDeep(HUDProcessing.FinishTitleName)!.GameObject.GetComponent<Text>()!.Value;
}
