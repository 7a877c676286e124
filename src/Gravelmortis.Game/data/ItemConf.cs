namespace Gravelmortis.Game.Data;

/// <summary>The configured shop data of one piece of equipment.</summary>
public struct ItemConf
{
    public char currency;
    public int price;
    public int lockLevel;
    /// <summary>Armour of vests and camouflages; damage of grenades.</summary>
    public int armor;
    /// <summary>Not used by the game.</summary>
    public int[] upgradePrice;
}
