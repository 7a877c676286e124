namespace Gravelmortis.Platform.Runtime;

/// <summary>The running game as a whole: quitting, and whether a window shows it.</summary>
public static class Application
{
    public static bool QuitRequested { get; private set; }
    /// <summary>True in a window, false headless (tests, servers, soak runs).</summary>
    public static bool HasWindow { get; set; }
    public static string Version => "1.0.0";

    public static void Quit() => QuitRequested = true;
    public static void ResetQuit() => QuitRequested = false;
}
