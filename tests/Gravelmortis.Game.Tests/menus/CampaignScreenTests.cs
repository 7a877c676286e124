/*
 * Drives the campaign screen through its buttons and checks gifts, countdowns, locks, station
 * colours, notices and launches. Each test starts with Open, which resets the world, fixes the
 * clock, optionally saves a shaped profile and loads the scene. After that the tests either press
 * through UiDriver or change the live profile from MenuConfig.Find, and compare the widgets with
 * the profile saved in the prefs. Gifts and expired blocks are handled when the tiles are shown,
 * so ReopenTiles is the step that triggers them.
 */
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Menus;
using Gravelmortis.Game.Tests.Content;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Game.Tests.Menus;

public sealed class CampaignScreenTests : GameTest
{
    /// <summary>
    /// Clock start in Unix seconds. Being fixed, it lets the tests compare stored start times
    /// exactly.
    /// </summary>
    const long Now = 1_800_000_000;
    /// <summary>
    /// Set by Open, so a test must call Open before it uses this or ReopenTiles.
    /// </summary>
    HeadlessRunner run = null!;

    /// <summary>The campaign scene over a profile the test shaped first (it is stored, then loaded by the screen's service).</summary>
    PlayerConfigStorage Open(Action<PlayerConfigStorage>? shape = null)
    {
        run = LevelScene.Fresh();
        // Must come before shape runs, since a shaping step may stamp a station's start time from
        // this clock.
        Engine.Clock.UnixEpochAtStart = Now;
        if (shape != null)
        {
            // A temporary component carries the shaped profile. Without the save below, the scene
            // would load a profile lacking these changes.
            var setup = new SceneObject("Setup").AddComponent<PlayerConfigStorage>();
            shape(setup);
            setup.SavePlayerConfig("test");
        }
        run.LoadScene(CampaignScene.SceneName);
        // Looked up after the load, so the caller gets the screen's own storage and not the one
        // used for shaping.
        return MenuConfig.Find()!;
    }

    static PlayerInstance Stored() => ProfileStorage.Decode(PrefsStore.GetString("playerClass")).player[0];
    static LevelStartBlocks Tile(int block) => SceneObject.FindObjectsOfType<LevelStartBlocks>().Single(t => t.blockIdx == block);
    /// <summary>
    /// Inactive objects are included because tests use the station view before a block has been
    /// opened.
    /// </summary>
    static LevelStartSP Stations => SceneObject.FindObjectOfType<LevelStartSP>(includeInactive: true)!;
    static InfoWindow2Handler Notice => SceneObject.FindObjectOfType<InfoWindow2Handler>(includeInactive: true)!;
    static bool[] Checks(int block) => Tile(block).giftCheckmarks.Select(c => c.GameObject.ActiveSelf).ToArray();

    /// <summary>
    /// Goes into block 0 and back so that its tile is shown again, then runs a frame. Close an open
    /// gift window first, as the tests do.
    /// </summary>
    void ReopenTiles()
    {
        UiDriver.Press(CampaignScreen.StartBlockButton(0));
        UiDriver.Press(CampaignScreen.BackButton);
        run.Frame();
    }

