using System.Globalization;
using Gravelmortis.Game.Content;
using Gravelmortis.Game.Content.Menu;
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
    /// <summary>A level of the first station ends within 15 simulated minutes, one way or the other (a won level includes the key search).</summary>
    const int MaxFramesPerRun = 900 * 60;
    /// <summary>
    /// The run is seeded, so it repeats (on any machine); whether the autopilot wins within <see cref="MaxRuns"/> tries
    /// depends on how well it plays today (bench/campaign-soak.sh proves the chain on wins of several seeds).
    /// A lost try is played again, as a player would.
    /// </summary>
    const int Seed = 1;
    const int MaxRuns = 2;
    const string FirstStation = "moonlight1_0_0";
    /// <summary>The rifle starts a little worn, so the fight's wear shows on its way into the profile.</summary>
    const float RifleWear = 0.02f;

    // A load spread by the wall clock takes more frames on a busy machine, and the screens behind it draw
    // on the random generator meanwhile: in simulated time the load runs whole, so the seeded run repeats.
    readonly TimeSpan budget = SceneLoader.FrameBudget;

    public CampaignLoopTests() => SceneLoader.FrameBudget = Timeout.InfiniteTimeSpan;

    protected override void Cleanup()
    {
        SceneLoader.FrameBudget = budget;
        GameContent.Register(new GameStartOptions());
    }

    [Fact]
    public void The_first_station_is_played_from_the_menu_and_the_campaign_screen_and_the_shop_show_what_it_earned()
    {
        var run = TestWorld.Fresh(Seed);
        PrefsStore.Open(null);
        Log.ToConsole = false;
        using var log = Log.Capture();
        var rifle = WornRifle();
        GameContent.Register(new GameStartOptions(Autoplay: true, Campaign: true));
        run.LoadScene(GameContent.MainMenuScene);
        var before = Stored();

        // Main menu → campaign → station → level, until a won level is booked on its results (or the tries are used).
        var frames = 0;
        while (!CampaignAutoplay.runs.Any(r => r.Won) && CampaignAutoplay.runs.Count < MaxRuns && !Application.QuitRequested && frames++ < MaxFramesPerRun * MaxRuns)
            run.Frame();
        // From here the test looks at the screens itself.
        CampaignAutoplay.active = false;
        Assert.False(Application.QuitRequested, "the autoplay run stopped: " + string.Join(" | ", log.ErrorTexts));
        var runs = CampaignAutoplay.runs;
        Assert.InRange(runs.Count, 1, MaxRuns);
        Assert.All(runs, r => Assert.Equal(FirstStation, r.Location));
        var won = runs.SingleOrDefault(r => r.Won);
        var stars = won?.Stars ?? 0;
        Assert.InRange(stars, won == null ? 0 : 1, won == null ? 0 : 3);

        // The stored profile: the station passed with its stars, the next one open, the rewards, the wear.
        Assert.True(run.Until(() => SceneManager.ActiveScene.BuildIndex == 0 && UiDriver.IsShown(CampaignScreen.ObjectName), 600), "back at the campaign screen");
        var after = Stored();
        var loc = after.spProgress[FirstStation];
        Assert.Equal((won == null ? 0 : 1, stars, 9999), (loc.isPassed, loc.resultStars, loc.livesLeft));
        Assert.NotEqual(0L, loc.lastEpoch);
        Assert.Equal([1, won == null ? 0 : 1, 0, 0], after.spBlockProgress[0].progressChain);
        Assert.Equal(before.experienceScore + (won?.Experience ?? 0), after.experienceScore);
        // Three stars earn the block's first gift (medkits; the fight may have used some), handed out once.
        var gift = stars == 3;
        Assert.Equal(before.softCurrency + (won?.Silver ?? 0), after.softCurrency);
        Assert.Equal([gift, false, false], after.spBlockProgress[0].giftPass);
        Assert.Equal(gift ? 1 : 0, log.Texts.Count(t => t == "GIFT! block: 0, index: " + LevelStartBlocks.GiftMedkits));
        // Every level played, won or lost, doubles the rifle's wear (it fired), up to the limit.
        var wear = MathF.Min(RifleWear * MathF.Pow(2, runs.Count), 0.1f);
        var worn = after.wConf.Single(w => w.name == rifle).config;
        Assert.Equal(wear, worn.degradeAmountPersistent, 5);
        Assert.Equal(0f, worn.degradeAmountBySession);
        Assert.Equal(runs.Count, PrefsStore.GetInt("levelCompletedForRate"));
        Assert.Equal(0, PrefsStore.GetInt("SPModeIsActive"));

        // The block tile hands out the gift of three stars as it shows, once.
        Assert.Equal(gift, UiDriver.IsShown("GiftWindow"));
        if (gift)
        {
            Assert.Equal("Received", UiDriver.TextOf("t_GiftWindowCaption"));
            run.Press(CampaignScreen.CloseGiftButton);
        }
        var tile = SceneObject.FindObjectsOfType<LevelStartBlocks>().Single(t => t.blockIdx == 0);
        Assert.Equal(stars, tile.blockProgress!.Value);
        Assert.Equal(gift, tile.giftCheckmarks[0].GameObject.ActiveSelf);

        // The stations: a won first one opens the second, now current; the first's window shows its stars and attempts.
        run.Press(CampaignScreen.StartBlockButton(0));
        var stations = SceneObject.FindObjectOfType<LevelStartSP>()!;
        Assert.Equal(won != null, UiDriver.CanPress(CampaignScreen.StationButton(CampaignLayout.BlockStations[0][1])));
        Assert.False(UiDriver.CanPress(CampaignScreen.StationButton(CampaignLayout.BlockStations[0][2])));
        Assert.Equal(stations.currColor, stations.stationImg[CampaignLayout.BlockStations[0][won == null ? 0 : 1]].Color);
        run.Press(CampaignScreen.StationButton(CampaignLayout.BlockStations[0][0]));
        Assert.Equal("Attempts remaining: 9999", UiDriver.TextOf("Attempts"));
        Assert.Equal(stars, stations.Stars.Count(s => s.Sprite == stations.starSprite[1]));

        // The shop shows the new balance and the rifle's wear.
        MainMenu.instance!.OpenShop();
        run.Frames(2);
        var shop = ItemShopNew.instance!;
        // Two levels played (a loss, then the win) ask for a rating as the shop opens; the player says later.
        Assert.Equal(runs.Count > 1, UiDriver.IsShown("rateUsWindow"));
        if (runs.Count > 1) run.Press("RateLater");
        Assert.Equal(ShopRules.Price(after.softCurrency), shop.softCurrencyText!.Value);
        Assert.Equal(Medkits(after).ToString(CultureInfo.InvariantCulture), shop.medkitCount!.Value);
        run.Press(ItemShopScene.WeaponEntryName(rifle));
        Assert.Equal((wear * 1000f).ToString("0", CultureInfo.InvariantCulture) + "%", UiDriver.TextOf("WearText"));

        var report = CampaignReport.Build()!;
        Assert.Equal(FirstStation, report["runs"]![0]!["location"]!.GetValue<string>());
        Assert.Equal(after.experienceScore, report["profile"]!["experience"]!.GetValue<int>());
        Assert.Equal(after.softCurrency, report["profile"]!["softCurrency"]!.GetValue<int>());
        Assert.Equal(stars, report["profile"]!["stars"]![FirstStation]!.GetValue<int>());
        Assert.Empty(log.ErrorTexts);
    }

    /// <summary>Stores a fresh profile whose selected rifle is a little worn; its name.</summary>
    static string WornRifle()
    {
        // Settings of this version, or the menu would erase them, the profile with them.
        PrefsStore.SetInt("Version", MainMenu.gameVersion);
        var setup = new SceneObject("Setup").AddComponent<PlayerConfigStorage>();
        var p = setup.pClass.player[setup.pClass.pIdx];
        var index = setup.wConf_GETi(p.priWeapon);
        p.wConf[index].config.degradeAmountPersistent = RifleWear;
        setup.SavePlayerConfig("test: worn rifle");
        var name = p.priWeapon;
        SceneObject.Destroy(setup.GameObject);
        return name;
    }

    static int Medkits(PlayerInstance p) => p.items[p.itemsD["med0"]].pcs;

    static PlayerInstance Stored() => ProfileStorage.Decode(PrefsStore.GetString("playerClass")).player[0];
}
