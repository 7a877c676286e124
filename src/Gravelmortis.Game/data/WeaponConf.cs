namespace Gravelmortis.Game.Data;

/// <summary>The configured shop data and statistics of one weapon.</summary>
public struct WeaponConf
{
    public char currency;
    public int price;
    public int lockLevel;
    public int repairCostPerPercent;
    public int[] upgradePrice;
    public float UI_forceValue;
    public float UI_forceUpgradeMaxPercent;
    /// <summary>Of which damage, head damage, fire rate, accuracy, magazine and reload time are used.</summary>
    public WeaponConfig wpConfig;
}
