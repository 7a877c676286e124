using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Raylib_cs;

namespace Gravelmortis.Rendering;

/// <summary>
/// The window's drawing system: each frame the sky, the scene from the main camera, then the render
/// passes, and the screenshot when one is asked for. It only reads the scene. A frame is handed to the
/// GPU at the end of its drawing and shown at the start of the next one, so the next frame's update
/// runs while the GPU (on software GL, the renderer's threads) works.
/// </summary>
public sealed class WindowRenderer : EngineSystem, IDisposable
{
    readonly SceneDrawer scene = new();
    bool sceneFailing;
    bool disposed;

    public string? CapturePath { get; set; }
    public bool CaptureDone { get; private set; }
    public bool CaptureFailed { get; private set; }
    readonly Queue<string> snapshots = new();

    /// <summary>Saves the next frame drawn to <paramref name="path"/> as PNG; the run goes on (--screenshot-every, --screenshot-on).</summary>
    public void Snapshot(string path) => snapshots.Enqueue(path);

    /// <summary>
    /// The smaller target the 3D scene draws into while the render scale is below 1 (null at full
    /// scale); passes that leave it for their own buffers come back to it.
    /// </summary>
    public static RenderTexture2D? SceneTarget { get; private set; }
    /// <summary>Passes up to this order belong to the 3D scene and share its target; later ones draw on the window.</summary>
    public const int LastScenePass = 100;

    bool shownPending;

    public override void OnDraw()
    {
        ShowPendingFrame();
        Raylib.BeginDrawing();
        var camera = Camera.Main;
        var target = ScaledTarget();
        if (target is { } t) Raylib.BeginTextureMode(t);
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
            if (target is { } again) Raylib.BeginTextureMode(again);
        }
        if (target is { } scaled)
        {
            RenderPasses.DrawAll(maxOrder: LastScenePass);
            Raylib.EndTextureMode();
            SceneTarget = null;
            // Render textures are stored upside down.
            var source = new Rectangle(0, 0, scaled.Texture.Width, -scaled.Texture.Height);
            Raylib.DrawTexturePro(scaled.Texture, source, new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
            RenderPasses.DrawAll(minOrder: LastScenePass + 1);
        }
        else RenderPasses.DrawAll();
        while (snapshots.TryDequeue(out var snapshot)) Capture(snapshot, final: false);
        if (CapturePath != null && !CaptureDone) Capture(CapturePath, final: true);
        Rlgl.DrawRenderBatchActive();
        GpuFlush();
        shownPending = true;
    }

    /// <summary>Shows the frame drawn last (raylib's end of drawing: the swap, the frame timing, the input events).</summary>
    void ShowPendingFrame()
    {
        if (!shownPending) return;
        shownPending = false;
        Raylib.EndDrawing();
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFlush")]
    static extern void GpuFlush();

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

    void Capture(string path, bool final)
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
            if (final) CaptureDone = true;
        }
    }

    RenderTexture2D? scaledTarget;

    /// <summary>The scene's target at the render scale, made again when the window's size changes; null at full scale.</summary>
    RenderTexture2D? ScaledTarget()
    {
        var factor = RenderScale.Factor;
        if (factor >= 0.999f) { FreeTarget(); return null; }
        var width = Math.Max(1, (int)(Raylib.GetScreenWidth() * factor));
        var height = Math.Max(1, (int)(Raylib.GetScreenHeight() * factor));
        if (scaledTarget is { } old && (old.Texture.Width != width || old.Texture.Height != height)) FreeTarget();
        if (scaledTarget == null)
        {
            var made = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
            scaledTarget = made;
        }
        SceneTarget = scaledTarget;
        return scaledTarget;
    }

    void FreeTarget()
    {
        if (scaledTarget is { } t) Raylib.UnloadRenderTexture(t);
        scaledTarget = null;
        SceneTarget = null;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ShowPendingFrame();
        FreeTarget();
        scene.Dispose();
    }
}
