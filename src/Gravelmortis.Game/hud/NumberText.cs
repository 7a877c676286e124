using System.Globalization;

namespace Gravelmortis.Game.Hud;

/// <summary>
/// The texts of the HUD's counters, made once per number: the HUD shows its counters every frame, and
/// formatting them anew each time made garbage for nothing.
/// </summary>
public static class NumberText
{
    const int Cached = 1000;
    static readonly string?[] Plain = new string?[Cached];
    static readonly string?[] ThreeDigits = new string?[Cached];

    /// <summary>The number as it is written: 7 → "7".</summary>
    public static string Of(int value) =>
        (uint)value < Cached ? Plain[value] ??= Format(value, null) : Format(value, null);

    /// <summary>At least three digits: 7 → "007".</summary>
    public static string Padded(int value) =>
        (uint)value < Cached ? ThreeDigits[value] ??= Format(value, "000") : Format(value, "000");

    static string Format(int value, string? format) => value.ToString(format, CultureInfo.InvariantCulture);
}
