using System.Globalization;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Platform.Device;

/// <summary>
/// What the player chose for the window: its mode, its size when windowed, the frame-rate cap
/// (<see cref="Unlimited"/> for none), vertical sync and 4× multisampling (which takes effect at the next start). Kept in the prefs store; a stored value that
/// makes no sense falls back to its default alone.
/// </summary>
public readonly record struct DisplaySettings(WindowMode Mode, int Width, int Height, int FrameCap, bool VSync, bool Multisampling = false)
{
    public const int Unlimited = 0;
    /// <summary>The smallest window the layout can take; also the least the command line accepts.</summary>
    public const int MinWidth = 640, MinHeight = 360, MaxSide = 16384;
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public static readonly int[] FrameCaps = [30, 60, 120, Unlimited];
    /// <summary>The window sizes the settings offer (those that fit the monitor).</summary>
    public static readonly (int Width, int Height)[] Sizes =
        [(960, 540), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    public static DisplaySettings Default { get; } = new(WindowMode.Windowed, DefaultWidth, DefaultHeight, Unlimited, true);

    const string ModeKey = "WindowMode", WidthKey = "WindowWidth", HeightKey = "WindowHeight", CapKey = "FrameCap", VSyncKey = "VSync";

    public static bool IsValidSize(int width, int height) => width is >= MinWidth and <= MaxSide && height is >= MinHeight and <= MaxSide;

    public static DisplaySettings Load()
    {
        var d = Default;
        var mode = Enum.TryParse<WindowMode>(PrefsStore.GetString(ModeKey), ignoreCase: false, out var m) && Enum.IsDefined(m) ? m : d.Mode;
        var (w, h) = (PrefsStore.GetInt(WidthKey), PrefsStore.GetInt(HeightKey));
        if (!IsValidSize(w, h)) (w, h) = (d.Width, d.Height);
        var cap = PrefsStore.GetInt(CapKey, d.FrameCap);
        if (Array.IndexOf(FrameCaps, cap) < 0) cap = d.FrameCap;
        return new DisplaySettings(mode, w, h, cap, PrefsStore.GetInt(VSyncKey, d.VSync ? 1 : 0) != 0, PrefsStore.GetInt(Screen.MultisamplingKey, 0) != 0);
    }

    /// <summary>Writes the settings into the prefs store (the caller saves the store).</summary>
    public void Store()
    {
        PrefsStore.SetString(ModeKey, Mode.ToString());
        PrefsStore.SetInt(WidthKey, Width);
        PrefsStore.SetInt(HeightKey, Height);
        PrefsStore.SetInt(CapKey, FrameCap);
        PrefsStore.SetInt(VSyncKey, VSync ? 1 : 0);
        PrefsStore.SetInt(Screen.MultisamplingKey, Multisampling ? 1 : 0);
    }

    public static string SizeName(int width, int height) => width.ToString(CultureInfo.InvariantCulture) + "×" + height.ToString(CultureInfo.InvariantCulture);
    public static string CapName(int cap) => cap == Unlimited ? "Unlimited" : cap.ToString(CultureInfo.InvariantCulture);
}
