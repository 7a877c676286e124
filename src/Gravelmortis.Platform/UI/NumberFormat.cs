using System.Globalization;

namespace Gravelmortis.Platform.UI;

/// <summary>Numbers as the game shows them.</summary>
public static class NumberFormat
{
    static readonly NumberFormatInfo SpaceGroups = new() { NumberGroupSeparator = " ", NumberDecimalSeparator = ".", NegativeSign = "-" };

    /// <summary>No decimals, thousands separated by a space: 1234567 → "1 234 567".</summary>
    public static string Grouped(double value) =>
        double.IsFinite(value) ? Math.Round(value, MidpointRounding.AwayFromZero).ToString("#,0", SpaceGroups) : "0";

    public static string Grouped(long value) => value.ToString("#,0", SpaceGroups);
}
