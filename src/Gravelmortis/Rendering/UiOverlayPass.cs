using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using Raylib_cs;
using Image = Gravelmortis.Platform.UI.Image;

namespace Gravelmortis.Rendering;

/// <summary>
/// Draws every canvas over the scene, bottom canvas first, each in its drawing order, clipping what
/// masks hide, after the text marks floating in the world. It also gives the layout the real font's measurements while the window is open.
/// </summary>
public sealed class UiOverlayPass : IRenderPass
{
    readonly UiFont font = new();
    readonly UiPainter painter;
    readonly UiWorldText worldText;
    readonly List<Canvas> canvases = new();

    public UiOverlayPass()
    {
        painter = new UiPainter(font);
        worldText = new UiWorldText(font);
        Text.Measurer = font;
    }

    public int Order => 200;

    public void Draw()
    {
        // Looked up, not added: systems must not be added while the engine is drawing.
        if (Engine.Instance.GetSystem<UiRegistry>() is not { } registry) return;
        worldText.Draw(registry);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            registry.InDrawingOrder(canvases);
            foreach (var canvas in canvases)
                if (UiCanvasView.Of(canvas) is { } view) DrawCanvas(canvas, view);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    readonly List<UiDrawItem> drawItems = new();

    void DrawCanvas(Canvas canvas, UiCanvasView view)
    {
        UiRect? clip = null;
        var clipping = false;
        foreach (var (graphic, itemClip) in UiDrawList.Build(canvas, drawItems))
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
