/*
 * Keeps two rewarded adverts, an interstitial and a banner loaded, and limits the banner to the
 * main menu. Each load discards the slot's previous advert and asks the network for another; a
 * failure goes through ScheduleRetry, which waits longer each time and comes back through Load,
 * while a full-screen advert that closes or fails to open is replaced after a second. Network
 * callbacks hand their state changes to RunOnMainThread. The banner is held in both an instance
 * field and a static one, so static code can remove it on scene changes, and the two must be set
 * and cleared together.
 */
using System.Collections;
using Gravelmortis.Platform.Ads;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Menus;

/// <summary>Loading with retries, the rewarded adverts' events and the banner.</summary>
public sealed partial class AdvertManager
{
    /// <summary>
    /// Selects the advert field, retry counter and load method that belong together; a new value
    /// would fall into the banner's default branches in RetryCounter and Load.
    /// </summary>
    enum Slot { Gold, Ammo, Interstitial, Banner }

    void LoadGoldAd() => LoadRewarded(Slot.Gold);
    void LoadAmmoAd() => LoadRewarded(Slot.Ammo);

    /// <summary>
    /// Empties the slot before asking for a new advert, so the field stays null until the load
    /// succeeds. With no network it returns without scheduling a retry.
    /// </summary>
    void LoadRewarded(Slot slot)
    {
        if (Network is not { } network) return;
        if (slot == Slot.Gold) { _rewardedAdGold?.Destroy(); _rewardedAdGold = null; }
        else { _rewardedAdAmmo?.Destroy(); _rewardedAdAmmo = null; }
        // Both rewarded slots request the same ad unit; only the captured slot decides which field
        // receives the result.
        network.LoadRewarded(_adUnitId, (ad, error) => RunOnMainThread(() =>
        {
            if (ad == null)
            {
                Log.Error((slot == Slot.Gold ? "Gold ad failed to load: " : "Ammo ad failed to load: ") + error);
                ScheduleRetry(slot);
                return;
            }
            // The answer can arrive after this manager is gone; the advert is then destroyed here
            // because no field will own it.
            if (this == null || GameObject.IsDestroyed) { ad.Destroy(); return; }
            // Success resets the counter, so the next failure starts again at the shortest delay.
            if (slot == Slot.Gold) { _rewardedAdGold = ad; _rewardedGoldRetryAttempt = 0; }
            else { _rewardedAdAmmo = ad; _rewardedAmmoRetryAttempt = 0; }
            AttachRewardedEvents(ad, slot);
        }));
    }

    void LoadInterstitial()
    {
        if (Network is not { } network) return;
        _interstitialAd?.Destroy();
        _interstitialAd = null;
        network.LoadInterstitial(_interstitialAdUnitId, (ad, error) => RunOnMainThread(() =>
        {
            if (ad == null)
            {
                Log.Error("Interstitial ad failed to load: " + error);
                ScheduleRetry(Slot.Interstitial);
                return;
            }
            _interstitialAd = ad;
            _interstitialRetryAttempt = 0;
            // An advert that was shown, or failed to show, is replaced by a fresh load; this path
            // leaves the retry counter alone.
            ad.OnAdFullScreenContentClosed += () => RunOnMainThread(() => StartRoutine(ReloadAfter(Slot.Interstitial)));
            ad.OnAdFullScreenContentFailed += _ => RunOnMainThread(() => StartRoutine(ReloadAfter(Slot.Interstitial)));
        }));
    }

