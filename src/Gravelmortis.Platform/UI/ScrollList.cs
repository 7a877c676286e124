using System.Numerics;

namespace Gravelmortis.Platform.UI;

/// <summary>
/// A vertical list: rows are children of <see cref="Content"/> placed at anchored positions by the
/// game; the list moves the content up and down by the wheel or by dragging, within its viewport.
/// </summary>
public sealed class ScrollList : Runtime.Component, IPointerHandler
{
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30f;
    /// <summary>The moving container (anchored at the top of the viewport).</summary>
    public RectTransform? Content { get; set; }
    /// <summary>The visible window; this object's rectangle unless set.</summary>
    public RectTransform? Viewport { get; set; }

    RectTransform? View => Viewport ?? GetComponent<RectTransform>();

    /// <summary>How far the content can move up: its height beyond the viewport's.</summary>
    public float ScrollRange => Content == null || View == null ? 0f : MathF.Max(0f, Content.Size.Y - View.Size.Y);

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => ScrollRange <= 0f ? 1f : 1f - Content!.AnchoredPosition.Y / ScrollRange;
        set
        {
            if (Content == null) return;
            Content.AnchoredPosition = Content.AnchoredPosition with { Y = (1f - Math.Clamp(value, 0f, 1f)) * ScrollRange };
        }
    }

    /// <summary>Moves the content by <paramref name="units"/> (positive shows rows further down).</summary>
    public void ScrollBy(float units)
    {
        if (Content == null) return;
        var y = Math.Clamp(Content.AnchoredPosition.Y + units, 0f, ScrollRange);
        Content.AnchoredPosition = Content.AnchoredPosition with { Y = y };
    }

    /// <summary>Scrolls just enough for a row to show whole (the keyboard's focus and scripted presses use it).</summary>
    public void ScrollIntoView(RectTransform row)
    {
        if (Content == null || View == null) return;
        var view = View.CanvasRect;
        var r = row.CanvasRect;
        if (r.Y < view.Y) ScrollBy(view.Y - r.Y);
        else if (r.Y + r.Height > view.Y + view.Height) ScrollBy(view.Y + view.Height - (r.Y + r.Height));
    }

    public void OnScroll(Vector2 notches) => ScrollBy(-notches.Y * ScrollSensitivity);

    public void OnDrag(PointerEvent e)
    {
        var canvas = GetComponent<RectTransform>()?.Canvas;
        if (canvas != null) ScrollBy(e.Delta.Y / canvas.ScaleFactor);
    }
}
