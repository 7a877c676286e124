namespace Gravelmortis.Platform.Ads;

/// <summary>How the house advert network behaves: what it shows, how often a load fills, when it may cover the window.</summary>
public sealed class HouseAdOptions
{
    /// <summary>Share of loads that succeed (0 to 1); the rest fail with "No fill", as a real network's do.</summary>
    public float FillRate { get; set; } = 1f;
    /// <summary>Seconds of real time before a full-window advert can be closed (and a rewarded one has paid).</summary>
    public float SkipAfterSeconds { get; set; } = 5f;
    public IReadOnlyList<HouseAdCard> Cards { get; set; } = [];
    /// <summary>Whether a full-window advert may show now; house adverts never cover gameplay.</summary>
    public Func<bool> MayCoverScreen { get; set; } = () => true;
    /// <summary>Seed of the fill decisions, so a seeded run repeats.</summary>
    public int Seed { get; set; } = 1;
    /// <summary>Runs a callback away from the main thread; tests may replace it.</summary>
    public Action<Action> Dispatch { get; set; } = action => ThreadPool.QueueUserWorkItem(_ => action());
}
