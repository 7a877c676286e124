namespace Gravelmortis.Platform.Runtime;

/// <summary>The running game as a whole: quitting, and whether a window shows it.</summary>
public static class Application
{
    public static bool QuitRequested { get; private set; }
    /// <summary>True in a window, false headless (tests, servers, soak runs).</summary>
    public static bool HasWindow { get; set; }
    public static string Version => "1.0.0";

    /// <summary>Whether the window has the input focus (always true headless).</summary>
    public static bool IsFocused { get; private set; } = true;
    /// <summary>Whether the application is suspended (the window minimised).</summary>
    public static bool IsPaused { get; private set; }
    /// <summary>Raised when the focus comes (true) or goes (false).</summary>
    public static event Action<bool>? FocusChanged;
    /// <summary>Raised when the application is suspended (true) or resumed (false).</summary>
    public static event Action<bool>? PauseChanged;

    public static void Quit() => QuitRequested = true;
    public static void ResetQuit() => QuitRequested = false;

    /// <summary>The host reports the focus each frame; listeners hear only changes.</summary>
    public static void ReportFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>The host reports suspension each frame; listeners hear only changes.</summary>
    public static void ReportPause(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }
}
