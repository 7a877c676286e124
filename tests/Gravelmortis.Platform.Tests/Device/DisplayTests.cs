/*
 * Drives the static Display through a fake window, with its choices stored by PrefsStore in a temp
 * directory. Both are shared by the whole process, so the constructor starts from a fresh load and
 * Dispose resets them. A test usually opens a window, makes choices, calls Restart to save and
 * read them back, then opens a second window and looks at what reached it.
 */
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.Platform.Tests.Device;

public sealed class DisplayTests : IDisposable
{
    readonly string dataDir = Directory.CreateTempSubdirectory("gm-display-").FullName;

    public DisplayTests() => Restart();

    public void Dispose()
    {
        // The store lets go of the temp directory before the directory is deleted.
        Display.Reset();
        PrefsStore.Open(null);
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>A new start of the game over the same data directory.</summary>
    void Restart((int, int)? runSize = null)
    {
        // As the host does at close.
        Display.Remember();
        // Order matters: Remember takes the window's place into the preferences before they are
        // saved, and Detach follows only then. Reopening the store reads from disk, so a value
        // that was not saved would be lost here.
        PrefsStore.Save();
        Display.Detach();
        PrefsStore.Open(dataDir);
        Display.Load(runSize);
    }

    /// <summary>
    /// The window is created at the size Display loaded, then attached, which hands it the mode,
    /// place and pacing.
    /// </summary>
    static FakeWindow Open(bool measuring = false)
    {
        var window = new FakeWindow { Size = Display.WindowSize };
        Display.Attach(window, measuring);
        return window;
    }

    [Fact]
    public void Every_choice_applies_to_the_window_at_once_and_comes_back_after_a_restart()
    {
        var window = Open();

        // A null answer means the choice took effect with nothing to tell the player; otherwise
        // the text says what to expect.
        Assert.Null(Display.ChooseSize(1600, 900));
        Assert.Equal((1600, 900), window.Size);
        Assert.Null(Display.ChooseFrameCap(30));
        Assert.Equal((30, true), window.Pacing);
        Assert.Null(Display.ChooseVSync(false));
        Assert.Equal((30, false), window.Pacing);
        Assert.Null(Display.ChooseMode(WindowMode.Borderless));
        Assert.Equal(WindowMode.Borderless, window.Mode);
        // Multisampling needs a new window: stored now, said to wait for the next start.
        Assert.Equal("Anti-aliasing changes at the next start", Display.ChooseMultisampling(true));

        Restart();
        // 1600 by 900 is kept although the window closed borderless, because it is the size to go
        // back to in windowed mode.
        Assert.Equal(new DisplaySettings(WindowMode.Borderless, 1600, 900, 30, false, Multisampling: true), Display.Settings);
        var reopened = Open();
        Assert.Equal(WindowMode.Borderless, reopened.Mode);
        Assert.Equal((30, false), reopened.Pacing);
    }

    [Theory]
    // cap, vsync, monitor rate, measuring -> frames per second, vsync
    [InlineData(30, true, 144, false, 30, true)]
    [InlineData(120, false, 60, false, 120, false)]
    [InlineData(DisplaySettings.Unlimited, false, 60, false, 0, false)]
    // Vsync with no cap paces at the monitor's rate too, for drivers that ignore the sync.
    [InlineData(DisplaySettings.Unlimited, true, 144, false, 144, true)]
    [InlineData(DisplaySettings.Unlimited, true, 0, false, Display.FallbackRefreshRate, true)]
    // --uncapped measures: nothing paces.
    [InlineData(30, true, 60, true, 0, false)]
    public void The_frame_rate_cap_and_vertical_sync_reach_the_window(int cap, bool vsync, int rate, bool measuring, int fps, bool expectedSync)
    {
        // Written straight to the store and loaded, so each row tests what Attach does with stored
        // values. With vsync on and no cap, a 144 Hz monitor gives (144, true); an unknown rate of
        // 0 gives the fallback rate. A pacing of 0 means no cap.
        PrefsStore.SetInt("FrameCap", cap);
        PrefsStore.SetInt("VSync", vsync ? 1 : 0);
        Display.Load();
        var window = new FakeWindow { RefreshRate = rate };
        Display.Attach(window, measuring);

        Assert.Equal((fps, expectedSync), window.Pacing);
    }

    [Fact]
    public void The_window_reopens_where_it_was_closed_unless_that_place_is_off_every_monitor()
    {
        var window = Open();
        // Set on the window itself, as a drag by the player would, so Display learns of it only
        // from Remember inside Restart.
        window.Position = (300, 200);
        window.Size = (1000, 600);

        Restart();
        Assert.Equal((1000, 600), Display.WindowSize);
        Assert.Equal((300, 200), Open().Position);

        // The monitor it was on is gone: the window stays where the desktop put it.
        Display.Detach();
        // Display is detached first, so Remember in Restart has no window whose position could
        // replace this 2500. The fake's one monitor ends at x 1920, so the place is refused and
        // the window keeps its own (0, 0).
        PrefsStore.SetInt("WindowX", 2500);
        PrefsStore.Save();
        Restart();
        Assert.Equal((0, 0), Open().Position);
    }

    [Fact]
    public void A_size_from_the_command_line_holds_for_the_run_and_leaves_the_stored_size_and_mode_alone()
    {
        Open();
        Display.ChooseSize(1600, 900);
        Display.ChooseMode(WindowMode.Borderless);

        Restart(runSize: (800, 450));
        var window = Open();
        // A size given for the run forces windowed mode, as borderless would ignore it.
        Assert.Equal(WindowMode.Windowed, window.Mode);
        Assert.Equal((800, 450), Display.WindowSize);
        // Changing another setting must neither resize the window to the stored 1600 by 900 nor
        // store 800 by 450. After the restart only the cap differs from what was chosen before the
        // run.
        Display.ChooseFrameCap(60);
        Assert.Equal((800, 450), window.Size);

        Restart();
        Assert.Equal(new DisplaySettings(WindowMode.Borderless, 1600, 900, 60, true), Display.Settings);
    }

    [Fact]
    public void What_the_window_cannot_do_is_said_and_the_choice_follows_the_window()
    {
        var window = Open();
        // The fake's SetMode now answers false for full screen, so the setting must stay at the
        // mode the window really has.
        window.Refuses = WindowMode.FullScreen;
        using var log = Log.Capture();

        Assert.Contains("cannot go full screen", Display.ChooseMode(WindowMode.FullScreen));
        Assert.Equal(WindowMode.Windowed, Display.Settings.Mode);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("could not switch"));

        // A size chosen while borderless is stored but not applied; going back to windowed resizes
        // the window to it.
        Display.ChooseMode(WindowMode.Borderless);
        Assert.Contains("windowed mode", Display.ChooseSize(960, 540));
        Assert.Equal((960, 540), (Display.Settings.Width, Display.Settings.Height));
        Display.ChooseMode(WindowMode.Windowed);
        Assert.Equal((960, 540), window.Size);

        Display.Detach();
        // With no window the choice still reaches the store, which the restart proves.
        Assert.Contains("no window", Display.ChooseVSync(false));
        Restart();
        Assert.False(Display.Settings.VSync);
    }

