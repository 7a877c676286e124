/*
 * Keeps the menu's adverts loaded and turns finished rewarded adverts into gold or ammo. Awake
 * reads the unit ids, Start restores the saved cooldowns and initializes the network, and the
 * first loads run from OnNetworkReady once the network answers. Callbacks pass through
 * RunOnMainThread into a locked queue that Update drains before it redraws the two reward buttons.
 * A press either shows a ready advert and stores a cooldown, or goes through CountFailure, which
 * decides between a plain reload and the fallback reward. Cooldown ends are absolute Unix seconds
 * held both in a field and in the prefs store, so a wait outlasts a restart.
 */
using System.Collections;
using System.Globalization;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Hud;
using Gravelmortis.Platform.Ads;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The game's advert manager: one banner for the main menu, one interstitial and two rewarded adverts
/// (gold pays soft currency, ammo adds bullets to the shared pool). Failed loads retry with a growing
/// delay; a rewarded button that keeps finding no advert pays anyway and goes on a long cooldown. The
/// network calls back on its own threads, so every reaction is queued for the main thread.
/// </summary>
public sealed partial class AdvertManager : Component
{
    /// <summary>
    /// A retry count is kept separately for each advert in the fields below, so one failing unit
    /// does not use up another's attempts.
    /// </summary>
    public const int MAX_RETRY_ATTEMPTS = 5;
    public const float BANNER_REFRESH_INTERVAL = 60f;
    /// <summary>
    /// Offline presses reach the fallback sooner than online ones: the second press in a row pays
    /// offline, the third online.
    /// </summary>
    public const int OFFLINE_FAIL_BEFORE_FALLBACK = 2;
    public const int ONLINE_FAIL_BEFORE_FALLBACK = 3;
    /// <summary>
    /// 35 minutes, stored under the same keys as the normal cooldowns of 2 and 5 minutes, so the
    /// buttons count it down the same way.
    /// </summary>
    public const long AD_FALLBACK_COOLDOWN_SECONDS = 2100;
    public const long GoldCooldownSeconds = 120;
    public const long AmmoCooldownSeconds = 300;
    public const int AmmoReward = 150;
    public const string GoldCooldownKey = "GoldAdCooldownEnd";
    public const string AmmoCooldownKey = "AmmoAdCooldownEnd";
    // The unit identifiers are settings, so another network's units drop in without a build.
    public const string RewardedUnitKey = "AdUnit_Rewarded";
    public const string InterstitialUnitKey = "AdUnit_Interstitial";
    public const string BannerUnitKey = "AdUnit_Banner";
    const float StatusSeconds = 5f;
    static readonly Color StatusColor = new(0, 1, 0, 1);

    // ----- scene-set references -----
    public IBalanceDisplay? itemShop;
    public Button? Button_free_reward, Button_free_ammo;
    public Text? adButtonText, t_priceAmmo;

    // ----- state -----
    public PlayerConfigStorage? pInstance;
    string _adUnitId = "", _interstitialAdUnitId = "", _bannerAdUnitId = "";
    RewardedAd? _rewardedAdGold, _rewardedAdAmmo;
    InterstitialAd? _interstitialAd;
    BannerView? _bannerView;
    Canvas? _canvas;
    int _rewardedGoldRetryAttempt, _rewardedAmmoRetryAttempt, _interstitialRetryAttempt, _bannerRetryAttempt;
    string _originalText = "", _originalAmmoText = "";
    /// <summary>
    /// Despite the names, these hold the Unix second at which the cooldown ends, not when an advert
    /// was shown. Zero or any past value leaves the button pressable.
    /// </summary>
    public long _lastAdShowTime, _lastAmmoAdShowTime;
    /// <summary>
    /// Presses that found no advert, counted apart for online and offline. A successful show clears
    /// both counts of its button.
    /// </summary>
    public int _goldAdFailCount, _ammoAdFailCount, _goldOfflineFailCount, _ammoOfflineFailCount;
    bool _isStatusMessageShowing;
    /// <summary>
    /// Filled from network threads and emptied by Update, so touch it only while holding its own
    /// lock.
    /// </summary>
    readonly Queue<Action> _mainThreadActions = new();
    /// <summary>
    /// Scratch list for one drain, reused between frames. It needs no lock because only the main
    /// thread's drain uses it.
    /// </summary>
    readonly List<Action> _actionExecutionList = new();

    // ----- class-wide -----
    public static AdvertManager? instance { get => MenuState.Current.adverts; set => MenuState.Current.adverts = value; }
    public static BannerView? _globalBannerView { get => MenuState.Current._globalBannerView; set => MenuState.Current._globalBannerView = value; }
    static Action<SceneInfo>? bannerSuppressor;

