/*
 * Checks the state a HUD starts in and the windows that open by themselves when a level loads. The
 * first test uses the prepared HudScene, where the briefing stays out of the way; the others load
 * the level themselves with the briefing on. There the stored FirstTimeLaunch value decides
 * whether the help comes first, so it must be written before LoadScene.
 */
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Tests.Content;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.Game.Tests.Hud;

public sealed class HudStartTests : GameTest
{
    [Fact]
    public void Only_the_local_players_body_shows_a_hud_and_it_starts_single_player()
    {
        var scene = HudScene.Offline();
        var hud = scene.Hud;

        Assert.Same(PlayerSpawn.instance!.playerObj, hud.Transform.Root.GameObject);
        Assert.Same(PlayerSpawn.instance, hud.playerSpawner);
        Assert.Single(SceneObject.FindObjectsOfType<HUDProcessing>());
        Assert.Same(hud.spFinishScreen, hud.finishScreen);
        Assert.True(hud.spPanel!.ActiveSelf);
        Assert.False(hud.mpPanel!.ActiveSelf);
        Assert.False(hud.finishScreen!.ActiveSelf);
        // Health grows by one gain for each level above the first, so a level 1 player has just
        // the base.
        Assert.Equal(PlayerClass.playerHPbase + PlayerClass.playerHPByLevelGain * (hud.Transform.Root.GameObject.GetComponent<PlayerConfigStorage>()!.getCurrentLevel() - 1), hud.maxHealth);
        Assert.Equal(hud.maxHealth, hud.f_health);
        Assert.False(HUDProcessing.keyPickedUp);
    }

    [Fact]
    public void The_objective_opens_after_a_second_with_the_campaign_text_and_closes_after_ten()
    {
        var run = LevelScene.Fresh(briefing: true);
        PrefsStore.SetInt("FirstTimeLaunch", 1);
        // Any key of the table stands for the campaign location's name.
        PrefsStore.SetString("locationSP_sid", "s_enemyExpected");
        OfflineLaunch.Prepare("map1", 0);
        run.LoadScene("map1");
        var hud = HUDProcessing.instance!;
        // The goal can still be set after loading, since the objective's text is put together only
        // when the window opens a second later.
        Gravelmortis.Game.Monsters.ZSpawner.zombiesGoal = 12;

        Assert.False(hud.startMenu!.ActiveSelf);
        // The open objective stops the clock, so the wait for it counts frames.
        Assert.True(run.Until(() => hud.startMenu.ActiveSelf, 70));
        Assert.Equal(LocalizationTable.Get("s_enemyExpected", 0) + "\n\n" + LocalizationTable.Get("s_enemyExpected", 0) + "12", hud.objectiveText!.Value);

        // The objective holds the game's clock: its ten seconds are real ones.
        run.RealSeconds(10);
        Assert.False(hud.startMenu.ActiveSelf);
    }

    [Fact]
    public void The_first_level_ever_shows_the_help_once()
    {
        var run = LevelScene.Fresh(briefing: true);
        OfflineLaunch.Prepare("map1", 0);
        run.LoadScene("map1");

        Assert.True(HUDProcessing.instance!.helpScreen!.ActiveSelf);
        Assert.Equal(1, PrefsStore.GetInt("FirstTimeLaunch"));

        // The first load stored FirstTimeLaunch as 1, and the second load reads it and leaves the
        // help closed.
        run.LoadScene("map1");
        Assert.False(HUDProcessing.instance!.helpScreen!.ActiveSelf);
    }
}
