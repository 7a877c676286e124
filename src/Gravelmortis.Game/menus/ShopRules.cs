using System.Globalization;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Menus;

/// <summary>The shop's numbers: upgrade chances, repair costs, price texts, the colours of a rating change.</summary>
public static class ShopRules
{
    /// <summary>Grenade and medkit stocks stop here.</summary>
    public const int MaxPieces = 50;
    public static readonly Color HardTint = Color.FromBytes(255, 204, 49);
    public static readonly Color Better = new(0, 1, 0, 1);
    public static readonly Color Worse = new(1, 0, 0, 1);

    /// <summary>Per cent chance that an upgrade from this level succeeds: 100 at 0, 15 less per level, none from 7.</summary>
    public static int UpgradeChance(int level) => 100 - Math.Min(Math.Max(level * 15, 0), 100);

    /// <summary>Whether a roll of 0 to 99 upgrades a weapon at this level.</summary>
    public static bool UpgradeSucceeds(int level, int roll) => roll < UpgradeChance(level);

    /// <summary>Wear (0 to 0.1) times the cost per per cent times 1000, in 32-bit floating point, cut toward zero.</summary>
    public static int RepairCost(float degradeAmountPersistent, int repairCostPerPercent) =>
        (int)(degradeAmountPersistent * repairCostPerPercent * 1000f);

    /// <summary>Thousands separated by a space, no decimals.</summary>
    public static string Price(int amount) => amount.ToString("#,0", MainMenu.nfi);

    public static Color PriceTint(char currency) => currency == 'H' ? HardTint : Color.White;

    /// <summary>A rating change: "+" and green when it improves, the plain number in red otherwise.</summary>
    public static (string Text, Color Color) Change(float delta) =>
        delta > 0f ? ("+" + delta.ToString("0", CultureInfo.InvariantCulture), Better) : (delta.ToString("0", CultureInfo.InvariantCulture), Worse);

    /// <summary>A currency pack "S;5000": its letter and amount; null when malformed.</summary>
    public static (char Currency, int Amount)? ParsePack(string pack)
    {
        var parts = pack.Split(';');
        if (parts.Length != 2 || parts[0].Length != 1 || parts[0][0] is not ('S' or 'H')) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var amount) || amount <= 0) return null;
        return (parts[0][0], amount);
    }
}