    /// <summary>Seam for tests and for a machine without a network: whether the device counts as online.</summary>
    public static Func<bool> HasInternet = () => DeviceInfo.InternetReachable;

    IAdProvider? Network => AdNetwork.Provider;

    public bool IsStatusMessageShowing => _isStatusMessageShowing;

    protected override void Awake()
    {
        // The first manager to wake takes the slot; a later one leaves it alone, and OnDestroy
        // clears it only for its holder.
        instance ??= this;
        _canvas = GetComponent<Canvas>();
        // The ids are read here, before Start initializes the network, because the loads that
        // follow need them. An unset key falls back to the house unit.
        _adUnitId = PrefsStore.GetString(RewardedUnitKey, "house-rewarded");
        _interstitialAdUnitId = PrefsStore.GetString(InterstitialUnitKey, "house-interstitial");
        _bannerAdUnitId = PrefsStore.GetString(BannerUnitKey, "house-banner");
    }

    protected override void Start()
    {
        // A storage assigned beforehand is kept; otherwise the scene is searched. GrantReward pays
        // nothing while this is null.
        pInstance ??= SceneObject.FindObjectOfType<PlayerConfigStorage>();
        // Captured before the first Update, which may overwrite these labels with a countdown.
        // DrawCooldownButton puts the captured text back when the wait ends.
        _originalText = adButtonText?.Value ?? "";
        _originalAmmoText = t_priceAmmo?.Value ?? "";
        _lastAdShowTime = StoredTime.Read(GoldCooldownKey);
        _lastAmmoAdShowTime = StoredTime.Read(AmmoCooldownKey);
        // The ready callback may arrive on a network thread, so it only queues OnNetworkReady, and
        // loading starts at a later drain.
        if (Network is { } network) network.Initialize(() => RunOnMainThread(OnNetworkReady));
        else Log.Warning("### ADS_LOG: no advert network installed; adverts stay unloaded.");
        StartRoutine(BannerRefresh());
        AdsBannerGameplayGuard.Ensure();
    }

    protected override void Update()
    {
        // Drained first, so a cooldown or label changed by a queued action is already drawn in
        // this frame.
        DrainMainThreadQueue();
        DrawCooldownButton(Button_free_reward, adButtonText, _lastAdShowTime, _originalText);
        DrawCooldownButton(Button_free_ammo, t_priceAmmo, _lastAmmoAdShowTime, _originalAmmoText);
    }

    protected override void OnDestroy()
    {
        DisposeBannerViewFully();
        if (instance == this) instance = null;
    }

    // ----- main-thread queue -----

    public void RunOnMainThread(Action action)
    {
        lock (_mainThreadActions) _mainThreadActions.Enqueue(action);
    }

