using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Platform.Device;

/// <summary>
/// The display settings applied to the window. They are loaded at the start; the settings page changes
/// them (applied at once where the window can, stored either way); at close the window's size and
/// position are remembered. A size the command line gives holds for that run only: the stored choice
/// stays until the player picks another size or mode.
/// </summary>
public static class Display
{
    const string XKey = "WindowX", YKey = "WindowY";
    /// <summary>How much of a stored window's top edge must fall on a monitor to reopen it there: enough to grab it.</summary>
    const int GrabWidth = 100, GrabHeight = 40;
    /// <summary>Frames per second with vertical sync when the monitor does not say its rate.</summary>
    public const int FallbackRefreshRate = 60;

    /// <summary>The window being driven; null without one (headless runs, most tests).</summary>
    public static IScreenWindow? Window { get; private set; }
    public static DisplaySettings Settings { get; private set; } = DisplaySettings.Default;
    /// <summary>The size the command line gave this run, while the player has not chosen another.</summary>
    public static (int Width, int Height)? RunSize { get; private set; }
    static bool uncapped;
    static int monitor = -1;

    /// <summary>The window's size as it stands (or will open).</summary>
    public static (int Width, int Height) WindowSize => RunSize ?? (Settings.Width, Settings.Height);

    /// <summary>Reads the stored settings; <paramref name="runSize"/> is the command line's size for this run.</summary>
    public static void Load((int Width, int Height)? runSize = null)
    {
        Detach();
        Settings = DisplaySettings.Load();
        RunSize = runSize;
    }

    /// <summary>
    /// Starts driving a window just opened at <see cref="WindowSize"/>: back to its stored place (when
    /// that is still on a monitor), into the stored mode unless the run gave a size, and paced.
    /// <paramref name="measuring"/> paces nothing (no cap, no vertical sync).
    /// </summary>
    public static void Attach(IScreenWindow window, bool measuring = false)
    {
        Window = window;
        uncapped = measuring;
        monitor = window.CurrentMonitor;
        if (StoredPosition() is { } p && OnSomeMonitor(window, new ScreenRect(p.X, p.Y, WindowSize.Width, GrabHeight))) window.Move(p.X, p.Y);
        if (RunSize == null && Settings.Mode != WindowMode.Windowed) SwitchMode(Settings.Mode);
        Pace();
    }

    /// <summary>Stops driving the window (it is closing).</summary>
    public static void Detach()
    {
        Window = null;
        uncapped = false;
        monitor = -1;
    }

    /// <summary>Forgets everything: no window, default settings (tests).</summary>
    public static void Reset()
    {
        Detach();
        Settings = DisplaySettings.Default;
        RunSize = null;
    }

    /// <summary>The mode the window is in (or will open in).</summary>
    public static WindowMode Mode => Window?.Mode ?? (RunSize != null ? WindowMode.Windowed : Settings.Mode);

    // Each choice of the settings page applies at once what the window allows and is stored either way;
    // it returns why a part could not apply now, or null when all did.
    public static string? ChooseMode(WindowMode mode) => Apply(Settings with { Mode = mode }, modeChosen: true);
    public static string? ChooseFrameCap(int framesPerSecond) =>
        Array.IndexOf(DisplaySettings.FrameCaps, framesPerSecond) < 0 ? throw new ArgumentOutOfRangeException(nameof(framesPerSecond)) : Apply(Settings with { FrameCap = framesPerSecond });
    public static string? ChooseVSync(bool on) => Apply(Settings with { VSync = on });

    /// <summary>Multisampling needs a new window: it is stored, and this run keeps the window it has.</summary>
    public static string? ChooseMultisampling(bool on)
    {
        var refused = Apply(Settings with { Multisampling = on });
        return refused ?? (on != Screen.Multisampling ? "Anti-aliasing changes at the next start" : null);
    }
    public static string? ChooseSize(int width, int height) =>
        !DisplaySettings.IsValidSize(width, height) ? throw new ArgumentOutOfRangeException(nameof(width)) : Apply(Settings with { Width = width, Height = height }, sizeChosen: true);

    /// <summary>Alt+Enter: windowed to borderless, anything else back to windowed.</summary>
    public static string? ToggleFullScreen() => ChooseMode(Mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed);

    static string? Apply(DisplaySettings next, bool modeChosen = false, bool sizeChosen = false)
    {
        var before = Settings;
        Settings = next;
        if (sizeChosen) RunSize = null;
        string? refused = null;
        if (Window is not { } w)
            refused = "There is no window in this run: kept for the next start";
        else
        {
            if (modeChosen && next.Mode != w.Mode && SwitchMode(next.Mode) is { } why)
            {
                refused = why;
                Settings = Settings with { Mode = w.Mode };
            }
            if ((modeChosen || sizeChosen) && w.Mode == WindowMode.Windowed && w.Size != WindowSize) ResizeOnMonitor(w, WindowSize.Width, WindowSize.Height);
            else if (sizeChosen && w.Mode != WindowMode.Windowed) refused ??= "The size is for windowed mode: the window covers the monitor now";
            if (next.FrameCap != before.FrameCap || next.VSync != before.VSync) Pace();
        }
        Settings.Store();
        PrefsStore.Save();
        return refused;
    }

