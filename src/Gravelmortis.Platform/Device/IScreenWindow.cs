namespace Gravelmortis.Platform.Device;

/// <summary>
/// The game's window as the display settings drive it. The executable implements it over its window
/// library; with no window (headless runs, most tests) <see cref="Display.Window"/> is null.
/// </summary>
public interface IScreenWindow
{
    WindowMode Mode { get; }
    /// <summary>The drawing area's size in pixels.</summary>
    (int Width, int Height) Size { get; }
    /// <summary>The drawing area's top-left corner on the desktop.</summary>
    (int X, int Y) Position { get; }
    /// <summary>Every monitor's area on the desktop.</summary>
    IReadOnlyList<ScreenRect> Monitors { get; }
    /// <summary>The index in <see cref="Monitors"/> of the monitor the window is on.</summary>
    int CurrentMonitor { get; }
    /// <summary>That monitor's refresh rate in frames per second; 0 when it does not say.</summary>
    int RefreshRate { get; }

    /// <summary>Switches the mode; false when the window could not (it stays as it was).</summary>
    bool SetMode(WindowMode mode);
    void Resize(int width, int height);
    void Move(int x, int y);
    /// <summary>Frames per second to pace at (0: as fast as possible) and whether to wait for the monitor's refresh.</summary>
    void SetFramePacing(int framesPerSecond, bool verticalSync);
}
