using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.UI;

/// <summary>A picture drawn procedurally: a shape, its parameter, an icon, and an outline if any.</summary>
public sealed record Sprite(SpriteShape Shape, float Parameter = 0f, IconKind Icon = IconKind.Missing, string Name = "")
{
    /// <summary>Width of a darker border in canvas units (0: none).</summary>
    public float Border { get; init; }
    public Color BorderColor { get; init; } = new(0, 0, 0, 0.6f);

    public static readonly Sprite Rectangle = new(SpriteShape.Rectangle, Name: "Rectangle");
    public static readonly Sprite Circle = new(SpriteShape.Circle, Name: "Circle");
    public static readonly Sprite Triangle = new(SpriteShape.Triangle, Name: "Triangle");
    public static readonly Sprite Shield = new(SpriteShape.Shield, Name: "Shield");

    public static Sprite Rounded(float radiusFraction = 0.25f) => new(SpriteShape.RoundedRectangle, radiusFraction, Name: "Rounded");
    public static Sprite Ring(float thickness = 0.2f) => new(SpriteShape.Ring, thickness, Name: "Ring");
    public static Sprite Star(int points = 5) => new(SpriteShape.Star, points, Name: "Star");
    public static Sprite IconOf(IconKind icon) => new(SpriteShape.Icon, 0f, icon, icon.ToString());
}
