namespace Gravelmortis.Platform.UI;

/// <summary>The procedural shapes an image can draw.</summary>
public enum SpriteShape
{
    /// <summary>A filled rectangle.</summary>
    Rectangle,
    /// <summary>A filled rectangle with round corners (<see cref="Sprite.Parameter"/>: corner radius as a fraction of the short side).</summary>
    RoundedRectangle,
    /// <summary>A filled ellipse.</summary>
    Circle,
    /// <summary>A ring (<see cref="Sprite.Parameter"/>: thickness as a fraction of the radius).</summary>
    Ring,
    /// <summary>A star badge (<see cref="Sprite.Parameter"/>: number of points).</summary>
    Star,
    /// <summary>A shield-shaped rank badge.</summary>
    Shield,
    /// <summary>A triangle pointing up.</summary>
    Triangle,
    /// <summary>An icon (<see cref="Sprite.Icon"/>).</summary>
    Icon,
}

/// <summary>Icons drawn from primitives, also used for symbols the font lacks.</summary>
public enum IconKind { Missing, Key, Lock, Check, Cross, Plus, Heart, Coin, Gem, Skull, ArrowDown, Gear, Speaker, Star }
