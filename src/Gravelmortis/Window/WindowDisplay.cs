using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Raylib_cs;

namespace Gravelmortis.Window;

/// <summary>
/// Keeps the window and <see cref="Screen"/> in step each frame: size and density, full screen
/// (Alt+Enter flips between windowed and borderless through <see cref="Display"/>, as the settings do),
/// the player's own resizing, and focus and minimising for <see cref="Application"/>.
/// </summary>
public sealed class WindowDisplay
{
    public const float BaseDpi = 96f;
    // Monitors that report nonsense sizes (projectors, virtual displays) fall back to the desktop's scale.
    const float MinPlausibleDpi = 50f;
    const float MaxPlausibleDpi = 600f;

    int monitor = -1;
    bool hadFocus;

    public void Update()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)))
            Display.ToggleFullScreen();
        Display.Follow();
        Screen.FullScreen = Display.Mode != WindowMode.Windowed;
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        var scale = Raylib.GetWindowScaleDPI().X;
        Screen.Dpi = BaseDpi * (scale > 0 ? scale : 1f);
        // A window manager that never gives focus (a bare X server) must not count as losing it.
        var focused = Raylib.IsWindowFocused();
        hadFocus |= focused;
        if (hadFocus) Application.ReportFocus(focused);
        Application.ReportPause(Raylib.IsWindowMinimized());
        MeasureMonitor();
    }

    /// <summary>On a new monitor: its density, from its size in millimetres, else the desktop's scale.</summary>
    void MeasureMonitor()
    {
        var current = Display.Window?.CurrentMonitor ?? Raylib.GetCurrentMonitor();
        if (current == monitor) return;
        monitor = current;
        var millimetres = Raylib.GetMonitorPhysicalWidth(current);
        var dpi = millimetres > 0 ? Raylib.GetMonitorWidth(current) / (millimetres / 25.4f) : 0f;
        var scale = Raylib.GetWindowScaleDPI().X;
        Screen.Dpi = dpi is >= MinPlausibleDpi and <= MaxPlausibleDpi ? dpi : BaseDpi * (scale > 0 ? scale : 1f);
    }
}