    [Fact]
    public void Each_gift_tier_is_handed_out_once_when_the_tile_is_shown_and_a_skipped_tier_never()
    {
        var medkits = 0;
        Open(p =>
        {
            // Counted inside the shaping step, before the screen opens, because opening it already
            // hands out the gift.
            medkits = p.getItemByName("med0").pcs;
            p.SP_SetLocStars("moonlight1_0_0", 3);
        });

        var stored = Stored();
        // Three stars in block 0 reach the first tier, whose reward is entry 0 of the block's
        // list.
        Assert.Equal(medkits + PlayerClass.blocksReward[0][0].amount, stored.items[stored.itemsD["med0"]].pcs);
        Assert.True(stored.items[stored.itemsD["med0"]].en);
        Assert.Equal([true, false, false], Checks(0));
        Assert.Equal("Received", UiDriver.TextOf("t_GiftWindowCaption"));
        Assert.Equal(PlayerClass.blocksReward[0][0].amount + "x " + LocalizationTable.Get("giftBlock0_1", 0), UiDriver.TextOf("t_GiftText"));
        UiDriver.Press(CampaignScreen.CloseGiftButton);

        // The same three stars shown again must neither add medkits nor open the gift window.
        ReopenTiles();
        Assert.Equal(medkits + PlayerClass.blocksReward[0][0].amount, Stored().items[stored.itemsD["med0"]].pcs);
        Assert.False(UiDriver.IsShown("GiftWindow"));

        // From 3 to 9 stars at once: only the top gift, silver.
        var config = MenuConfig.Find()!;
        // Read before the new stars are set, so the difference below is the top gift alone.
        var silver = config.softCurrency;
        config.SP_SetLocStars("moonlight2_0_0", 3);
        config.SP_SetLocStars("moonlight3_0_0", 3);
        ReopenTiles();
        Assert.Equal(silver + PlayerClass.blocksReward[0][2].amount, Stored().softCurrency);
        // The middle tier is ticked as well although its gift was passed over. That tick keeps it
        // from being paid later, which the next reopening confirms.
        Assert.Equal([true, true, true], Checks(0));
        UiDriver.Press(CampaignScreen.CloseGiftButton);
        ReopenTiles();
        Assert.Equal(silver + PlayerClass.blocksReward[0][2].amount, Stored().softCurrency);

        // Information only: the gift window of a tier grants nothing.
        UiDriver.Press("Gift0_1");
        Assert.Equal("Reward", UiDriver.TextOf("t_GiftWindowCaption"));
        Assert.Equal(silver + PlayerClass.blocksReward[0][2].amount, Stored().softCurrency);
    }

    [Fact]
    public void The_event_countdown_shows_hours_unwrapped_and_a_block_past_its_period_starts_over()
    {
        Open(p =>
        {
            p.SP_setLocBeginTimeOnce("moonlight1_0_0");
            p.SP_SetLocPassed("moonlight1_0_0");
            p.SP_SetLocStars("moonlight1_0_0", 2);
        });
        // The block's period starts with the time stamped on its station, here the clock's start.
        Assert.Equal(Now, MenuConfig.Find()!.SP_getBlockBeginTime(0));
        // Jumps an hour ahead, then lets 1.1 seconds run so the text is redrawn. One whole second
        // of that counts, hence 3601 below.
        Engine.Clock.UnixOffset = 3600;
        run.RealSeconds(1.1);
        Assert.Equal(LevelStartBlocks.CountdownText(PlayerClass.SP_EventPeriod - 3601), Tile(0).countdown!.Value);
        // Seven days less an hour are 601,200 seconds, or 167 hours. The hours run past 24 instead
        // of turning into days.
        Assert.Equal("167:00:00", LevelStartBlocks.CountdownText(7 * 24 * 3600 - 3600));
        Assert.Equal("--:--:--", Tile(1).countdown!.Value);
        Assert.Equal(2f, Tile(0).blockProgress!.Value);

        // Ten seconds past the period. The block is flushed when its tile is shown again, so the
        // log is captured before reopening.
        Engine.Clock.UnixOffset = PlayerClass.SP_EventPeriod + 10;
        using var log = Log.Capture();
        ReopenTiles();

        Assert.Contains("FLUSH block progress, block: 0", log.Texts);
        var stored = Stored();
        Assert.Equal((0, 0, 0L), (stored.spProgress["moonlight1_0_0"].isPassed, stored.spProgress["moonlight1_0_0"].resultStars, stored.spProgress["moonlight1_0_0"].lastEpoch));
        // A flush closes the later stations but leaves the first open, so the block can be started
        // again.
        Assert.Equal([1, 0, 0, 0], stored.spBlockProgress[0].progressChain);
        Assert.Equal("--:--:--", Tile(0).countdown!.Value);
        Assert.Equal(0f, Tile(0).blockProgress!.Value);
    }

