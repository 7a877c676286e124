namespace Gravelmortis.Game.Data;

/// <summary>One weapon of a character: shop data, ownership, selection and its statistics.</summary>
public struct WeaponStruct
{
    /// <summary>1 primary, 0 secondary.</summary>
    public int slot;
    /// <summary>Owned.</summary>
    public bool avail;
    /// <summary>Selected.</summary>
    public bool en;
    public int price;
    public int repairCostPerPercent;
    /// <summary>Player level needed.</summary>
    public int levelLock;
    /// <summary>'S' soft, 'H' hard, 'U' not set.</summary>
    public char cuType;
    /// <summary>Price of the next upgrade, indexed by the upgrade level.</summary>
    public int[] upgradePrice;
    public string name;
    public string captionText;
    public string prefab;
    /// <summary>Strength shown in the shop.</summary>
    public float UI_forceValue;
    /// <summary>Percent of strength added per upgrade level.</summary>
    public float UI_forceUpgradePerLevel;
    public WeaponConfig config;
}
