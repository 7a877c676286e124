namespace Gravelmortis.Game.Data;

/// <summary>Where a location sits in the single-player campaign: its name's text key, its block and its place in the block.</summary>
public sealed record CampaignSlot(string NameKey, int Block, int IndexInBlock);

/// <summary>
/// Everything the game knows about one location (a level's zone) outside its scene: which of the six
/// perks it offers (";"-separated flags), how likely its zombies are to be fast, its campaign slot,
/// whether winning it needs the level key, and whether it is a night level.
/// </summary>
public sealed record LocationFacts(string Scene, int Zone, string Perks, float FastZombieChance, CampaignSlot? Campaign = null,
    bool KeySearch = true, bool Night = false)
{
    /// <summary>The location key: scene name + "_" + zone number.</summary>
    public string Key => Scene + "_" + Zone;
}

/// <summary>The facts of every location of the game, in one table.</summary>
public static class LevelFacts
{
    public const string AllSix = "1;1;1;1;1;1";

    public static readonly IReadOnlyList<LocationFacts> All =
    [
        new("map_tutor", 0, AllSix, 0f),
        new("map_tutor", 1, AllSix, 0f),
        new("map1", 0, "0;0;1;0;1;0", 0f),
        new("map1", 1, "0;1;0;0;1;0", 0.4f),
        new("map1", 2, "1;0;0;1;0;1", 0.2f),
        new("map2", 0, "0;0;1;0;1;0", 0.2f),
        new("map2", 1, "0;1;0;1;0;1", 0.6f),
        new("map2", 2, "1;0;1;0;1;0", 0.4f),
        new("map3", 0, "0;1;0;1;0;0", 0.3f),
        new("map3", 1, "1;0;1;0;1;0", 1.0f),
        new("map3", 2, "0;1;0;1;0;1", 0.5f),
        new("Subway", 0, AllSix, 0.5f, Night: true),
        new("map_devel", 0, AllSix, 0f),
        new("map_devel", 1, AllSix, 0f),
        // The shipyard and desert levels end without a key search.
        new("shipyard1", 0, AllSix, 0f, new("idx_SHIP1", 2, 0), KeySearch: false),
        new("shipyard2", 0, AllSix, 0f, new("idx_SHIP2", 2, 1), KeySearch: false),
        new("shipyard3", 0, AllSix, 0f, new("idx_SHIP3", 2, 2), KeySearch: false),
        new("desert1", 0, AllSix, 0f, new("idx_DESERT1", 1, 0), KeySearch: false),
        new("desert2", 0, AllSix, 0f, new("idx_DESERT2", 1, 1), KeySearch: false),
        new("desert3", 0, AllSix, 0f, new("idx_DESERT3", 1, 2), KeySearch: false),
        new("desert4", 0, AllSix, 0f, new("idx_DESERT4", 1, 3), KeySearch: false),
        new("moonlight1", 0, AllSix, 0f, new("idx_MOONL1", 0, 0), Night: true),
        new("moonlight2", 0, AllSix, 0f, new("idx_MOONL2", 0, 1), Night: true),
        new("moonlight3", 0, AllSix, 0f, new("idx_MOONL3", 0, 2), Night: true),
        // The asylum sits at place 4 of its block, not 3.
        new("asylum", 0, AllSix, 0f, new("idx_MOONL4", 0, 4), Night: true),
        // The online survival map that a random join opens: ordinary zombies, every perk.
        new("map_survive", 0, AllSix, 0f),
    ];

    static readonly Dictionary<string, LocationFacts> ByKey = All.ToDictionary(f => f.Key);

    public static LocationFacts? Find(string locationKey) => ByKey.GetValueOrDefault(locationKey);

    /// <summary>Whether winning a level of that scene needs the level key; a scene the table does not know does.</summary>
    public static bool NeedsKey(string scene) => All.FirstOrDefault(f => f.Scene == scene)?.KeySearch ?? true;
}