    [Fact]
    public void Damaged_stored_values_fall_back_one_by_one()
    {
        PrefsStore.SetString("WindowMode", "Sideways");
        PrefsStore.SetInt("WindowWidth", 100);
        PrefsStore.SetInt("WindowHeight", 720);
        PrefsStore.SetInt("FrameCap", 45);
        PrefsStore.SetInt("VSync", 0);

        // The mode, the width of 100 and the cap of 45 are each refused on their own, while the
        // valid VSync of 0 is kept.
        Assert.Equal(DisplaySettings.Default with { VSync = false }, DisplaySettings.Load());
    }

    [Fact]
    public void The_offered_sizes_fit_the_monitor_and_include_the_window_s_own()
    {
        var window = new FakeWindow { Monitors = [new ScreenRect(0, 0, 1600, 900)], Size = (1100, 700) };
        PrefsStore.SetInt("WindowWidth", 1100);
        PrefsStore.SetInt("WindowHeight", 700);
        Display.Load();
        Display.Attach(window);

        // Standard sizes stop at the monitor's 1600 by 900, and the window's 1100 by 700, which is
        // not one of them, comes last.
        Assert.Equal([(960, 540), (1280, 720), (1366, 768), (1600, 900), (1100, 700)], Display.OfferedSizes());
    }

    [Fact]
    public void A_bigger_window_moves_only_as_far_as_it_must_to_stay_on_its_monitor()
    {
        var window = Open();
        window.Position = (1000, 100);
        Display.ChooseSize(1600, 900);
        // At x 1000 a width of 1600 would end at 2600, so x drops to 1920 - 1600 = 320. Vertically
        // 100 + 900 = 1000 fits in 1080, so y stays.
        Assert.Equal((320, 100), window.Position);
    }

    sealed class FakeWindow : IScreenWindow
    {
        public WindowMode Mode { get; private set; }
        public WindowMode? Refuses { get; set; }
        public (int Width, int Height) Size { get; set; } = (1280, 720);
        public (int X, int Y) Position { get; set; }
        public IReadOnlyList<ScreenRect> Monitors { get; set; } = [new ScreenRect(0, 0, 1920, 1080)];
        public int CurrentMonitor => 0;
        public int RefreshRate { get; set; } = 60;
        /// <summary>
        /// Starts at -1 so that pacing never sent cannot pass for 0, which means uncapped.
        /// </summary>
        public (int Fps, bool VSync) Pacing { get; private set; } = (-1, false);

        public bool SetMode(WindowMode mode)
        {
            // With Refuses null the comparison is false for every mode, so the window accepts them
            // all.
            if (mode == Refuses) return false;
            Mode = mode;
            return true;
        }

        public void Resize(int width, int height) => Size = (width, height);
        public void Move(int x, int y) => Position = (x, y);
        public void SetFramePacing(int framesPerSecond, bool verticalSync) => Pacing = (framesPerSecond, verticalSync);
    }
}
