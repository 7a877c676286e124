/*
 * Plays the two-kill desert level to its end, won or lost, and compares what the results panel
 * shows with what its buttons write to the saved profile. Finish prepares the campaign flags,
 * weapon wear and health, waits for the round to end and hands over the panel. Each level test
 * then books through the save button, the retry button or SaveSPResults, and reads the profile
 * back with Stored. The health bands behind the stars are checked separately, without a level.
 */
using Gravelmortis.Game.Weapons;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Menus;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Tests.Hud;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.Game.Tests.Menus;

public sealed class CampaignResultsTests : GameTest
{
    /// <summary>
    /// Key of the station in spProgress. Its scene is "desert2", and passing it sets entry 2 in the
    /// progress chain of block 1.
    /// </summary>
    const string Sid = "desert2_0_1";

    /// <summary>The keyless desert level launched as a campaign station, with the player's weapon worn and health set; it ends once the goal is killed, or at no health.</summary>
    static (HudScene Scene, MPStatPanelSingle Panel, PlayerConfigStorage Body) Finish(float healthPercent, bool win)
    {
        var scene = HudScene.Offline("desert2", goal: 2);
        // 333 is the value a launch from the campaign screen writes. Without it the booking skips
        // station progress and grants rewards alone.
        PrefsStore.SetInt("SPModeIsActive", 333);
        PrefsStore.SetString("locationSP_sid", Sid);
        var body = scene.Hud.Transform.Root.GameObject.GetComponent<PlayerConfigStorage>()!;
        var pri = body.wConf_GETi(body.pClass.player[body.pClass.pIdx].priWeapon);
        // Stored wear of 0.08 plus 0.05 from this session would make 0.13, so the booked 0.1 shows
        // the limit at work.
        body.pClass.player[body.pClass.pIdx].wConf[pri].config.degradeAmountPersistent = 0.08f;
        body.wConf_SetDegradeTemp(pri, 0.05f);
        var health = scene.Hud.Transform.Root.GameObject.GetComponent<AttackHandler>()!;
        // Health decides both outcomes: 60 percent of maxHp falls in the two-star band, and 0
        // loses the level without a kill.
        health.hp = health.maxHp * healthPercent / 100f;
        health.refreshArmorHealth();
        // Two kills meet the goal of 2. The wait that follows allows 840 frames for a win and 960
        // for a loss.
        if (win) scene.Kill(2);
        // The results stop the game's clock, so the wait for them counts frames.
        Assert.True(scene.Run.Until(() => PlayerSpawn.mpRoundFinished, (win ? 14 : 16) * 60));
        var panel = MPStatPanelSingle.instance;
        Assert.NotNull(panel);
        Assert.True(panel.IsActiveAndEnabled, "the results are shown at the end");
        return (scene, panel, body);
    }

    /// <summary>
    /// Decodes the saved string on each call, so changes that were not saved don't show up here.
    /// </summary>
    static PlayerInstance Stored() => ProfileStorage.Decode(PrefsStore.GetString("playerClass")).player[0];