    /// <summary>Each frame: a window the player resized by hand keeps that size; a new monitor may have another rate.</summary>
    public static void Follow()
    {
        if (Window is not { } w) return;
        if (w.CurrentMonitor != monitor)
        {
            monitor = w.CurrentMonitor;
            Pace();
        }
        if (w.Mode != WindowMode.Windowed) return;
        var (width, height) = w.Size;
        if (!DisplaySettings.IsValidSize(width, height) || (width, height) == WindowSize) return;
        RunSize = null;
        Settings = Settings with { Width = width, Height = height };
    }

    /// <summary>At close: the windowed window's size (unless the command line gave it) and position, and the settings, for the next start.</summary>
    public static void Remember()
    {
        if (Window is { Mode: WindowMode.Windowed } w)
        {
            Follow();
            var (x, y) = w.Position;
            PrefsStore.SetInt(XKey, x);
            PrefsStore.SetInt(YKey, y);
        }
        Settings.Store();
    }

    /// <summary>Frames per second and vertical sync for these settings. With vertical sync and no cap the
    /// monitor's rate is also the target, so a driver that ignores the sync still does not race.</summary>
    public static (int FramesPerSecond, bool VSync) Pacing(DisplaySettings settings, int refreshRate, bool measuring)
    {
        if (measuring) return (0, false);
        if (settings.FrameCap != DisplaySettings.Unlimited) return (settings.FrameCap, settings.VSync);
        return settings.VSync ? (refreshRate > 0 ? refreshRate : FallbackRefreshRate, true) : (0, false);
    }

    /// <summary>The sizes the settings offer: the usual ones that fit the window's monitor, and the window's own when it is not one of them.</summary>
    public static IReadOnlyList<(int Width, int Height)> OfferedSizes()
    {
        var sizes = DisplaySettings.Sizes.ToList();
        if (Window is { } w && w.CurrentMonitor >= 0 && w.CurrentMonitor < w.Monitors.Count)
        {
            var m = w.Monitors[w.CurrentMonitor];
            var fitting = sizes.Where(s => s.Width <= m.Width && s.Height <= m.Height).ToList();
            sizes = fitting.Count > 0 ? fitting : sizes.Take(1).ToList();
        }
        var own = WindowSize;
        if (!sizes.Contains(own)) sizes.Add(own);
        return sizes;
    }

    static (int X, int Y)? StoredPosition() =>
        PrefsStore.HasKey(XKey) && PrefsStore.HasKey(YKey) ? (PrefsStore.GetInt(XKey), PrefsStore.GetInt(YKey)) : null;

    static bool OnSomeMonitor(IScreenWindow window, ScreenRect topEdge) =>
        window.Monitors.Any(m => topEdge.Overlap(m) is var (w, h) && w >= Math.Min(GrabWidth, topEdge.Width) && h >= GrabHeight);

    static string? SwitchMode(WindowMode mode)
    {
        var w = Window!;
        if (w.SetMode(mode)) return null;
        Log.Warning("The window could not switch to " + mode + "; it stays " + w.Mode);
        return "The window cannot go " + ModeName(mode) + " here: it stays " + ModeName(w.Mode);
    }

    /// <summary>Resizes the window, moving it only as far as needed to keep it on its monitor.</summary>
    static void ResizeOnMonitor(IScreenWindow w, int width, int height)
    {
        w.Resize(width, height);
        if (w.CurrentMonitor < 0 || w.CurrentMonitor >= w.Monitors.Count) return;
        var m = w.Monitors[w.CurrentMonitor];
        var (x, y) = w.Position;
        var nx = Math.Clamp(x, m.X, Math.Max(m.X, m.Right - width));
        var ny = Math.Clamp(y, m.Y, Math.Max(m.Y, m.Bottom - height));
        if ((nx, ny) != (x, y)) w.Move(nx, ny);
    }

    static void Pace()
    {
        if (Window is not { } w) return;
        var (fps, vsync) = Pacing(Settings, w.RefreshRate, uncapped);
        w.SetFramePacing(fps, vsync);
    }

    public static string ModeName(WindowMode mode) => mode switch
    {
        WindowMode.Borderless => "borderless",
        WindowMode.FullScreen => "full screen",
        _ => "windowed",
    };
}
