using System.Numerics;

namespace Gravelmortis.Platform.UI;

/// <summary>
/// One pointer's event: the mouse (id <see cref="MouseId"/>) or a finger (its finger id). Positions are
/// screen pixels from the bottom-left.
/// </summary>
public sealed record PointerEvent(int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition)
{
    public const int MouseId = -1;

    /// <summary>The position in a canvas's units.</summary>
    public Vector2 On(Canvas canvas) => canvas.ScreenToCanvas(Position);
}
