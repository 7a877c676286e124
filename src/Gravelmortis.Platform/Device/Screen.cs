namespace Gravelmortis.Platform.Device;

/// <summary>The size of the game's window (or the headless frame) in pixels, and its density.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    public static float Dpi { get; set; } = 96f;
    /// <summary>The window covers its monitor (borderless or full screen); how to change it is <see cref="Display"/>'s.</summary>
    public static bool FullScreen { get; set; }

    /// <summary>
    /// The setting (1 on, 0 off, the default) for 4× multisampling of the window; it takes effect at the next
    /// start. Off by default: on a software renderer it halves the frame rate.
    /// </summary>
    public const string MultisamplingKey = "Multisampling";
    /// <summary>Whether the window was opened with multisampling.</summary>
    public static bool Multisampling { get; set; }
}
