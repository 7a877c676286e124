using System.Collections.Frozen;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Data;

/// <summary>
/// The per-location tables read when a level starts: which of the six perks a location offers and how
/// likely its zombies are to be fast. Keyed by the location key, scene name + "_" + zone number.
/// </summary>
public static class Constants
{
    public const string AllPerksKey = "all_perks";
    public const int PerkCount = 6;

    const string AllSix = "1;1;1;1;1;1";

    /// <summary>Six ";"-separated flags; flag i above 0 shows perk button i.</summary>
    public static readonly IReadOnlyDictionary<string, string> perksAvail = new Dictionary<string, string>
    {
        ["map_tutor_0"] = AllSix,
        ["map_tutor_1"] = AllSix,
        ["map1_0"] = "0;0;1;0;1;0",
        ["map1_1"] = "0;1;0;0;1;0",
        ["map1_2"] = "1;0;0;1;0;1",
        ["map2_0"] = "0;0;1;0;1;0",
        ["map2_1"] = "0;1;0;1;0;1",
        ["map2_2"] = "1;0;1;0;1;0",
        ["map3_0"] = "0;1;0;1;0;0",
        ["map3_1"] = "1;0;1;0;1;0",
        ["map3_2"] = "0;1;0;1;0;1",
        ["Subway_0"] = AllSix,
        ["map_devel_0"] = AllSix,
        ["map_devel_1"] = AllSix,
        ["shipyard1_0"] = AllSix,
        ["shipyard2_0"] = AllSix,
        ["shipyard3_0"] = AllSix,
        ["desert1_0"] = AllSix,
        ["desert2_0"] = AllSix,
        ["desert3_0"] = AllSix,
        ["desert4_0"] = AllSix,
        // The online survival map that a random join opens.
        ["map_survive_0"] = AllSix,
        ["moonlight1_0"] = AllSix,
        ["moonlight2_0"] = AllSix,
        ["moonlight3_0"] = AllSix,
        ["asylum_0"] = AllSix,
        [AllPerksKey] = AllSix,
    }.ToFrozenDictionary();

    /// <summary>Probability (0 to 1) that a zombie spawned at the location is made fast.</summary>
    public static readonly IReadOnlyDictionary<string, float> fastZombies = new Dictionary<string, float>
    {
        ["map_tutor_0"] = 0f,
        ["map_tutor_1"] = 0f,
        ["map1_0"] = 0f,
        ["map1_1"] = 0.4f,
        ["map1_2"] = 0.2f,
        ["map2_0"] = 0.2f,
        ["map2_1"] = 0.6f,
        ["map2_2"] = 0.4f,
        ["map3_0"] = 0.3f,
        ["map3_1"] = 1.0f,
        ["map3_2"] = 0.5f,
        ["Subway_0"] = 0.5f,
        ["map_devel_0"] = 0f,
        ["map_devel_1"] = 0f,
        ["shipyard1_0"] = 0f,
        ["shipyard2_0"] = 0f,
        ["shipyard3_0"] = 0f,
        ["desert1_0"] = 0f,
        ["desert2_0"] = 0f,
        ["desert3_0"] = 0f,
        ["desert4_0"] = 0f,
        ["moonlight1_0"] = 0f,
        ["moonlight2_0"] = 0f,
        ["moonlight3_0"] = 0f,
        ["asylum_0"] = 0f,
        // The online survival map: ordinary zombies, like the other maps without a chance of their own.
        ["map_survive_0"] = 0f,
    }.ToFrozenDictionary();

    public static string LocationKey(string locationName, int locationNum) => locationName + "_" + locationNum;

    /// <summary>The key of the location the launcher chose, from the prefs store.</summary>
    public static string CurrentLocationKey() =>
        LocationKey(PrefsStore.GetString("locationName", "null"), PrefsStore.GetInt("locationNum", 0));

    /// <summary>
    /// Which perk buttons the location shows; "allPerks" = 1 shows the "all_perks" set instead. A location
    /// missing from the table is a fault of the level data: it is logged and every perk is offered.
    /// </summary>
    public static bool[] PerkFlags(string locationKey)
    {
        var key = PrefsStore.GetInt("allPerks", 0) == 1 ? AllPerksKey : locationKey;
        var flags = new bool[PerkCount];
        if (!perksAvail.TryGetValue(key, out var text))
        {
            Log.Error("Constants: no perk flags for location " + key);
            Array.Fill(flags, true);
            return flags;
        }
        var parts = text.Split(';');
        for (var i = 0; i < PerkCount && i < parts.Length; i++)
            flags[i] = int.TryParse(parts[i], out var v) && v > 0;
        return flags;
    }

    /// <summary>The fast-zombie probability of the location; a missing location is logged and has none.</summary>
    public static float FastZombieChance(string locationKey)
    {
        if (fastZombies.TryGetValue(locationKey, out var chance)) return chance;
        Log.Error("Constants: no fast-zombie chance for location " + locationKey);
        return 0f;
    }
}
