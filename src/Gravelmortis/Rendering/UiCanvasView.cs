using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Rendering;

/// <summary>
/// Where a canvas's units land on the screen (pixels from the top-left): a screen canvas scaled to the
/// window; a world canvas at its object's projection, facing the camera, shrinking with distance.
/// </summary>
public readonly record struct UiCanvasView(Vector2 Origin, float Scale, float ScreenHeight)
{
    public Vector2 ToScreen(Vector2 canvasPoint) => new(Origin.X + canvasPoint.X * Scale, ScreenHeight - (Origin.Y + canvasPoint.Y * Scale));

    /// <summary>The view of a canvas this frame, or null when a world canvas is behind the camera.</summary>
    public static UiCanvasView? Of(Canvas canvas)
    {
        var height = Screen.Height;
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay) return new UiCanvasView(Vector2.Zero, canvas.ScaleFactor, height);
        var camera = Camera.Main;
        if (camera == null) return null;
        var p = camera.WorldToScreenPoint(canvas.Transform.Position);
        if (p.Z <= camera.NearClipPlane) return null;
        var pixelsPerMetre = height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f) * p.Z);
        var scale = pixelsPerMetre / MathF.Max(1e-3f, canvas.WorldUnitsPerMetre) * canvas.Transform.LossyScale.X;
        var origin = new Vector2(p.X, p.Y) - canvas.Size * 0.5f * scale;
        return new UiCanvasView(origin, scale, height);
    }
}
