namespace Gravelmortis.Platform.Ads;

/// <summary>An advert that covers the window while it shows: the events of its life on screen.</summary>
public abstract class FullScreenAd
{
    /// <summary>Value in micro-units of the currency named second.</summary>
    public event Action<long, string>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>Loaded, not yet shown and not destroyed.</summary>
    public abstract bool CanShowAd();

    public abstract void Destroy();

    protected void RaisePaid(long micros, string currency) => OnAdPaid?.Invoke(micros, currency);
    protected void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
    protected void RaiseClicked() => OnAdClicked?.Invoke();
    protected void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    protected void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    protected void RaiseFailed(AdError error) => OnAdFullScreenContentFailed?.Invoke(error);
}

/// <summary>A full-window advert that pays a reward when watched to the end.</summary>
public abstract class RewardedAd : FullScreenAd
{
    /// <summary>Shows the advert; <paramref name="onEarned"/> runs if the viewer earns the reward.</summary>
    public abstract void Show(Action<AdReward> onEarned);
}

/// <summary>A full-window advert between two screens.</summary>
public abstract class InterstitialAd : FullScreenAd
{
    public abstract void Show();
}

/// <summary>A strip advert at the edge of the window.</summary>
public abstract class BannerView
{
    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;

    public abstract void LoadAd();
    public abstract void Show();
    public abstract void Hide();
    public abstract void Destroy();
    public abstract bool IsShowing { get; }

    protected void RaiseLoaded() => OnBannerAdLoaded?.Invoke();
    protected void RaiseLoadFailed(AdError error) => OnBannerAdLoadFailed?.Invoke(error);
}
