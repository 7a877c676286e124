using Gravelmortis.Game.Content.Rewards;
using Gravelmortis.Game.Content.Showcase;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Menus;
using Gravelmortis.Game.Tests.Content;
using Gravelmortis.Platform.Ads;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.Game.Tests.Menus;

/// <summary>The rewards column in a menu scene on the house advert network, whose callbacks run at once unless a test asks for worker threads.</summary>
public sealed class RewardsScene
{
    public const string MenuScene = "test-mainmenu-rewards";
    public const string LevelScene = "test-level-rewards";

    public HeadlessRunner Run { get; }
    public HouseAdOptions Ads { get; }

    RewardsScene(HeadlessRunner run, HouseAdOptions ads)
    {
        Run = run;
        Ads = ads;
    }

    /// <summary>A fresh start of the game; with <paramref name="dataDir"/> the settings live in a file there, so a second start reads them back.</summary>
    public static RewardsScene Start(float fillRate = 1f, bool online = true, string? dataDir = null, long unixNow = 1_800_000_000)
    {
        var run = Content.LevelScene.Fresh();
        // A provider that does not always fill: its failed loads are logged as errors, as they should be.
        if (fillRate < 1f) GameTest.ExpectError("ad failed to load: No fill for unit");
        if (dataDir != null) PrefsStore.Open(dataDir);
        Engine.Clock.UnixEpochAtStart = unixNow;
        AdvertManager.instance = null;
        Gravelmortis.Game.Hud.HUDProcessing.instance = null;
        AdvertManager._globalBannerView = null;
        AdvertManager.HasInternet = () => online;
        SceneRegistry.Register(MenuScene, RewardsGallery.Build);
        SceneRegistry.Register(LevelScene, () => new SceneObject("Ground"));
        HouseAdverts.Install(workerThreadCallbacks: false);
        var options = ((HouseAdProvider)AdNetwork.Provider!).Options;
        options.FillRate = fillRate;
        run.LoadScene(MenuScene);
        run.Frames(2);
        return new RewardsScene(run, options);
    }

    public AdvertManager Adverts => AdvertManager.instance ?? throw new Xunit.Sdk.XunitException("no advert manager");
    public PlayerConfigStorage Profile => SceneObject.FindObjectOfType<PlayerConfigStorage>()!;
    public DailyMissionManager Missions => SceneObject.Find("DailyMissions")!.GetComponent<DailyMissionManager>()!;

    /// <summary>Moves the wall clock on by that many seconds, as time passing between two looks would.</summary>
    public void Advance(long seconds)
    {
        Engine.Clock.UnixOffset += seconds;
        Run.Frame();
    }

    /// <summary>Sits through the house advert on screen and closes it.</summary>
    public void WatchAdvert()
    {
        Assert.True(Run.Until(() => HouseAdScreen.Showing != null, 10), "no advert came up");
        Run.RealSeconds(Ads.SkipAfterSeconds + 0.1);
        Run.Press(HouseAdScreen.CloseButtonName);
        Run.Frames(2);
    }
}
