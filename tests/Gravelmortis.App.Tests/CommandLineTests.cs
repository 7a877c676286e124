/*
 * Drives the program through Program.Main inside the test process and judges it by its exit
 * status, its JSON report and its log file. Every test passes its own temporary directory as the
 * data directory, except the help test, so profiles and logs do not carry over between tests. The
 * statuses checked are 0 for a completed run, 1 for a quick match that the profile's level does
 * not allow, and 2 for arguments that are rejected.
 */
using System.Text.Json;
using Xunit;

namespace Gravelmortis.App.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one, theory rows included, gets a
    /// fresh directory name.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "gm-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The directory is only named here, not created, so a run that ends before writing
        // anything leaves nothing to delete.
        try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void A_headless_run_writes_its_report_with_no_error_lines()
    {
        var report = Path.Combine(dir, "r.json");
        var status = Program.Main(["--headless", "--frames", "600", "--report", report, "--data-dir", dir, "--seed", "7"]);

        Assert.Equal(0, status);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        // Headless frames advance the simulation by a fixed 1/60 s: 600 frames make 10 s however
        // long they really took. Wall time is therefore only required to be positive.
        Assert.Equal(10.0, root.GetProperty("simSeconds").GetDouble(), 3);
        Assert.True(root.GetProperty("wallSeconds").GetDouble() > 0);
        foreach (var p in new[] { "p50", "p95", "p99", "max" })
            Assert.True(root.GetProperty("frameMs").GetProperty(p).GetDouble() >= 0);
        Assert.False(string.IsNullOrEmpty(root.GetProperty("scene").GetString()));
        Assert.Equal(0, root.GetProperty("log").GetProperty("errors").GetInt32());
        Assert.True(File.Exists(Path.Combine(dir, "gravelmortis.log")));
    }

    [Fact]
    public void Seconds_limit_simulated_real_time()
    {
        var report = Path.Combine(dir, "r.json");
        Assert.Equal(0, Program.Main(["--headless", "--seconds", "2.5", "--report", report, "--data-dir", dir]));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // 2.5 s at 60 frames per second is 150 frames.
        Assert.Equal(150, doc.RootElement.GetProperty("frames").GetInt32());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--seconds", "-1")]
    [InlineData("--server", "nohost")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--location", "1")]
    [InlineData("--headless", "--scene", "no-such-scene", "--frames", "1")]
    [InlineData("--window", "1280")]
    [InlineData("--window", "100x100")]
    [InlineData("--window", "1280x-720")]
    [InlineData("--press")]
    [InlineData("--headless", "--quickmatch", "--scene", "map1")]
    [InlineData("--headless", "--uncapped")]
    [InlineData("--screenshot-on", "shot.png")]
    [InlineData("--screenshot-on", "gpdrWindow=")]
    [InlineData("--headless", "--screenshot-on", "2s=a.png")]
    [InlineData("--pad", "Back,Banana")]
    [InlineData("--pad", "3")]
    [InlineData("--headless", "--pad", "Back")]
    public void Unknown_flags_and_bad_values_exit_with_status_2(params string[] args)
    {
        // The data directory goes last, so a row that ends in a flag without its value, such as
        // "--frames", is followed by "--data-dir" and not by the end of the line. That must be
        // refused too.
        Assert.Equal(2, Program.Main([.. args, "--data-dir", dir]));
    }

    [Fact]
    public void A_headless_run_walks_the_menu_by_pressing_controls_by_name()
    {
        var report = Path.Combine(dir, "r.json");
        // The order matters, as the controls are pressed one after another and a later one may
        // show only after an earlier press. The space before ShopButton checks that names are
        // trimmed, since the log must read "Pressed ShopButton".
        var status = Program.Main(["--headless", "--seconds", "6", "--data-dir", dir, "--report", report,
            "--press", "GPDR_Confirm, ShopButton,TabCamo,ShopBack,SettingsButton,CloseSettings"]);
        Assert.Equal(0, status);
        var log = File.ReadAllText(Path.Combine(dir, "gravelmortis.log"));
        foreach (var name in new[] { "GPDR_Confirm", "ShopButton", "TabCamo", "ShopBack", "SettingsButton", "CloseSettings" })
            Assert.Contains("Pressed " + name, log);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(0, doc.RootElement.GetProperty("log").GetProperty("errors").GetInt32());
    }

    [Fact]
    public void A_control_that_never_shows_ends_the_script_with_an_error_line()
    {
        var report = Path.Combine(dir, "r.json");
        // The failed press is reported only in the log: the run still lasts its full time and
        // exits with 0.
        Assert.Equal(0, Program.Main(["--headless", "--seconds", "12", "--data-dir", dir, "--report", report, "--press", "NoSuchButton"]));
        Assert.Contains("Could not press NoSuchButton: no control of that name is shown", File.ReadAllText(Path.Combine(dir, "gravelmortis.log")));
    }

    [Fact]
    public void Help_exits_cleanly()
    {
        Assert.Equal(0, Program.Main(["--help"]));
    }

    [Fact]
    public void A_quick_match_client_below_level_8_says_so_and_fails()
    {
        // The new data directory holds no profile, so the run starts at level 1 and stops at the
        // level check.
        var status = Program.Main(["--headless", "--quickmatch", "--seconds", "30", "--data-dir", dir, "--server", "127.0.0.1:" + FreeUdpPort()]);

        Assert.Equal(1, status);
        Assert.Contains("Quick match pilot: the profile is at level 1 and online matches open at level 8", File.ReadAllText(Path.Combine(dir, "gravelmortis.log")));
    }

    [Fact]
    public void A_client_given_a_server_that_does_not_answer_shows_the_error_and_starts_no_server_of_its_own()
    {
        // Raises the stored profile to the level that opens online matches; the run below reads it
        // from the same directory. Without this step it would end at the level check with status
        // 1, as in the test above.
        Assert.Equal(0, Program.Main(["profile", "set", "level", "8", "--data-dir", dir]));
        var port = FreeUdpPort();

        var status = Program.Main(["--headless", "--quickmatch", "--seconds", "14", "--data-dir", dir, "--server", "127.0.0.1:" + port]);

        Assert.Equal(0, status);
        var log = File.ReadAllText(Path.Combine(dir, "gravelmortis.log"));
        Assert.Contains("Quick match pilot: pressing Play_s2", log);
        Assert.Contains("NetSession: connection to 127.0.0.1:" + port + " failed", log);
        Assert.Contains("Quick match pilot: Connection error! shown", log);
        // The failed connection must not be covered up by a local server, so the absence of this
        // line matters as much as the presence of the others.
        Assert.DoesNotContain("starting the built-in room server", log);
    }

    static int FreeUdpPort()
    {
        // Port 0 lets the system choose a free port. The socket closes on return, so nothing of
        // this test listens there when the client tries to connect.
        using var socket = new System.Net.Sockets.UdpClient(0);
        return ((System.Net.IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}
