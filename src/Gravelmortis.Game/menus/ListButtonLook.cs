using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>The three backgrounds of a shop list entry: 0 normal, 1 equipped, 2 locked by level; and its price glyphs.</summary>
public static class ListButtonLook
{
    public static readonly Sprite[] Backgrounds =
    [
        Sprite.Rounded(0.12f) with { Name = "bg.normal", Border = 2f, BorderColor = new Color(1f, 0.78f, 0.25f, 0.25f) },
        Sprite.Rounded(0.12f) with { Name = "bg.equipped", Border = 3f, BorderColor = new Color(0.45f, 1f, 0.45f, 0.9f) },
        Sprite.Rounded(0.12f) with { Name = "bg.locked", Border = 2f, BorderColor = new Color(0.6f, 0.25f, 0.2f, 0.7f) },
    ];
    public static readonly Color[] BackgroundColors = [new(0.14f, 0.16f, 0.14f, 0.92f), new(0.16f, 0.3f, 0.16f, 0.95f), new(0.12f, 0.1f, 0.1f, 0.92f)];

    /// <summary>[0] silver, [1] gold.</summary>
    public static readonly Sprite[] PriceGlyphs = [Sprite.IconOf(IconKind.Coin) with { Name = "glyph.silver" }, Sprite.IconOf(IconKind.Gem) with { Name = "glyph.gold" }];

    public static void SetBackground(Image? image, int state)
    {
        if (image == null) return;
        image.Sprite = Backgrounds[state];
        image.Color = BackgroundColors[state];
    }

    /// <summary>A price with thousands spaced, tinted gold for gold, and the glyph of its currency.</summary>
    public static void ShowPrice(Text? text, Image? glyph, int price, char currency)
    {
        if (text != null)
        {
            text.Value = ShopRules.Price(price);
            text.Color = ShopRules.PriceTint(currency);
        }
        if (glyph == null) return;
        glyph.Sprite = PriceGlyphs[currency == 'H' ? 1 : 0];
        glyph.Color = ShopRules.PriceTint(currency);
    }
}
