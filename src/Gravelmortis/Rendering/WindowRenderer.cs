using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gravelmortis.Rendering;

/// <summary>
/// The window's drawing system: each frame the sky, the scene from the main camera, then the render
/// passes, and the screenshot when one is asked for. It only reads the scene.
/// </summary>
public sealed class WindowRenderer : EngineSystem, IDisposable
{
    /// <summary>The sky darkens toward the top of the screen by this share, and lightens toward the horizon.</summary>
    public const float SkyZenithDarkening = 0.18f;
    public const float SkyHorizonLightening = 0.22f;

    readonly SceneDrawer scene = new();
    bool disposed;

    public string? CapturePath { get; set; }
    public bool CaptureDone { get; private set; }
    public bool CaptureFailed { get; private set; }
    public SceneDrawer Scene => scene;

    public override void OnDraw()
    {
        Raylib.BeginDrawing();
        var camera = Camera.Main;
        DrawSky(camera?.BackgroundColor ?? RenderSettings.SkyColor);
        if (camera != null) scene.Draw(camera, RenderRegistry.Of(Engine), Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f);
        RenderPasses.DrawAll();
        if (CapturePath != null && !CaptureDone) Capture(CapturePath);
        Raylib.EndDrawing();
    }

    public override void OnShutdown() => Dispose();

    static void DrawSky(Platform.Runtime.Color sky)
    {
        Raylib.ClearBackground(ToRaylib(sky));
        var top = ToRaylib(Platform.Runtime.Color.Lerp(sky, Platform.Runtime.Color.Black, SkyZenithDarkening));
        var horizon = ToRaylib(Platform.Runtime.Color.Lerp(sky, Platform.Runtime.Color.White, SkyHorizonLightening));
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), top, horizon);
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

    static RColor ToRaylib(Platform.Runtime.Color c) => SceneDrawer.ToBytes(new System.Numerics.Vector4(c.R, c.G, c.B, 1f));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        scene.Dispose();
    }
}