    /// <summary>
    /// Moves the waiting actions into a second list under the lock, then runs them in order after
    /// releasing it. Network threads are therefore not held up by slow actions, and an action may
    /// queue another, which waits for the next drain.
    /// </summary>
    void DrainMainThreadQueue()
    {
        lock (_mainThreadActions)
        {
            if (_mainThreadActions.Count == 0) return;
            _actionExecutionList.Clear();
            while (_mainThreadActions.Count > 0) _actionExecutionList.Add(_mainThreadActions.Dequeue());
        }
        foreach (var action in _actionExecutionList)
        {
            // Caught one by one, so a throwing action is logged and the rest of the batch still
            // runs.
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error("ADS MainThread Exception: " + e);
            }
        }
        _actionExecutionList.Clear();
    }

    void OnNetworkReady()
    {
        LoadGoldAd();
        LoadAmmoAd();
        LoadInterstitial();
        RequestBanner();
    }

    // ----- rewarded buttons -----

    public void ShowRewardedVideo()
    {
        Log.Info("### ADS_LOG: ShowRewardedVideo (GOLD) clicked.");
        // Null before the first load completes, and CanShowAd may refuse an advert that is held,
        // so both are checked before showing.
        if (_rewardedAdGold is { } ad && ad.CanShowAd())
        {
            _goldAdFailCount = _goldOfflineFailCount = 0;
            // The reward callback only queues the payment, since GrantReward touches game state
            // and the UI.
            ad.Show(_ => RunOnMainThread(() =>
            {
                GrantReward();
                ShowAdStatusMessage(GoldMessage, StatusSeconds, StatusColor);
            }));
            // The cooldown starts when the advert is shown and does not wait for the reward
            // callback, so the button locks at the next redraw.
            _lastAdShowTime = StoreCooldown(GoldCooldownKey, GoldCooldownSeconds);
            return;
        }
        // A press that has not yet earned the fallback only asks for another load, so the next
        // press may find an advert.
        if (!CountFailure(ref _goldAdFailCount, ref _goldOfflineFailCount))
        {
            LoadGoldAd();
            return;
        }
        Log.Warning("### ADS_LOG: Gold ad not ready after repeated presses; granting the reward without it.");
        // The fallback pays and sets the long cooldown, while the load below prepares an advert
        // for after it.
        StartRoutine(Fallback(gold: true));
        LoadGoldAd();
    }

    public void ShowAmmoRewardAd()
    {
        Log.Info("### ADS_LOG: ShowAmmoRewardAd (AMMO) clicked.");
        if (_rewardedAdAmmo is { } ad && ad.CanShowAd())
        {
            _ammoAdFailCount = _ammoOfflineFailCount = 0;
            ad.Show(_ => RunOnMainThread(() =>
            {
                GrantAmmoReward();
                ShowAdStatusMessage(AmmoMessage, StatusSeconds, StatusColor);
            }));
            _lastAmmoAdShowTime = StoreCooldown(AmmoCooldownKey, AmmoCooldownSeconds);
            return;
        }
        // The ammo counts are separate from the gold ones, so failed presses on one button never
        // bring the other closer to its fallback.
        if (!CountFailure(ref _ammoAdFailCount, ref _ammoOfflineFailCount))
        {
            LoadAmmoAd();
            return;
        }
        Log.Warning("### ADS_LOG: Ammo ad not ready after repeated presses; granting the reward without it.");
        StartRoutine(Fallback(gold: false));
        LoadAmmoAd();
    }

    /// <summary>Counts a press that found no advert; true when the press earns the fallback reward.</summary>
    static bool CountFailure(ref int onlineFails, ref int offlineFails)
    {
        if (HasInternet())
        {
            // With a limit of 3, the first two online presses return false at counts 1 and 2; the
            // third resets the count to 0 and returns true.
            if (++onlineFails < ONLINE_FAIL_BEFORE_FALLBACK) return false;
            onlineFails = 0;
            return true;
        }
        if (++offlineFails < OFFLINE_FAIL_BEFORE_FALLBACK) return false;
        // An offline payout clears the online count too, so earlier online failures do not shorten
        // the way to the next fallback.
        offlineFails = 0;
        onlineFails = 0;
        return true;
    }

    static string GoldMessage => string.Format(CultureInfo.InvariantCulture, "Congratulations! +{0} Gold", PlayerClass.goldByRewardedAds);
    /// <summary>
    /// The amount is written out here and in the log lines, so change them together with
    /// AmmoReward.
    /// </summary>
    const string AmmoMessage = "Congratulations! +150 Ammo";

    public void GrantReward()
    {
        Log.Info("Video completed - Rewarding player.");
        if (pInstance == null)
        {
            Log.Error("pInstance is NULL! Could not give reward.");
            return;
        }
        pInstance.addCurrency('S', PlayerClass.goldByRewardedAds);
        itemShop?.RedrawBalances();
    }

    public void GrantAmmoReward()
    {
        Log.Info("Ammo Ad completed - Adding 150 bullets.");
        // A store without an ammo entry counts as 100 bullets, so the first reward there gives
        // 250.
        var total = PrefsStore.GetInt(PlayerConfigStorage.AmmoKey, 100) + AmmoReward;
        PrefsStore.SetInt(PlayerConfigStorage.AmmoKey, total);
        PrefsStore.Save();
        // The pool is already saved at this point; the HUD is redrawn only where one exists, which
        // the menu may lack.
        if (HUDProcessing.instance != null) HUDProcessing.UpdateHUDStatAll();
        Log.Info("Reward Granted: +150 Ammo. New total: " + total.ToString(CultureInfo.InvariantCulture));
    }

    // ----- daily reward advert -----

    public bool IsAdReady() => _rewardedAdGold is { } ad && ad.CanShowAd();

    /// <summary>
    /// Shows the same advert the gold button uses, but sets no cooldown and counts no failure. When
    /// none is ready it starts a load and returns without calling onSuccess, so callers should
    /// check IsAdReady first.
    /// </summary>
    public void ShowDailyRewardAd(Action onSuccess)
    {
        if (!IsAdReady())
        {
            Log.Error("Daily Reward Ad not ready.");
            LoadGoldAd();
            return;
        }
        Log.Info("### ADS_LOG: Showing Daily Reward Ad.");
        _rewardedAdGold!.Show(_ =>
        {
            Log.Info("Daily Reward Ad completed.");
            RunOnMainThread(() =>
            {
                // The callback belongs to the caller; catching its exception lets the canvas, time
                // and sound still be restored below.
                try
                {
                    onSuccess();
                }
                catch (Exception e)
                {
                    Log.Error("ADS Exception in onSuccess callback: " + e);
                }
                ReturnCanvasToScreen();
            });
        });
    }

    // ----- interstitial -----

    public void ShowAd_between111()
    {
        if (_interstitialAd is { } ad && ad.CanShowAd())
        {
            Log.Info("### ADS_LOG: Showing Ad_between111.");
            ad.Show();
            return;
        }
        Log.Warning("Interstitial ad Ad_between111 is not ready yet. Reloading...");
        LoadInterstitial();
    }

    // ----- cooldowns, labels, status -----


    static long StoreCooldown(string key, long seconds)
    {
        // Stores the end rather than the length, so redraws and restarts only compare it with the
        // clock. The save makes it durable at once.
        var end = Time.unixSeconds + seconds;
        StoredTime.Write(key, end);
        PrefsStore.Save();
        return end;
    }

    /// <summary>
    /// Runs every frame for each button. With 125 seconds left the label reads "2 : 05" and the
    /// button is disabled; at zero or below it is enabled and the original text returns.
    /// </summary>
    static void DrawCooldownButton(Button? button, Text? label, long cooldownEnd, string original)
    {
        if (button == null) return;
        var left = cooldownEnd - Time.unixSeconds;
        button.Interactable = left <= 0;
        if (label == null) return;
        label.Value = left > 0
            ? (left / 60).ToString(CultureInfo.InvariantCulture) + " : " + (left % 60).ToString("00", CultureInfo.InvariantCulture)
            : original;
    }

    /// <summary>After a full-window advert: time runs again, sound resumes, the manager's canvas comes back.</summary>
    public void ReturnCanvasToScreen()
    {
        try
        {
            Time.timeScale = 1f;
            AudioListener.Pause = false;
            // Starting a routine needs an active component, so a disabled manager restores time
            // and sound but leaves its canvas as it is.
            if (IsActiveAndEnabled) StartRoutine(EnableCanvasLater());
        }
        catch (Exception e)
        {
            Log.Error("ADS Exception in ReturnCanvasToScreen: " + e);
        }
    }

    public void ShowAdStatusMessage(string message, float duration, Color colour)
    {
        // A message that arrives while another is up is dropped, not queued, so two never overlap.
        if (_isStatusMessageShowing) return;
        StartRoutine(StatusMessage(message, duration, colour));
    }

    IEnumerator Fallback(bool gold)
    {
        // The cooldown is stored before the reward is paid, so it stands even if paying throws.
        if (gold) _lastAdShowTime = StoreCooldown(GoldCooldownKey, AD_FALLBACK_COOLDOWN_SECONDS);
        else _lastAmmoAdShowTime = StoreCooldown(AmmoCooldownKey, AD_FALLBACK_COOLDOWN_SECONDS);
        if (gold) GrantReward();
        else GrantAmmoReward();
        ShowAdStatusMessage(gold ? GoldMessage : AmmoMessage, StatusSeconds, StatusColor);
        yield break;
    }

    IEnumerator EnableCanvasLater()
    {
        // Waits in real seconds, so the delay does not depend on the time scale.
        yield return new WaitRealSeconds(0.5f);
        if (_canvas != null) _canvas.Enabled = true;
    }

    /// <summary>
    /// Uses the HUD's countdown text where there is one, otherwise builds a temporary label on the
    /// manager's canvas and destroys it afterwards. With neither, nothing is shown and the flag
    /// drops again at once. The flag must stay set for the whole wait, as ShowAdStatusMessage
    /// relies on it.
    /// </summary>
    IEnumerator StatusMessage(string message, float duration, Color colour)
    {
        _isStatusMessageShowing = true;
        var hudText = HUDProcessing.instance?.startCountDownText;
        if (hudText != null)
        {
            hudText.SupportRichText = true;
            hudText.Value = message;
            hudText.Color = colour;
            hudText.GameObject.SetActive(true);
            yield return new WaitRealSeconds(duration);
            hudText.GameObject.SetActive(false);
        }
        else if (_canvas != null)
        {
            var label = HudWidgets.Label(_canvas.Transform, "AdStatusMessage", message, 42, TextAnchor.MiddleCenter, colour);
            label.SupportRichText = true;
            label.RectTransform.Anchors(HudWidgets.Centre).WithPivot(HudWidgets.Centre).At(0, 0).Sized(1200, 200);
            yield return new WaitRealSeconds(duration);
            SceneObject.Destroy(label.GameObject);
        }
        _isStatusMessageShowing = false;
    }
}
