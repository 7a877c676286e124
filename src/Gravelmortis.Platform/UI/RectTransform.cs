using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.UI;

/// <summary>
/// The placement of a UI element inside its parent's rectangle: anchors (fractions of the parent), a
/// pivot (fraction of itself), the pivot's position from the anchors, and a size added to the anchors'
/// span. Units are the canvas's reference units, Y up. The object's transform adds scale and a turn
/// about Z around the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Creates a UI object under <paramref name="parent"/> (centred, 100 × 100).</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }

    public RectTransform Anchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; return this; }
    public RectTransform Anchors(Vector2 both) => Anchors(both, both);
    public RectTransform WithPivot(Vector2 pivot) { Pivot = pivot; return this; }
    public RectTransform At(float x, float y) { AnchoredPosition = new Vector2(x, y); return this; }
    public RectTransform Sized(float width, float height) { SizeDelta = new Vector2(width, height); return this; }
    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f) { AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; AnchoredPosition = Vector2.Zero; SizeDelta = new Vector2(-2 * inset, -2 * inset); return this; }

    /// <summary>The parent element's placement, or null when the parent is not a UI element.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The canvas this element is drawn on.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The rectangle in this element's own space (origin at its pivot).</summary>
    public UiRect LocalRect
    {
        get
        {
            var size = Size;
            return new UiRect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height: the anchors' span of the parent plus the size delta.</summary>
    public Vector2 Size
    {
        get
        {
            if (GameObject.GetComponent<Canvas>() is { IsRootCanvas: true } canvas) return canvas.Size;
            var parent = ParentRect?.LocalRect.Size ?? Vector2.Zero;
            return (AnchorMax - AnchorMin) * parent + SizeDelta;
        }
    }

    /// <summary>From this element's space to canvas units (bottom-left of the canvas is the origin).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            if (GameObject.GetComponent<Canvas>() is { IsRootCanvas: true } canvas)
                return Matrix3x2.CreateTranslation(canvas.Size * Pivot);
            var parent = ParentRect;
            if (parent == null) return Matrix3x2.CreateTranslation(AnchoredPosition);
            var p = parent.LocalRect;
            var anchorMin = p.Min + p.Size * AnchorMin;
            var anchorMax = p.Min + p.Size * AnchorMax;
            var pivotInParent = anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition;
            var scale = Transform.LocalScale;
            var local = Matrix3x2.CreateScale(scale.X, scale.Y)
                        * Matrix3x2.CreateRotation(Transform.LocalEulerAngles.Z * MathX.Deg2Rad)
                        * Matrix3x2.CreateTranslation(pivotInParent);
            return local * parent.LocalToCanvas;
        }
    }

    /// <summary>The four corners in canvas units: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] CanvasCorners()
    {
        var r = LocalRect;
        var m = LocalToCanvas;
        return
        [
            Vector2.Transform(r.Min, m), Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m),
            Vector2.Transform(r.Max, m), Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m),
        ];
    }

    /// <summary>The bounding rectangle in canvas units.</summary>
    public UiRect CanvasRect
    {
        get
        {
            var c = CanvasCorners();
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a point in canvas units lies inside the (possibly turned) rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inverse)) return false;
        return LocalRect.Contains(Vector2.Transform(canvasPoint, inverse));
    }
}
