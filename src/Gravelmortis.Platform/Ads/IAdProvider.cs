namespace Gravelmortis.Platform.Ads;

/// <summary>
/// An advertising network as the game sees it. Every callback may arrive on a worker thread, as a real
/// network's SDK delivers them; callers queue their reactions for the main thread.
/// </summary>
public interface IAdProvider
{
    /// <summary>Starts the network; <paramref name="onComplete"/> runs once it can load adverts.</summary>
    void Initialize(Action onComplete);

    /// <summary>Loads a rewarded advert of the unit; exactly one of the two arguments of <paramref name="done"/> is set.</summary>
    void LoadRewarded(string unitId, Action<RewardedAd?, AdError?> done);

    void LoadInterstitial(string unitId, Action<InterstitialAd?, AdError?> done);

    /// <summary>A banner of the standard size; it loads on <see cref="BannerView.LoadAd"/> and shows on <see cref="BannerView.Show"/>.</summary>
    BannerView CreateBanner(string unitId, AdPosition position);
}
