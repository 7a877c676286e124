namespace Gravelmortis.Platform.Ads;

/// <summary>
/// The desktop's advert network: our own cards, drawn in the window. Loads fill at the configured rate
/// and every callback arrives on a worker thread, so the game's retry, fallback and cooldown paths run
/// as they would against a real network.
/// </summary>
public sealed class HouseAdProvider(HouseAdOptions options) : IAdProvider
{
    readonly Random fill = new(options.Seed);
    int nextCard;

    public HouseAdOptions Options => options;

    public void Initialize(Action onComplete) => options.Dispatch(onComplete);

    public void LoadRewarded(string unitId, Action<RewardedAd?, AdError?> done)
    {
        var card = NextCard();
        if (Fills()) options.Dispatch(() => done(new HouseRewardedAd(this, card), null));
        else options.Dispatch(() => done(null, NoFill(unitId)));
    }

    public void LoadInterstitial(string unitId, Action<InterstitialAd?, AdError?> done)
    {
        var card = NextCard();
        if (Fills()) options.Dispatch(() => done(new HouseInterstitialAd(this, card), null));
        else options.Dispatch(() => done(null, NoFill(unitId)));
    }

    public BannerView CreateBanner(string unitId, AdPosition position) => new HouseBannerView(this, unitId, position);

    internal bool Fills()
    {
        lock (fill) return fill.NextSingle() < options.FillRate;
    }

    internal HouseAdCard NextCard()
    {
        var cards = options.Cards;
        if (cards.Count == 0) return new HouseAdCard("Gravelmortis", "", "", Runtime.Color.White);
        return cards[Interlocked.Increment(ref nextCard) % cards.Count];
    }

    internal static AdError NoFill(string unitId) => new($"No fill for unit '{unitId}'");
}
