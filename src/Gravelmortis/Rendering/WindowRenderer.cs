using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Raylib_cs;

namespace Gravelmortis.Rendering;

/// <summary>
/// The window's drawing system: each frame the sky, the scene from the main camera, then the render
/// passes, and the screenshot when one is asked for. It only reads the scene.
/// </summary>
public sealed class WindowRenderer : EngineSystem, IDisposable
{
    readonly SceneDrawer scene = new();
    bool sceneFailing;
    bool disposed;

    public string? CapturePath { get; set; }
    public bool CaptureDone { get; private set; }
    public bool CaptureFailed { get; private set; }

    public override void OnDraw()
    {
        Raylib.BeginDrawing();
        var camera = Camera.Main;
        try
        {
            if (camera == null) SceneDrawer.DrawSky(RenderSettings.SkyColor);
            else scene.Draw(camera, RenderRegistry.Of(Engine), Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f);
            sceneFailing = false;
        }
        catch (Exception e)
        {
            // The frame must still end, or the window stops updating; a failure that repeats is logged once.
            if (!sceneFailing) Log.Error("Renderer: the scene could not be drawn: " + e);
            sceneFailing = true;
            RestoreScreenState();
        }
        RenderPasses.DrawAll();
        if (CapturePath != null && !CaptureDone) Capture(CapturePath);
        Raylib.EndDrawing();
    }

    public override void OnShutdown() => Dispose();

    /// <summary>Back to drawing on the screen in 2D, from wherever a failed draw left off.</summary>
    static void RestoreScreenState()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!Raylib.ExportImage(image, path))
            {
                Log.Error("Screenshot could not be written to " + path);
                CaptureFailed = true;
            }
            else Log.Info("Screenshot written to " + path);
        }
        finally
        {
            Raylib.UnloadImage(image);
            CaptureDone = true;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        scene.Dispose();
    }
}
