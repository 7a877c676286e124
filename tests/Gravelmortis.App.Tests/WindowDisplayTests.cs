/*
 * Checks that display settings survive a full run of the program. Each test writes preferences to
 * its own data directory, runs Program.Main on it, then compares the screenshot's size and the
 * preferences left on disk. The order matters, because the stored values have to be there before
 * the window opens.
 */
using Gravelmortis.Platform.Storage;
using Xunit;
using static Gravelmortis.App.Tests.WindowTests;

namespace Gravelmortis.App.Tests;

/// <summary>The display settings on a real window (under Xvfb on CI).</summary>
public sealed class WindowDisplayTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gm-display-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The static store is reopened without this directory before the directory is deleted. A
        // test that stopped before storing anything has no directory, hence the catch.
        PrefsStore.Open(null);
        try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    void Store(params (string Key, int Value)[] values)
    {
        var prefs = new PrefsFile(dir);
        foreach (var (key, value) in values) prefs.SetInt(key, value);
        Assert.True(prefs.Save());
    }

    /// <summary>
    /// Opens the file anew, so it sees what the run saved. A missing key gives -1, which matches no
    /// expected value.
    /// </summary>
    int Stored(string key) => new PrefsFile(dir, PrefsAccess.ReadOnly).GetInt(key, -1);

    [Fact]
    public void The_window_reopens_at_its_stored_place_and_size_and_remembers_them_at_close()
    {
        TestDisplay.Require();
        Store(("WindowX", 123), ("WindowY", 77), ("WindowWidth", 1100), ("WindowHeight", 620));
        var path = Path.Combine(dir, "placed.png");

        Assert.Equal(0, Program.Main(["--frames", "5", "--screenshot", path, "--data-dir", dir]));

        using (var shot = new ScreenImage(path)) Assert.Equal((1100, 620), (shot.Width, shot.Height));
        // Had the window not been moved there, it would have closed (and been remembered) where the desktop put it.
        Assert.Equal((123, 77, 1100, 620), (Stored("WindowX"), Stored("WindowY"), Stored("WindowWidth"), Stored("WindowHeight")));
    }

    [Fact]
    public void A_size_chosen_in_the_settings_resizes_the_window_at_once_and_is_kept()
    {
        TestDisplay.Require();
        Store();
        var path = Path.Combine(dir, "resized.png");

        // The names are pressed from left to right, so the buttons that open the display settings
        // come before the size and the frame cap.
        Assert.Equal(0, Program.Main(["--press", "GPDR_Confirm,SettingsButton,DisplayOpen,Display_1600x900,Display_Cap30", "--screenshot", path, "--data-dir", dir]));

        using (var shot = new ScreenImage(path)) Assert.Equal((1600, 900), (shot.Width, shot.Height));
        Assert.Equal((1600, 900, 30), (Stored("WindowWidth"), Stored("WindowHeight"), Stored("FrameCap")));
    }
}
