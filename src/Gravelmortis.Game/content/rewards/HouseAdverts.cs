using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Ads;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Content.Rewards;

/// <summary>Our own adverts, for the game's own modes, and the desktop advert network that shows them.</summary>
public static class HouseAdverts
{
    /// <summary>Settings key: share of advert loads that fill (0 to 1).</summary>
    public const string FillRateKey = "Ads_FillRate";
    public const float DefaultFillRate = 0.9f;

    public static readonly IReadOnlyList<HouseAdCard> Cards =
    [
        new("QUICK MATCH", "Eight soldiers, two factions, one street full of the dead. Jump into an online room now.", "PLAY ONLINE", new Color(1f, 0.76f, 0.22f)),
        new("THE CAMPAIGN", "Three blocks of stations from the tutorial yard to the asylum. How many stars can you hold?", "START A STATION", new Color(0.45f, 0.85f, 0.4f)),
        new("THE ARMOURY", "New rifles, shotguns and camouflage in the shop. Upgrade a gun and watch the horde fall faster.", "OPEN THE SHOP", new Color(0.4f, 0.7f, 1f)),
        new("NIGHT SHIFT", "Moonlit village, asylum halls, subway tunnels: take a weapon light and keep your back to a wall.", "PLAY AT NIGHT", new Color(0.85f, 0.45f, 1f)),
    ];

    /// <summary>
    /// Installs the house network. In a window its callbacks come from worker threads as a real SDK's do;
    /// headless they run at once on the caller's thread so a seeded run repeats.
    /// </summary>
    public static void Install(bool workerThreadCallbacks)
    {
        var options = new HouseAdOptions
        {
            Cards = Cards,
            FillRate = StoredFillRate(),
            MayCoverScreen = () => AdvertManager.IsMainMenu(SceneManager.ActiveScene),
            Seed = Rng.Seed ?? 1,
        };
        if (!workerThreadCallbacks) options.Dispatch = action => action();
        AdNetwork.Provider = new HouseAdProvider(options);
        AdvertManager.RegisterBannerGameplaySuppressor();
    }

    static float StoredFillRate()
    {
        var rate = PrefsStore.GetFloat(FillRateKey, DefaultFillRate);
        return float.IsFinite(rate) ? Math.Clamp(rate, 0f, 1f) : DefaultFillRate;
    }
}
