using Gravelmortis.Platform.Device;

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

    /// <summary>The process's exit status once the run ends: 0 unless a quit said otherwise.</summary>
    public static int ExitCode { get; private set; }

    /// <summary>Ends the run after this frame; a non-zero <paramref name="exitCode"/> tells the caller it failed.</summary>
    public static void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        if (exitCode != 0) ExitCode = exitCode;
    }

    /// <summary>Opens a web page in the system browser; the host sets it (headless it only logs).</summary>
    public static Action<Uri> UrlOpener { get; set; } = uri => Log.Info("Would open " + uri);

    /// <summary>
    /// Opens an http or https address in the system browser. Anything else (a file, a command, a
    /// malformed address) is refused and logged, never handed to the system.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning("Refusing to open a link that is not a web address: " + url);
            return false;
        }
        try { UrlOpener(uri); return true; }
        catch (Exception e) { Log.Warning("Could not open " + uri + ": " + e.Message); return false; }
    }
    public static void ResetQuit()
    {
        QuitRequested = false;
        ExitCode = 0;
    }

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
