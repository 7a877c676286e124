using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using Raylib_cs;
using Image = Gravelmortis.Platform.UI.Image;
using Color = Gravelmortis.Platform.Runtime.Color;

namespace Gravelmortis.Rendering;

/// <summary>
/// Draws every canvas over the scene, bottom canvas first, each in its drawing order, clipping what
/// masks hide. It also gives the layout the real font's measurements while the window is open.
/// </summary>
public sealed class UiOverlayPass : IRenderPass
{
    /// <summary>World text smaller than this many pixels is not drawn.</summary>
    const float MinimumMarkPixels = 3f;

    readonly UiFont font = new();
    readonly UiPainter painter;

    public UiOverlayPass()
    {
        painter = new UiPainter(font);
        Text.Measurer = font;
    }

    public int Order => 200;

    public void Draw()
    {
        // Looked up, not added: systems must not be added while the engine is drawing.
        if (Engine.Instance.GetSystem<UiRegistry>() is not { } registry) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            DrawFloatingTexts(registry);
            foreach (var canvas in registry.InDrawingOrder())
                if (UiCanvasView.Of(canvas) is { } view) DrawCanvas(canvas, view);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    void DrawCanvas(Canvas canvas, UiCanvasView view)
    {
        UiRect? clip = null;
        var clipping = false;
        foreach (var (graphic, itemClip) in UiDrawList.Build(canvas))
        {
            if (itemClip != clip)
            {
                if (clipping) Raylib.EndScissorMode();
                clip = itemClip;
                clipping = clip is { } c && Scissor(c, view);
            }
            switch (graphic)
            {
                case Image image: painter.DrawImage(image, view); break;
                case Text text: painter.DrawText(text, view); break;
            }
        }
        if (clipping) Raylib.EndScissorMode();
    }

    /// <summary>World marks, farthest first, each scaled by its distance; a mark behind the camera or too small is skipped.</summary>
    void DrawFloatingTexts(UiRegistry registry)
    {
        if (registry.FloatingTexts.Count == 0 || Camera.Main is not { } camera) return;
        var marks = new List<(float Depth, FloatingText Mark, System.Numerics.Vector2 At, float Size)>();
        var height = Screen.Height;
        var perMetre = height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f));
        foreach (var mark in registry.FloatingTexts)
        {
            if (!mark.IsActiveAndEnabled || mark.Value.Length == 0 || !Layers.Contains(camera.CullingMask, mark.GameObject.Layer)) continue;
            var p = camera.WorldToScreenPoint(mark.Transform.Position);
            if (p.Z <= camera.NearClipPlane) continue;
            var size = mark.LetterHeight * perMetre / p.Z;
            if (size >= MinimumMarkPixels) marks.Add((p.Z, mark, new System.Numerics.Vector2(p.X, p.Y), size));
        }
        foreach (var (_, mark, at, size) in marks.OrderByDescending(m => m.Depth))
        {
            var runs = mark.SupportRichText
                ? RichText.Parse(mark.Value, mark.Color, mark.FontStyle == FontStyle.Bold)
                : [new TextRun(mark.Value, mark.Color, mark.FontStyle == FontStyle.Bold)];
            var layout = TextLayout.Build(runs, size, 1f, float.PositiveInfinity, System.Numerics.Vector2.Zero, mark.Anchor, font);
            painter.DrawLayout(layout, default, null, 1f, Color.White, new UiCanvasView(at, 1f, height));
        }
    }

    static bool Scissor(UiRect clip, in UiCanvasView view)
    {
        var topLeft = view.ToScreen(new System.Numerics.Vector2(clip.X, clip.Y + clip.Height));
        var bottomRight = view.ToScreen(new System.Numerics.Vector2(clip.X + clip.Width, clip.Y));
        Raylib.BeginScissorMode((int)topLeft.X, (int)topLeft.Y, Math.Max(0, (int)(bottomRight.X - topLeft.X)), Math.Max(0, (int)(bottomRight.Y - topLeft.Y)));
        return true;
    }

    public void Dispose()
    {
        if (ReferenceEquals(Text.Measurer, font)) Text.Measurer = ApproximateTextMeasurer.Instance;
        font.Dispose();
    }
}
