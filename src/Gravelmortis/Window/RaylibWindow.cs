using System.Diagnostics;
using Gravelmortis.Platform.Device;
using Raylib_cs;

namespace Gravelmortis.Window;

/// <summary>
/// The Raylib window behind <see cref="Display"/>. Full screen takes the monitor at its own resolution
/// (the window's size is put back on leaving it); borderless covers the monitor with a frameless window.
/// Vertical sync can be switched while the window is open.
/// </summary>
public sealed class RaylibWindow : IScreenWindow
{
    /// <summary>
    /// How long the monitor under the window is taken as known: asking is a round trip to the X server
    /// (most of a millisecond of the frame on a busy machine), and the display follows it every frame.
    /// </summary>
    public const double MonitorPollSeconds = 0.25;

    (int Width, int Height) windowedSize;
    int monitor = -1;
    long monitorAskedAt;

    public WindowMode Mode =>
        Raylib.IsWindowFullscreen() ? WindowMode.FullScreen
        : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless
        : WindowMode.Windowed;

    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public (int X, int Y) Position
    {
        get
        {
            var p = Raylib.GetWindowPosition();
            return ((int)p.X, (int)p.Y);
        }
    }

    public IReadOnlyList<ScreenRect> Monitors
    {
        get
        {
            var list = new List<ScreenRect>();
            for (var i = 0; i < Raylib.GetMonitorCount(); i++)
            {
                var p = Raylib.GetMonitorPosition(i);
                list.Add(new ScreenRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }
            return list;
        }
    }

    public int CurrentMonitor
    {
        get
        {
            if (monitor < 0 || Stopwatch.GetElapsedTime(monitorAskedAt).TotalSeconds >= MonitorPollSeconds)
            {
                monitor = Raylib.GetCurrentMonitor();
                monitorAskedAt = Stopwatch.GetTimestamp();
            }
            return monitor;
        }
    }

    public int RefreshRate => Raylib.GetMonitorRefreshRate(CurrentMonitor);

    public bool SetMode(WindowMode mode)
    {
        if (Mode == mode) return true;
        monitor = -1;
        // Every change passes through windowed: Raylib toggles one mode at a time.
        if (Mode == WindowMode.FullScreen)
        {
            Raylib.ToggleFullscreen();
            if (windowedSize.Width > 0) Raylib.SetWindowSize(windowedSize.Width, windowedSize.Height);
        }
        else if (Mode == WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        if (mode == WindowMode.Borderless && Mode == WindowMode.Windowed) Raylib.ToggleBorderlessWindowed();
        else if (mode == WindowMode.FullScreen && Mode == WindowMode.Windowed)
        {
            windowedSize = Size;
            var current = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(current), Raylib.GetMonitorHeight(current));
            Raylib.ToggleFullscreen();
            if (Mode != WindowMode.FullScreen) Raylib.SetWindowSize(windowedSize.Width, windowedSize.Height);
        }
        return Mode == mode;
    }

    public void Resize(int width, int height) => Raylib.SetWindowSize(width, height);
    public void Move(int x, int y)
    {
        Raylib.SetWindowPosition(x, y);
        monitor = -1;
    }

    public void SetFramePacing(int framesPerSecond, bool verticalSync)
    {
        // Raylib 5.5's SetWindowState toggles full screen whenever the flags passed differ from the
        // window's in that bit, so a full-screen window must pass its own bit along.
        var keep = Raylib.IsWindowFullscreen() ? ConfigFlags.FullscreenMode : 0;
        if (verticalSync) Raylib.SetWindowState(ConfigFlags.VSyncHint | keep);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(framesPerSecond);
    }
}
