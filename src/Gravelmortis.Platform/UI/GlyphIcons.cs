/*
 * Looks a Unicode codepoint up in one fixed table to choose the icon drawn for it; several
 * codepoints can share an icon, and a codepoint outside the table gives IconKind.Missing.
 */
namespace Gravelmortis.Platform.UI;

/// <summary>The icon drawn for a symbol the font lacks (emoji and pictographs); never an empty box.</summary>
public static class GlyphIcons
{
    /// <summary>
    /// The indexer form lets a repeated codepoint silently replace the earlier entry instead of
    /// throwing, so check for duplicates when adding one.
    /// </summary>
    static readonly Dictionary<int, IconKind> ByCodepoint = new()
    {
        [0x1F5DD] = IconKind.Key, [0x1F511] = IconKind.Key, [0x1F512] = IconKind.Lock, [0x1F513] = IconKind.Lock,
        [0x2714] = IconKind.Check, [0x2713] = IconKind.Check, [0x2705] = IconKind.Check, [0x274C] = IconKind.Cross,
        [0x2716] = IconKind.Cross, [0x271A] = IconKind.Plus, [0x2795] = IconKind.Plus, [0x2764] = IconKind.Heart,
        [0x2665] = IconKind.Heart, [0x1F4B0] = IconKind.Coin, [0x1FA99] = IconKind.Coin, [0x1F48E] = IconKind.Gem,
        [0x1F480] = IconKind.Skull, [0x2620] = IconKind.Skull, [0x25BC] = IconKind.ArrowDown, [0x2699] = IconKind.Gear,
        [0x1F50A] = IconKind.Speaker, [0x2B50] = IconKind.Star, [0x2605] = IconKind.Star,
    };

    public static IconKind For(int codepoint) => ByCodepoint.GetValueOrDefault(codepoint, IconKind.Missing);
}
