using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Raylib_cs;

namespace Gravelmortis.Window;

/// <summary>
/// Keeps the window and <see cref="Screen"/> in step each frame: size and density, full screen
/// (Alt+Enter flips <see cref="Screen.FullScreenRequested"/>; the window follows that flag, borderless
/// on the current monitor), focus and minimising for <see cref="Application"/>, and frame pacing at
/// the monitor's refresh rate (none when uncapped, for measuring).
/// </summary>
public sealed class WindowDisplay(bool uncapped = false)
{
    /// <summary>Frame rate when the monitor does not say its own.</summary>
    public const int FallbackRefreshRate = 60;
    public const float BaseDpi = 96f;
    /// <summary>The smallest the player may shrink the window to; the HUD needs some room.</summary>
    public const int MinWidth = 640;
    public const int MinHeight = 360;
    // Monitors that report nonsense sizes (projectors, virtual displays) fall back to the desktop's scale.
    const float MinPlausibleDpi = 50f;
    const float MaxPlausibleDpi = 600f;

    public const int DefaultWidth = 1280, DefaultHeight = 720;
    const string WidthKey = "WindowWidth", HeightKey = "WindowHeight";

    /// <summary>The window size the player left the game with, if it is one the layout can take.</summary>
    public static (int Width, int Height)? StoredSize()
    {
        var w = Platform.Storage.PrefsStore.GetInt(WidthKey);
        var h = Platform.Storage.PrefsStore.GetInt(HeightKey);
        return w >= MinWidth && h >= MinHeight && w <= 16384 && h <= 16384 ? (w, h) : null;
    }

    /// <summary>Remembers the window's size for the next start (not while full screen).</summary>
    public static void StoreSize()
    {
        if (Screen.FullScreen || Screen.Width < MinWidth || Screen.Height < MinHeight) return;
        Platform.Storage.PrefsStore.SetInt(WidthKey, Screen.Width);
        Platform.Storage.PrefsStore.SetInt(HeightKey, Screen.Height);
    }

    int monitor = -1;
    bool hadFocus;

    public void Update()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)))
            Screen.FullScreenRequested = !Screen.FullScreenRequested;
        var full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (Screen.FullScreenRequested != full)
        {
            Raylib.ToggleBorderlessWindowed();
            full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (full != Screen.FullScreenRequested) Log.Warning("The window could not switch full screen " + (Screen.FullScreenRequested ? "on" : "off"));
            Screen.FullScreenRequested = full;
        }
        Screen.FullScreen = full;
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        var scale = Raylib.GetWindowScaleDPI().X;
        Screen.Dpi = BaseDpi * (scale > 0 ? scale : 1f);
        // A window manager that never gives focus (a bare X server) must not count as losing it.
        var focused = Raylib.IsWindowFocused();
        hadFocus |= focused;
        if (hadFocus) Application.ReportFocus(focused);
        Application.ReportPause(Raylib.IsWindowMinimized());
        PaceToMonitor();
    }

    /// <summary>On a new monitor: its refresh rate and its density (from its size in millimetres, else the desktop's scale).</summary>
    void PaceToMonitor()
    {
        var current = Raylib.GetCurrentMonitor();
        if (current == monitor) return;
        monitor = current;
        var rate = Raylib.GetMonitorRefreshRate(current);
        Raylib.SetTargetFPS(uncapped ? 0 : rate > 0 ? rate : FallbackRefreshRate);
        var millimetres = Raylib.GetMonitorPhysicalWidth(current);
        var dpi = millimetres > 0 ? Raylib.GetMonitorWidth(current) / (millimetres / 25.4f) : 0f;
        var scale = Raylib.GetWindowScaleDPI().X;
        Screen.Dpi = dpi is >= MinPlausibleDpi and <= MaxPlausibleDpi ? dpi : BaseDpi * (scale > 0 ? scale : 1f);
    }
}
