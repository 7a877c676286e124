using System.Collections.Frozen;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Data;

/// <summary>
/// The per-location tables read when a level starts: which of the six perks a location offers and how
/// likely its zombies are to be fast. Keyed by the location key, scene name + "_" + zone number; both
/// are views of <see cref="LevelFacts"/>.
/// </summary>
public static class Constants
{
    public const string AllPerksKey = "all_perks";
    public const int PerkCount = 6;

    /// <summary>Six ";"-separated flags; flag i above 0 shows perk button i. From the level facts, plus the "all_perks" set.</summary>
    public static readonly IReadOnlyDictionary<string, string> perksAvail = LevelFacts.All
        .Select(f => KeyValuePair.Create(f.Key, f.Perks))
        .Append(KeyValuePair.Create(AllPerksKey, LevelFacts.AllSix))
        .ToFrozenDictionary();

    /// <summary>Probability (0 to 1) that a zombie spawned at the location is made fast, from the level facts.</summary>
    public static readonly IReadOnlyDictionary<string, float> fastZombies = LevelFacts.All
        .ToFrozenDictionary(f => f.Key, f => f.FastZombieChance);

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