    /// <summary>
    /// Called once for each loaded advert, since the handlers belong to that object and not to the
    /// slot.
    /// </summary>
    void AttachRewardedEvents(RewardedAd ad, Slot slot)
    {
        var type = slot == Slot.Gold ? "GOLD" : "AMMO";
        ad.OnAdPaid += (value, currency) => Log.Info($"Rewarded ad ({type}) paid {value} {currency}.");
        ad.OnAdImpressionRecorded += () => Log.Info("Rewarded ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("Rewarded ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("Rewarded ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("Rewarded ad (" + type + ") full screen content closed.");
            // The canvas is brought back on both closing and failure to open, so either ending
            // restores the screen before the reload is queued.
            RunOnMainThread(() => { ReturnCanvasToScreen(); StartRoutine(ReloadAfter(slot)); });
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error("Rewarded ad (" + type + ") failed to open: " + error);
            RunOnMainThread(() => { ReturnCanvasToScreen(); StartRoutine(ReloadAfter(slot)); });
        };
    }

    /// <summary>
    /// Returns a reference to the field itself, so the increment in ScheduleRetry is kept between
    /// failures.
    /// </summary>
    ref int RetryCounter(Slot slot)
    {
        switch (slot)
        {
            case Slot.Gold: return ref _rewardedGoldRetryAttempt;
            case Slot.Ammo: return ref _rewardedAmmoRetryAttempt;
            case Slot.Interstitial: return ref _interstitialRetryAttempt;
            default: return ref _bannerRetryAttempt;
        }
    }

    /// <summary>Delay before the retry after this many failures: 30, 60, 120, 240, then 300 seconds.</summary>
    public static float RetryDelay(int attempt) => MathF.Min(30f * MathF.Pow(2f, attempt), 300f);

    /// <summary>
    /// Stops once the slot's counter reaches MAX_RETRY_ATTEMPTS. The value before the increment
    /// sets the delay: a first failure passes attempt 0 and waits 30 seconds, a third passes 2 and
    /// waits 120.
    /// </summary>
    void ScheduleRetry(Slot slot)
    {
        ref var counter = ref RetryCounter(slot);
        if (counter > MAX_RETRY_ATTEMPTS - 1) return;
        var attempt = counter++;
        RunOnMainThread(() => StartRoutine(RetryLoad(slot, attempt)));
    }

    void Load(Slot slot)
    {
        switch (slot)
        {
            case Slot.Gold: LoadGoldAd(); break;
            case Slot.Ammo: LoadAmmoAd(); break;
            case Slot.Interstitial: LoadInterstitial(); break;
            default: RequestBanner(); break;
        }
    }

    IEnumerator RetryLoad(Slot slot, int attempt)
    {
        var delay = RetryDelay(attempt);
        Log.Info("### ADS_LOG: Retrying ad load in " + delay + "s (attempt " + (attempt + 1) + ")");
        yield return new WaitRealSeconds(delay);
        // The wait can outlast the object, so it is checked again before loading.
        if (!GameObject.IsDestroyed) Load(slot);
    }

    /// <summary>
    /// Fixed one-second pause before refilling a slot; if that load fails, the growing retry delays
    /// take over.
    /// </summary>
    IEnumerator ReloadAfter(Slot slot)
    {
        yield return new WaitRealSeconds(1f);
        Load(slot);
    }

    // ----- banner -----

    /// <summary>The main menu: build index 0, or a scene whose name says so.</summary>
    public static bool IsMainMenu(SceneInfo scene) =>
        scene.BuildIndex == 0 || scene.Name.Contains("mainmenu", StringComparison.OrdinalIgnoreCase);

    static bool InMainMenu => IsMainMenu(SceneManager.ActiveScene);

    /// <summary>
    /// Disposes the old banner first, because both fields are about to be overwritten and would
    /// lose the only references to it.
    /// </summary>
    void RequestBanner()
    {
        if (Network is not { } network) return;
        DisposeBannerViewFully();
        var banner = network.CreateBanner(_bannerAdUnitId, AdPosition.Bottom);
        _bannerView = _globalBannerView = banner;
        banner.OnBannerAdLoaded += () =>
        {
            Log.Info("### ADS_LOG: Banner ad loaded successfully.");
            RunOnMainThread(() =>
            {
                _bannerRetryAttempt = 0;
                // The player may have left the menu while the banner was loading, so a late
                // arrival is removed at once.
                if (!InMainMenu) DisposeBannerViewFully();
            });
        };
        banner.OnBannerAdLoadFailed += error => RunOnMainThread(() =>
        {
            Log.Error("Banner ad failed to load: " + error);
            ScheduleRetry(Slot.Banner);
        });
        banner.LoadAd();
        // A requested banner starts hidden; ShowBanner is what reveals it.
        banner.Hide();
        Log.Info("Banner ad requested.");
    }

    /// <summary>
    /// Outside the main menu this hides instead of showing. With no banner held it only requests
    /// one, and that one starts hidden.
    /// </summary>
    public void ShowBanner()
    {
        if (!InMainMenu)
        {
            HideBanner();
            return;
        }
        if (_bannerView != null)
        {
            Log.Info("### ADS_LOG: Showing Banner111.");
            _bannerView.Show();
            return;
        }
        Log.Warning("Banner ad is not ready yet.");
        RequestBanner();
    }

    /// <summary>
    /// Keeps the banner object for a later Show, unlike DisposeBannerViewFully; an exception from
    /// the hide call is logged and goes no further.
    /// </summary>
    public void HideBanner()
    {
        Log.Info("### ADS_LOG: Hiding Banner111 (soft hide, menu only).");
        try
        {
            _bannerView?.Hide();
        }
        catch (Exception e)
        {
            Log.Warning("### ADS_LOG: HideBanner: " + e.Message);
        }
    }

    void DisposeBannerViewFully()
    {
        try
        {
            var banner = _bannerView ?? _globalBannerView;
            banner?.Hide();
            banner?.Destroy();
            // The static field can hold a different banner from the instance field, and that one
            // has to be destroyed as well.
            if (_globalBannerView != null && _globalBannerView != banner) _globalBannerView.Destroy();
        }
        catch (Exception e)
        {
            Log.Warning("### ADS_LOG: DisposeBannerViewFully: " + e.Message);
        }
        // Cleared after the catch, so both fields end up null even when hiding or destroying
        // throws.
        _bannerView = null;
        _globalBannerView = null;
    }

    /// <summary>Disposes the shared banner unless the main menu is showing.</summary>
    public static void SuppressBannerOutsideMainMenu()
    {
        if (InMainMenu || _globalBannerView == null) return;
        try
        {
            _globalBannerView.Hide();
            _globalBannerView.Destroy();
        }
        catch (Exception e)
        {
            Log.Warning("### ADS_LOG: DisposeBannerViewFully: " + e.Message);
        }
        _globalBannerView = null;
        // Drops the manager's reference too, so ShowBanner requests a new banner instead of
        // showing the destroyed one.
        if (instance != null) instance._bannerView = null;
    }

    /// <summary>Once at start: every scene load that is not the main menu drops the banner and flushes for a moment.</summary>
    public static void RegisterBannerGameplaySuppressor()
    {
        // Removes the earlier handler first, so registering again does not run the suppression
        // twice per load.
        if (bannerSuppressor != null) SceneManager.SceneLoaded -= bannerSuppressor;
        bannerSuppressor = scene =>
        {
            if (IsMainMenu(scene)) return;
            SuppressBannerOutsideMainMenu();
            // One removal covers only the banner held now; the flush repeats it up to 20 times,
            // 0.08 seconds apart.
            AdsBannerGameplayGuard.Ensure().PostLoadFlush();
        };
        SceneManager.SceneLoaded += bannerSuppressor;
    }

    /// <summary>
    /// Loops until the object is destroyed. Passes outside the main menu or without a banner do
    /// nothing; the others load new content into the existing banner and then hide it.
    /// </summary>
    IEnumerator BannerRefresh()
    {
        while (true)
        {
            yield return new WaitRealSeconds(BANNER_REFRESH_INTERVAL);
            if (GameObject.IsDestroyed) yield break;
            if (InMainMenu && _bannerView != null)
            {
                Log.Info("### ADS_LOG: Periodic banner refresh.");
                _bannerView.LoadAd();
                _bannerView.Hide();
            }
        }
    }
}