    [Fact]
    public void A_block_locked_by_level_shows_the_level_and_its_badge_and_no_way_in()
    {
        Open();
        var tile = Tile(1);

        Assert.False(tile.startBtn!.GameObject.ActiveSelf);
        Assert.False(UiDriver.CanPress(CampaignScreen.StartBlockButton(1)));
        Assert.True(tile.lockBadge!.Transform.Parent!.GameObject.ActiveSelf);
        // The expected level comes from the default configuration, so the test follows a change of
        // the limit.
        Assert.Equal(new JSONconfig().SP_Block2LevelLimit.ToString(), tile.lockLevel!.Value);
        Assert.Equal(tile.lockLevel.Value, tile.lockBadge.Transform.Find("BadgeLevel")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(0f, tile.blockProgress!.Value);
        Assert.Same(tile.lockedSprite, tile.iconImage!.Sprite);
    }

    [Fact]
    public void Stations_are_coloured_by_state_and_the_last_open_one_is_current_unless_passed_with_three_stars()
    {
        Open();
        UiDriver.Press(CampaignScreen.StartBlockButton(0));
        var sp = Stations;
        // The current station fades, which changes its alpha, so the alpha is evened out before
        // the colours are compared.
        Assert.Equal(sp.currColor, sp.stationImg[0].Color.WithAlpha(sp.currColor.A));
        Assert.True(Fade(sp, 0).IsRunning);
        // Stations 0, 1, 2 and 9 make up block 0. Those not yet open get the partial colour, while
        // stations of other blocks get the disabled one.
        Assert.All(new[] { 1, 2, 9 }, i => Assert.Equal(sp.availPartialColor, sp.stationImg[i].Color));
        Assert.All(new[] { 1, 2, 9 }, i => Assert.False(UiDriver.CanPress(CampaignScreen.StationButton(i))));
        Assert.All(new[] { 3, 4, 5, 6, 7, 8, 10 }, i => Assert.Equal(sp.disColor, sp.stationImg[i].Color));

        var config = MenuConfig.Find()!;
        // Passing the whole block opens all four stations. Three stars on the last and two on the
        // first then separate the pass colour from the merely available one.
        foreach (var sid in CampaignLayout.BlockIndexes[0]) config.SP_SetLocPassed(sid);
        config.SP_SetLocStars("asylum_0_0", 3);
        config.SP_SetLocStars("moonlight1_0_0", 2);
        // Draws the block again, since the view was opened before the profile changed.
        sp.ActivateBlock(0);

        Assert.Equal(sp.passColor, sp.stationImg[9].Color.WithAlpha(sp.passColor.A));
        Assert.True(Fade(sp, 9).IsRunning, "the last open station is current, whatever its colour");
        Assert.All(new[] { 0, 1, 2 }, i => Assert.Equal(sp.availColor, sp.stationImg[i].Color));
        Assert.False(Fade(sp, 0).IsRunning);
        Assert.All(new[] { 0, 1, 2, 9 }, i => Assert.True(UiDriver.CanPress(CampaignScreen.StationButton(i))));
    }

    /// <summary>
    /// Inactive children are included so that a station without a running fade can be checked too.
    /// </summary>
    static StationFade Fade(LevelStartSP sp, int station) => sp.stationImg[station].GameObject.GetComponentInChildren<StationFade>(includeInactive: true)!;

    [Fact]
    public void A_station_window_shows_name_attempts_mission_and_stars()
    {
        Open(p => p.SP_SetLocStars("moonlight1_0_0", 2));
        UiDriver.Press(CampaignScreen.StartBlockButton(0));
        UiDriver.Press(CampaignScreen.StationButton(0));

        Assert.Equal("MOONLIGHT 1", UiDriver.TextOf("LocName"));
        Assert.Equal("Attempts remaining: 9999", UiDriver.TextOf("Attempts"));
        Assert.Equal("Clearing moonlight 1", UiDriver.TextOf("LocDescription"));
        Assert.Equal([StarSprites.Filled, StarSprites.Filled, StarSprites.Empty], Stations.Stars.Select(s => s.Sprite));
    }

    [Fact]
    public void A_closed_station_or_one_without_attempts_shows_its_notice_and_launches_nothing()
    {
        Open(p =>
        {
            // The entry is taken out, changed and put back, so the change reaches the profile even
            // if the dictionary hands out a copy.
            var loc = p.pClass.player[p.pClass.pIdx].spProgress["moonlight1_0_0"];
            loc.livesLeft = 0;
            p.pClass.player[p.pClass.pIdx].spProgress["moonlight1_0_0"] = loc;
        });
        using var log = Log.Capture();

        // Called directly because the button of a closed station can't be pressed. The argument
        // names the second station of block 0.
        Stations.StartLocationMetro(CampaignLayout.StationArgument(0, 1));
        Assert.Contains("Cannot enter stage moonlight2_0_0: previous stage not completed.", log.Texts);
        Assert.Equal("FAILED", Notice.text!.Value);

        // The first station is open, so its window can be reached. With no attempts left, the
        // refusal comes at the play button.
        UiDriver.Press(CampaignScreen.StartBlockButton(0));
        UiDriver.Press(CampaignScreen.StationButton(0));
        UiDriver.Press(CampaignScreen.PlayButton);
        Assert.Equal("Attempts expired", Notice.text!.Value);
        Assert.True(Notice.IsShown);
        // Gives a wrongly started launch time to show itself before the scene and the flag are
        // checked.
        run.RealSeconds(2);
        Assert.Equal(CampaignScene.SceneName, SceneManager.ActiveScene.Name);
        Assert.NotEqual(333, PrefsStore.GetInt("SPModeIsActive"));
        Assert.False(UiDriver.IsShown("LoadingScreen"));
    }

    [Fact]
    public void Launching_an_open_station_marks_the_campaign_and_loads_its_level_behind_the_loading_screen()
    {
        Open();
        UiDriver.Press(CampaignScreen.StartBlockButton(0));
        UiDriver.Press(CampaignScreen.StationButton(0));
        UiDriver.Press(CampaignScreen.PlayButton);

        // The sid is stored whole and also split: "moonlight1_0_0" gives the level name
        // "moonlight1" and the number 0.
        Assert.Equal((333, "moonlight1_0_0", "moonlight1", 0), (PrefsStore.GetInt("SPModeIsActive"), PrefsStore.GetString("locationSP_sid"), PrefsStore.GetString("locationName"), PrefsStore.GetInt("locationNum")));
        // The start time is saved at launch, before the level loads, so the block's countdown runs
        // whatever the outcome.
        Assert.Equal(Now, Stored().spProgress["moonlight1_0_0"].lastEpoch);
        Assert.True(UiDriver.IsShown("LoadingScreen"));
        Assert.True(run.Until(() => SceneManager.ActiveScene.Name == "moonlight1", 600), "the level loads after the loading screen");
        Assert.True(Platform.Net.NetSession.Current.OfflineMode);
    }

    [Fact]
    public void An_invalid_location_is_logged_and_ignored()
    {
        Open();
        // Launch is called with no station chosen, and its message then carries "noll". The second
        // call passes an argument that can't be read as a station.
        ExpectError("Launch called with invalid locSid: noll");
        ExpectError("LevelStartSP: bad station argument");
        using var log = Log.Capture();
        Stations.Launch();
        Stations.StartLocationMetro("nonsense");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text == "Launch called with invalid locSid: noll");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("LevelStartSP: bad station argument"));
        Assert.Equal(CampaignScene.SceneName, SceneManager.ActiveScene.Name);
    }
}
