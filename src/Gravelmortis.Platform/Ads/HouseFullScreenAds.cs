/*
 * Gives rewarded and interstitial adverts their single showing. The two derive from different base
 * classes, so each holds a HouseAdShowing and passes it its own event raisers. Present checks that
 * the advert may show, opens the card on HouseAdScreen and hands the outcomes to the provider's
 * Dispatch. A refusal reports only failed; otherwise opened is reported, then closed when the card
 * ends, with earned queued ahead of it for a rewarded advert that was watched.
 */
namespace Gravelmortis.Platform.Ads;

/// <summary>One load of a house card shown over the whole window: one show per load, as with a real network.</summary>
sealed class HouseAdShowing(HouseAdProvider provider, HouseAdCard card, bool rewarded)
{
    bool shown, destroyed;

    public bool CanShow => !shown && !destroyed;

    /// <summary>
    /// Only bars a later Present; a card already on screen stays up and still reports closed.
    /// </summary>
    public void Destroy() => destroyed = true;

    /// <summary>Puts the card up; every callback reaches the advert's listeners on a worker thread.</summary>
    public void Present(Action opened, Action<AdError> failed, Action earned, Action closed)
    {
        var dispatch = provider.Options.Dispatch;
        if (!CanShow)
        {
            dispatch(() => failed(new AdError("The advert was already shown or destroyed")));
            return;
        }
        // Asked at show time, not at load. A refusal leaves shown false, so the same advert can be
        // tried again later.
        if (!provider.Options.MayCoverScreen())
        {
            dispatch(() => failed(new AdError("House adverts never cover gameplay")));
            return;
        }
        shown = true;
        HouseAdScreen.Open(card, rewarded, provider.Options.SkipAfterSeconds, watched =>
        {
            if (watched && rewarded) dispatch(earned);
            dispatch(closed);
        });
        dispatch(opened);
    }
}

sealed class HouseRewardedAd(HouseAdProvider provider, HouseAdCard card) : RewardedAd
{
    readonly HouseAdShowing showing = new(provider, card, rewarded: true);

    public override bool CanShowAd() => showing.CanShow;
    public override void Destroy() => showing.Destroy();

    public override void Show(Action<AdReward> onEarned) => showing.Present(
        () => { RaiseOpened(); RaiseImpression(); RaisePaid(0, "USD"); },
        RaiseFailed,
        () => onEarned(new AdReward("house", 1)),
        RaiseClosed);
}

sealed class HouseInterstitialAd(HouseAdProvider provider, HouseAdCard card) : InterstitialAd
{
    readonly HouseAdShowing showing = new(provider, card, rewarded: false);

    public override bool CanShowAd() => showing.CanShow;
    public override void Destroy() => showing.Destroy();

    /// <summary>
    /// The empty action stands where a reward would be paid; it is not dispatched, because rewarded
    /// is false.
    /// </summary>
    public override void Show() => showing.Present(() => { RaiseOpened(); RaiseImpression(); }, RaiseFailed, () => { }, RaiseClosed);
}
