using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>The filled and the empty star of the results and the station info window.</summary>
public static class StarSprites
{
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);
    static readonly Color EmptyFill = new(0.16f, 0.16f, 0.18f, 0.9f);

    public static readonly Sprite Filled = Sprite.Star() with { Name = "StarFilled", Border = 3f, BorderColor = new Color(0.55f, 0.35f, 0f, 1f) };
    public static readonly Sprite Empty = Sprite.Star() with { Name = "StarEmpty", Border = 3f, BorderColor = new Color(1f, 0.8f, 0.2f, 0.5f) };

    /// <summary>Shows a star as filled or empty: its picture and its colour.</summary>
    public static void Show(Image star, Sprite sprite)
    {
        star.Sprite = sprite;
        star.Color = sprite == Empty ? EmptyFill : Gold;
    }

    /// <summary>The first <paramref name="filled"/> stars filled, the rest empty.</summary>
    public static void ShowCount(IReadOnlyList<Image> stars, int filled, Sprite full, Sprite empty)
    {
        for (var i = 0; i < stars.Count; i++) Show(stars[i], i < filled ? full : empty);
    }
}
