/*
 * Exercises the rewards menu and its adverts against a house advert network whose fill rate, clock
 * and thread can be set. RewardsScene builds the menu, the tests press its buttons, and results
 * are read from the profile, the stored settings, the button texts and the log. Cooldowns, retries
 * and messages depend on time, which the runner advances, so long waits need no real waiting. Two
 * tests go on to load a level, where adverts must not be shown.
 */
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Ads;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Game.Tests.Menus;

public sealed class AdvertManagerTests : GameTest
{
    /// <summary>
    /// Holds the saved data that the restart test shares between its two starts; being new for each
    /// test, it carries no cooldown over from another.
    /// </summary>
    readonly string dataDir = Directory.CreateTempSubdirectory("gm-adverts-").FullName;

    protected override void Cleanup() => Directory.Delete(dataDir, recursive: true);

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void Presses_that_find_no_advert_pay_anyway_and_start_the_long_cooldown(bool online, int pressesToReward)
    {
        var scene = RewardsScene.Start(fillRate: 0f, online: online);
        var silver = scene.Profile.softCurrency;
        using var log = Log.Capture();
        // All presses but the last must pay nothing: two of them when online, one when offline.
        for (var press = 1; press < pressesToReward; press++)
        {
            scene.Run.Press("Button_free_reward");
            Assert.Equal(silver, scene.Profile.softCurrency);
        }
        scene.Run.Press("Button_free_reward");
        scene.Run.Frame();
        Assert.Equal(silver + PlayerClass.goldByRewardedAds, scene.Profile.softCurrency);
        Assert.False(UiDriver.CanPress("Button_free_reward"));
        // The long cooldown is 35 minutes, shown at its full length because only a frame has
        // passed.
        Assert.Equal("35 : 00", UiDriver.TextOf("Button_free_reward"));
        Assert.All(log.ErrorTexts, e => Assert.StartsWith("Gold ad failed to load: ", e));
    }

    [Fact]
    public void A_cooldown_survives_a_restart()
    {
        var first = RewardsScene.Start(fillRate: 0f, dataDir: dataDir);
        using (Log.Capture())
            for (var press = 0; press < 3; press++) first.Run.Press("Button_free_reward");

        // The second start reads the same data directory with a clock 600 seconds past
        // 1,800,000,000, so 35 minutes less 10 leaves 25.
        RewardsScene.Start(fillRate: 0f, dataDir: dataDir, unixNow: 1_800_000_000 + 600);
        Assert.False(UiDriver.CanPress("Button_free_reward"));
        Assert.Equal("25 : 00", UiDriver.TextOf("Button_free_reward"));
    }

    [Fact]
    public void A_watched_ammo_advert_adds_bullets_and_waits_five_minutes()
    {
        var scene = RewardsScene.Start();
        // Read before the press, with 100 as the amount when nothing is stored yet.
        var ammo = PrefsStore.GetInt(PlayerConfigStorage.AmmoKey, 100);
        scene.Run.Press("Button_free_ammo");
        scene.WatchAdvert();
        Assert.Equal(ammo + AdvertManager.AmmoReward, PrefsStore.GetInt(PlayerConfigStorage.AmmoKey));
        // Watching the advert uses up some seconds of the five minutes, so any time from 4:50 to
        // 4:59 is accepted.
        Assert.StartsWith("4 : 5", UiDriver.TextOf("Button_free_ammo"));
        Assert.True(scene.Adverts.IsStatusMessageShowing);
    }

