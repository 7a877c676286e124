using System.Text.Json.Nodes;
using Gravelmortis.Game.Content;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Game.Tests.Menus;

public sealed class CampaignLoopTests : GameTest
{
    /// <summary>The first station's level ends within 15 simulated minutes, one way or the other (a won level includes the key search).</summary>
    const int MaxFrames = 900 * 60;
    const string FirstStation = "moonlight1_0_0";

    protected override void Cleanup() => GameContent.Register(new GameStartOptions());

    [Fact]
    public void The_first_station_is_played_from_the_menu_and_its_result_is_stored_and_shown_on_the_campaign_screen()
    {
        var run = TestWorld.Fresh();
        PrefsStore.Open(null);
        Log.ToConsole = false;
        using var log = Log.Capture();
        GameContent.Register(new GameStartOptions(Autoplay: true, Campaign: true));
        run.LoadScene(GameContent.MainMenuScene);
        var before = Stored();

        var frames = 0;
        while (CampaignAutoplay.runs.Count == 0 && !Application.QuitRequested && frames++ < MaxFrames) run.Frame();
        Assert.False(Application.QuitRequested, "the autoplay run stopped: " + string.Join(" | ", log.ErrorTexts));
        var booked = Assert.Single(CampaignAutoplay.runs);
        Assert.Equal(FirstStation, booked.Location);

        var after = Stored();
        var loc = after.spProgress[FirstStation];
        Assert.Equal(9999, loc.livesLeft);
        Assert.NotEqual(0L, loc.lastEpoch);
        if (booked.Won)
        {
            Assert.Equal((1, booked.Stars), (loc.isPassed, loc.resultStars));
            Assert.InRange(booked.Stars, 1, 3);
            Assert.Equal(1, after.spBlockProgress[0].progressChain[1]);
            Assert.Equal(before.experienceScore + booked.Experience, after.experienceScore);
            Assert.Equal(before.softCurrency + booked.Silver, after.softCurrency);
        }
        else
        {
            Assert.Equal((0, 0), (loc.isPassed, loc.resultStars));
            Assert.Equal([1, 0, 0, 0], after.spBlockProgress[0].progressChain);
            Assert.Equal((before.experienceScore, before.softCurrency), (after.experienceScore, after.softCurrency));
        }
        Assert.All(after.wConf, w => Assert.Equal(0f, w.config.degradeAmountBySession));

        // Back at the menu, the campaign screen is open again and the launch mark is cleared.
        Assert.True(run.Until(() => SceneManager.ActiveScene.BuildIndex == 0 && UiDriver.IsShown(CampaignScreen.ObjectName), 600));
        Assert.Equal(0, PrefsStore.GetInt("SPModeIsActive"));

        var report = CampaignReport.Build()!;
        Assert.Equal(FirstStation, report["runs"]![0]!["location"]!.GetValue<string>());
        Assert.Equal(after.experienceScore, report["profile"]!["experience"]!.GetValue<int>());
        Assert.Equal(loc.resultStars, report["profile"]!["stars"]![FirstStation]!.GetValue<int>());
        Assert.Empty(log.ErrorTexts);
    }

    static PlayerInstance Stored() => ProfileStorage.Decode(PrefsStore.GetString("playerClass")).player[0];
}
