namespace Gravelmortis.Game.Data;

/// <summary>
/// What the game relies on in a profile that decoded: two characters with the tables every operation
/// indexes, and only names the configuration knows. A stored record that fails this is damaged and gets
/// replaced, rather than failing later in the middle of a match.
/// </summary>
public static class ProfileShape
{
    const int UpgradePrices = 6;

    /// <summary>Throws <see cref="ProfileFormatException"/> naming the first fault.</summary>
    public static void Check(PlayerClass profile)
    {
        Require(profile.player.Length == 2, "the profile has " + profile.player.Length + " characters");
        Require(profile.pIdx is 0 or 1, "the active character is " + profile.pIdx);
        foreach (var p in profile.player) Check(p);
    }

    /// <summary>A weapon list, stored or sent by another client: known weapons with their upgrade prices.</summary>
    public static void CheckWeapons(WeaponStruct[] weapons)
    {
        foreach (var w in weapons)
        {
            Require(JSONconfig.Builtin.wp_item.ContainsKey(w.name), "weapon " + w.name + " is not in the configuration");
            Require(w.upgradePrice.Length == UpgradePrices, "weapon " + w.name + " has " + w.upgradePrice.Length + " upgrade prices");
        }
    }

    static void Check(PlayerInstance p)
    {
        var defaults = new PlayerInstance(p.fraction, p.prefabName);
        Require(p.ratings.Length == defaults.ratings.Length, "ratings has " + p.ratings.Length + " entries");
        Require(p.currentLevel >= 1 && p.currentLevel <= p.ratings.Length, "the level is " + p.currentLevel);
        Require(p.spBlockProgress.Length == defaults.spBlockProgress.Length, "there are " + p.spBlockProgress.Length + " campaign blocks");
        foreach (var b in p.spBlockProgress)
            Require(b.giftPass.Length >= 3 && b.locations.Length >= 4 && b.progressChain.Length >= 4, "a campaign block is short");
        foreach (var key in defaults.spProgress.Keys) Require(p.spProgress.ContainsKey(key), "campaign location " + key + " is missing");
        Require(p.wConf.Length == defaults.wConf.Length, "there are " + p.wConf.Length + " weapons");
        CheckWeapons(p.wConf);
        foreach (var item in p.items) Require(JSONconfig.Builtin.other_item.ContainsKey(item.name), "item " + item.name + " is not in the configuration");
        CheckIndex(p.itemsD, p.items.Select(i => i.name).ToArray(), defaults.itemsD.Keys, "item");
        CheckIndex(p.wConfD, p.wConf.Select(w => w.name).ToArray(), defaults.wConfD.Keys, "weapon");
    }

    // Every built-in name must be present and each index must point at the entry of that name.
    static void CheckIndex(Dictionary<string, int> index, string[] names, IEnumerable<string> required, string what)
    {
        foreach (var name in required) Require(index.ContainsKey(name), what + " " + name + " is missing");
        foreach (var (name, i) in index)
            Require(i >= 0 && i < names.Length && names[i] == name, what + " " + name + " points at entry " + i);
    }

    static void Require(bool condition, string fault)
    {
        if (!condition) throw new ProfileFormatException(fault);
    }
}