    [Fact]
    public void Failed_loads_retry_after_growing_delays_five_times()
    {
        // The delay doubles from 30 seconds and is capped at 300: the fifth would be 480 without
        // the cap.
        Assert.Equal([30f, 60f, 120f, 240f, 300f], Enumerable.Range(0, 5).Select(AdvertManager.RetryDelay));
        using var log = Log.Capture();
        var scene = RewardsScene.Start(fillRate: 0f);
        // The five delays add up to 750 seconds. The further 300 leave room for a sixth retry,
        // which would break the count below if the manager did not give up.
        scene.Run.RealSeconds(30 + 60 + 120 + 240 + 300 + 300 + 5);
        var retries = log.Texts.Where(t => t.StartsWith("### ADS_LOG: Retrying ad load in ", StringComparison.Ordinal) && t.Contains("(attempt")).ToList();
        // Four adverts (gold, ammo, interstitial, banner) each retry five times and then give up.
        Assert.Equal(4 * 5, retries.Count);
        Assert.Contains("### ADS_LOG: Retrying ad load in 300s (attempt 5)", retries);
        // Six failed loads each; the banner's periodic refresh adds failures of its own without more retries.
        foreach (var advert in new[] { "Gold", "Ammo", "Interstitial" })
            Assert.Equal(6, log.ErrorTexts.Count(e => e.StartsWith(advert + " ad failed to load: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Outside_the_main_menu_the_banner_goes_within_the_frame_and_stays_away()
    {
        var scene = RewardsScene.Start();
        scene.Adverts.ShowBanner();
        scene.Run.Frame();
        Assert.True(AdvertManager._globalBannerView?.IsShowing);

        scene.Run.LoadScene(RewardsScene.LevelScene);
        Assert.Null(AdvertManager._globalBannerView);
        Assert.Null(SceneObject.Find("HouseBanner"));

        // A banner that arrives just after the load is removed by the flush that follows it.
        var late = AdNetwork.Provider!.CreateBanner("late", AdPosition.Bottom);
        // Put straight into the static field, as a load that finishes after the scene change would
        // leave it.
        AdvertManager._globalBannerView = late;
        late.Show();
        scene.Run.RealSeconds(0.1);
        Assert.Null(AdvertManager._globalBannerView);
        Assert.False(late.IsShowing);
    }

    [Fact]
    public void A_house_advert_never_covers_a_level()
    {
        var scene = RewardsScene.Start();
        scene.Run.LoadScene(RewardsScene.LevelScene);
        var provider = AdNetwork.Provider!;
        RewardedAd? ad = null;
        provider.LoadRewarded("unit", (loaded, _) => ad = loaded);
        AdError? failure = null;
        // The callback must have delivered the advert before LoadRewarded returns, since no frame
        // is run in between.
        ad!.OnAdFullScreenContentFailed += e => failure = e;
        ad.Show(_ => { });
        Assert.Null(HouseAdScreen.Showing);
        // A refused advert has to report failure, so that a caller waiting for its end is not left
        // hanging.
        Assert.NotNull(failure);
    }

    [Fact]
    public void A_second_status_message_is_dropped_while_the_first_shows()
    {
        var scene = RewardsScene.Start();
        scene.Adverts.ShowAdStatusMessage("first", 5f, Color.White);
        scene.Adverts.ShowAdStatusMessage("second", 5f, Color.White);
        scene.Run.Frame();
        Assert.Equal("first", UiDriver.TextOf("AdStatusMessage"));
        scene.Run.RealSeconds(5.1);
        // Had the second message been queued instead of dropped, it would show now that the first
        // one's five seconds are over.
        Assert.False(UiDriver.IsShown("AdStatusMessage"));
        Assert.False(scene.Adverts.IsStatusMessageShowing);
    }

    [Fact]
    public void Network_callbacks_on_worker_threads_only_queue_work_for_the_main_thread()
    {
        var scene = RewardsScene.Start();
        var main = Environment.CurrentManagedThreadId;
        var callbackThreads = new List<int>();
        // Every callback of the network is sent to a pool thread, which notes its id first. The
        // list is locked because several workers may write to it at once.
        scene.Ads.Dispatch = action => ThreadPool.QueueUserWorkItem(_ =>
        {
            lock (callbackThreads) callbackThreads.Add(Environment.CurrentManagedThreadId);
            action();
        });
        var ammo = PrefsStore.GetInt(PlayerConfigStorage.AmmoKey, 100);
        scene.Run.Press("Button_free_ammo");
        Assert.True(scene.Run.Until(() => HouseAdScreen.Showing != null, 10));
        // The close button is pressed only after the advert's skip time has passed.
        scene.Run.RealSeconds(scene.Ads.SkipAfterSeconds + 0.1);
        scene.Run.Press(HouseAdScreen.CloseButtonName);
        // The reward is granted by a frame on the main thread, never by the worker that reported it.
        Waits.Until(() => PrefsStore.GetInt(PlayerConfigStorage.AmmoKey) != ammo, "the reward on the main thread", () => scene.Run.Frame());
        Assert.Equal(ammo + AdvertManager.AmmoReward, PrefsStore.GetInt(PlayerConfigStorage.AmmoKey));
        lock (callbackThreads) Assert.DoesNotContain(main, callbackThreads);
    }
}