    [Fact]
    public void A_won_level_shows_its_numbers_and_books_stars_rewards_progress_and_wear_once()
    {
        var (scene, panel, body) = Finish(healthPercent: 60f, win: true);
        // Taken after the round has ended but before a button is pressed, so the differences below
        // come from the booking alone.
        var before = Stored();

        Assert.Equal(2, panel.starsResult);
        Assert.Equal([StarSprites.Filled, StarSprites.Filled, StarSprites.Empty], panel.stars.Select(s => s.Sprite));
        Assert.True(panel.singleSuccessCaption!.GameObject.ActiveSelf);
        Assert.False(panel.singleFailCaption!.GameObject.ActiveSelf);
        Assert.Equal("2", panel.zombieFrags!.Value);
        Assert.Equal(2 * PlayerClass.SP_expPerZombieFrag + " ", panel.roundExp!.Value);
        Assert.Equal((2 * PlayerClass.SP_silverPerZombieFrag).ToString(), panel.roundRev!.Value);
        // The session's wear of 0.05 reads as 50.0%, because the limit of 0.1 counts as fully
        // worn.
        Assert.Equal("m-gun: -50.0%", panel.weaponPriDegrade!.Value);
        Assert.Matches(@"^\d\d:\d\d$", panel.totalTime!.Value);
        Assert.False(panel.retryButton!.GameObject.ActiveSelf);
        Assert.False(panel.reached!.GameObject.ActiveSelf);

        // Redraws the panel by its flag and by the static call. Neither may book, so the stored
        // experience must not move.
        panel.refreshTrigger = true;
        scene.Run.Frame();
        MPStatPanelSingle.refreshMPStat();
        Assert.Equal(before.experienceScore, Stored().experienceScore);

        // Pressed twice on purpose: the sums and counters below must rise by one booking, not two.
        panel.saveButton!.OnClick.Invoke();
        panel.saveButton.OnClick.Invoke();
        var after = Stored();
        var loc = after.spProgress[Sid];
        Assert.Equal((1, 2, 9999), (loc.isPassed, loc.resultStars, loc.livesLeft));
        Assert.Equal(1, after.spBlockProgress[1].progressChain[2]);
        Assert.Equal(before.experienceScore + 2 * PlayerClass.SP_expPerZombieFrag, after.experienceScore);
        Assert.Equal(before.softCurrency + 2 * PlayerClass.SP_silverPerZombieFrag, after.softCurrency);
        var pri = after.wConf.Single(w => w.name == after.priWeapon).config;
        Assert.Equal((0.1f, 0f), (pri.degradeAmountPersistent, pri.degradeAmountBySession), new FloatPair());
        Assert.Equal((1, 1), (PrefsStore.GetInt("levelCompletedForADS"), PrefsStore.GetInt("levelCompletedForRate")));

        // A shot between the booking and the menu (the gun fires by itself at what is under the crosshair) adds no wear.
        body.GetComponent<WeaponManager>()!.weaponDegradeCollect(body.wConf_GETi(after.priWeapon), 0.05f, save: true);
        Assert.Equal(0f, Stored().wConf.Single(w => w.name == after.priWeapon).config.degradeAmountBySession);

        // Saving also leaves the level: a few frames later the scene with build index 0 is active.
        scene.Run.Frames(3);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_lost_level_shows_what_was_reached_and_books_only_the_attempt_and_the_wear()
    {
        var (scene, panel, _) = Finish(healthPercent: 0f, win: false);
        var before = Stored();

        Assert.True(panel.singleFailCaption!.GameObject.ActiveSelf);
        Assert.Equal(0, panel.starsResult);
        Assert.All(panel.stars, s => Assert.Same(StarSprites.Empty, s.Sprite));
        Assert.Equal("Reached 0 of 2 kills", panel.reached!.Value);
        Assert.True(panel.reached.GameObject.ActiveSelf);
        Assert.Equal(("0 ", "0"), (panel.roundExp!.Value, panel.roundRev!.Value));
        Assert.True(panel.retryButton!.GameObject.ActiveSelf);

        // Retry books the attempt before it restarts, so the profile can be read right after the
        // click.
        panel.retryButton.OnClick.Invoke();
        var after = Stored();
        Assert.Equal((0, 0, 9999), (after.spProgress[Sid].isPassed, after.spProgress[Sid].resultStars, after.spProgress[Sid].livesLeft));
        Assert.Equal((before.experienceScore, before.softCurrency), (after.experienceScore, after.softCurrency));
        // A loss wears the weapon too: 0.08 goes up to the limit of 0.1, compared to four
        // decimals.
        Assert.Equal(0.1f, after.wConf.Single(w => w.name == after.priWeapon).config.degradeAmountPersistent, 4);

        // Retry starts the same level again, with a fresh round.
        Assert.True(scene.Run.Until(() => HUDProcessing.instance is { finishOnce: true } hud && hud != scene.Hud, 600));
        // The name is the same before and after a retry. The wait for a different HUD instance is
        // what proves the restart.
        Assert.Equal("desert2", SceneManager.ActiveScene.Name);
        Assert.False(PlayerSpawn.mpRoundFinished);
    }

    [Fact]
    public void A_level_not_launched_from_the_campaign_books_rewards_but_no_progress()
    {
        // The flag is cleared after the level has ended while the station's sid stays set, so the
        // flag at booking time decides whether progress is written.
        var (_, panel, _) = Finish(healthPercent: 100f, win: true);
        PrefsStore.SetInt("SPModeIsActive", 0);
        using var log = Log.Capture();

        panel.SaveSPResults();

        Assert.Equal(0, Stored().spProgress[Sid].isPassed);
        Assert.Contains("MPStatPanelSingle: not a campaign level; only the rewards are booked", log.Texts);
    }

    /// <summary>
    /// Each upper edge belongs to the lower band: 75 gives 2 stars and 75.01 gives 3. Even 0 health
    /// rates 1 star, so the zero stars of a lost level don't come from this function.
    /// </summary>
    [Theory]
    [InlineData(100f, 3)]
    [InlineData(75.01f, 3)]
    [InlineData(75f, 2)]
    [InlineData(40.01f, 2)]
    [InlineData(40f, 1)]
    [InlineData(0f, 1)]
    public void Stars_follow_the_health_left_with_the_band_edges_in_the_lower_band(float health, int stars) =>
        Assert.Equal(stars, StarRating.ForHealth(health));

    /// <summary>
    /// Tuples compare floats exactly by default. This allows a difference below 0.00001 in each
    /// part, enough to absorb rounding in the wear sums.
    /// </summary>
    sealed class FloatPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f;
        /// <summary>
        /// Values within the tolerance count as equal yet could hash differently, so one constant
        /// hash keeps the two methods consistent.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }
}
