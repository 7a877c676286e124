/*
 * Supplies the starting content of a new character. Private tables list the equipment and the
 * campaign blocks, while weapons and locations are derived from WeaponModels.All and
 * LevelFacts.All. The factory methods build a new array or dictionary on every call. Prices,
 * armour and most weapon statistics stay at zero here, because JSONconfig.Apply writes them by
 * item or weapon name.
 */
namespace Gravelmortis.Game.Data;

/// <summary>The content of a new character: ratings, equipment, weapons and campaign tables.</summary>
public static class CharacterDefaults
{
    /// <summary>
    /// Twenty values in ascending order. The readonly keyword protects the reference and not the
    /// elements, so a caller that needs other values must work on a copy.
    /// </summary>
    public static readonly int[] Ratings =
        [0, 400, 1500, 3000, 4500, 10000, 15000, 21000, 28000, 42000, 50000, 80000, 110000, 200000, 280000, 400000, 750000, 1000000, 2000000, 4000000];

    /// <summary>
    /// Holds the same values as JSONconfig.leagueRanges, which Apply copies over each character's
    /// ranges, so a change made only here is lost once the configuration is applied.
    /// </summary>
    public static readonly int[] LeagueRanges = [0, 3, 6, 9, 12, 15, 18, 99];

    // name, type, index within the type, caption, owned, selected
    static readonly (string Name, int Type, int Index, string Caption, bool Avail, bool En)[] ItemTable =
    [
        ("vest0", 0, 0, "RU1", true, true),
        ("vest1", 0, 1, "RU2", false, false),
        ("vest2", 0, 2, "US1", false, false),
        ("vest3", 0, 3, "US2", false, false),
        ("vest4", 0, 4, "UE1", false, false),
        ("vest5", 0, 5, "UE2", false, false),
        ("vest6", 0, 6, "UE3", false, false),
        ("camo0", 1, 0, "Vector", true, true),
        ("camo1", 1, 1, "Survivor", false, false),
        ("camo2", 1, 2, "Soldier", false, false),
        ("camo3", 1, 3, "Gasen", false, false),
        ("camo4", 1, 4, "Rebel", false, false),
        ("camo5", 1, 5, "Swat", false, false),
        ("camo6", 1, 6, "Merc", false, false),
        ("camo7", 1, 7, "Betty", false, false),
        ("camo8", 1, 8, "Newt", true, true),
        ("gr0", 2, 0, "RGD-5", true, true),
        ("gr1", 2, 1, "F-1", true, false),
        ("med0", 3, 0, "Med Small", true, true),
        ("med1", 3, 1, "Med Large", true, false),
    ];

    // The campaign's locations, in the order of the level facts.
    static IEnumerable<(string LocKey, string NameKey, int Block, int IndexInBlock)> LocationTable =>
        LevelFacts.All.Where(f => f.Campaign != null).Select(f => (f.Key, f.Campaign!.NameKey, f.Campaign.Block, f.Campaign.IndexInBlock));

    /// <summary>
    /// The names must equal the keys that Locations() builds. "void" matches none of them, since
    /// the third block has three campaign locations, so a lookup by these names must allow for a
    /// miss.
    /// </summary>
    static readonly (string[] Locations, int LevelLock)[] BlockTable =
    [
        (["moonlight1_0_0", "moonlight2_0_0", "moonlight3_0_0", "asylum_0_0"], 0),
        (["desert1_0_1", "desert2_0_1", "desert3_0_1", "desert4_0_1"], 6),
        (["shipyard1_0_2", "shipyard2_0_2", "shipyard3_0_2", "void"], 8),
    ];

    /// <summary>
    /// Every name needs an entry in JSONconfig.other_item, or applying the configuration throws.
    /// The count of pieces held starts at 0.
    /// </summary>
    public static ItemsStruct[] Items() =>
        ItemTable.Select(t => new ItemsStruct
        {
            type = t.Type, cuType = 'U', index = t.Index, name = t.Name, avail = t.Avail, en = t.En, captionText = t.Caption,
        }).ToArray();

    /// <summary>
    /// A weapon owned at the start is also selected at the start. The repair cost, currency and
    /// upgrade prices are placeholders until the configuration replaces them.
    /// </summary>
    public static WeaponStruct[] Weapons() =>
        WeaponModels.All.Select(m => new WeaponStruct
        {
            slot = m.Slot,
            avail = m.OwnedAtStart,
            en = m.OwnedAtStart,
            repairCostPerPercent = 10,
            cuType = 'U',
            upgradePrice = new int[6],
            name = m.Name,
            captionText = m.Caption,
            prefab = m.Prefab,
            UI_forceUpgradePerLevel = 5,
            config = new WeaponConfig { gainFactor = 1, masteryLevel = 1 },
        }).ToArray();

    /// <summary>
    /// The key joins the location key and the block: scene "desert1", zone 0 and block 1 give
    /// "desert1_0_1". Two locations with the same key would make ToDictionary throw.
    /// </summary>
    public static Dictionary<string, SP_LocProgress> Locations() =>
        LocationTable.ToDictionary(
            t => t.LocKey + "_" + t.Block,
            t => new SP_LocProgress
            {
                locKeyID = t.LocKey,
                locNameIdx = t.NameKey,
                livesLeft = 9999,
                blockIndex = t.Block,
                indexInBlock = t.IndexInBlock,
                locDescriptionIdx = t.NameKey + "_desc",
            });

    /// <summary>
    /// The order of the blocks matters, because JSONconfig.Apply addresses the second and third by
    /// index to set their level locks.
    /// </summary>
    public static SP_BlockProgress[] Blocks() =>
        BlockTable.Select(t => new SP_BlockProgress
        {
            giftPass = new bool[3],
            locations = [.. t.Locations],
            levelLock = t.LevelLock,
            progressChain = [1, 0, 0, 0],
        }).ToArray();
}
