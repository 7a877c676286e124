/*
 * Runs the static Log with the console redirected to a string and the log file in a temp
 * directory, then compares what each one received. Console streams, level and open file are
 * process-wide, so Dispose restores them.
 */
using Gravelmortis.Platform.Device;
using Xunit;

namespace Gravelmortis.Platform.Tests.Device;

public sealed class LogTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gm-log-").FullName;
    readonly TextWriter stdout = Console.Out, stderr = Console.Error;
    readonly StringWriter console = new();

    public LogTests()
    {
        // Both streams go to one writer, which keeps the lines in order whichever stream Log
        // picks.
        Console.SetOut(console);
        Console.SetError(console);
    }

    public void Dispose()
    {
        Console.SetOut(stdout);
        Console.SetError(stderr);
        Log.ConsoleLevel = LogLevel.Warning;
        // Closed before the delete, since an open file can block it on Windows.
        Log.CloseFile();
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData(LogLevel.Warning, new[] { "WARN  careful", "ERROR broken" })]
    [InlineData(LogLevel.Info, new[] { "      plain", "WARN  careful", "ERROR broken" })]
    public void The_console_shows_from_its_level_up_and_the_file_gets_every_line(LogLevel consoleLevel, string[] shown)
    {
        Log.ConsoleLevel = consoleLevel;
        Log.OpenFile(dir);
        Log.Info("plain");
        Log.Warning("careful");
        Log.Error("broken");
        Log.CloseFile();

        Assert.Equal(shown, console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        var file = File.ReadAllLines(Path.Combine(dir, "gravelmortis.log"));
        // Drops the 24 characters that stand before the level column in the file and are absent on
        // the console.
        Assert.Equal(["      plain", "WARN  careful", "ERROR broken"], file.Select(l => l[24..]));
    }

    [Fact]
    public void Rich_text_tags_reach_neither_the_console_nor_the_file_but_a_capture_sees_them()
    {
        Log.OpenFile(dir);
        using var capture = Log.Capture();
        // The lone < in "1 < 2" opens no tag and must survive the stripping.
        Log.Warning("<color=yellow>WARNING: <b>vbox0</b> is virtual</color> and 1 < 2");
        Log.CloseFile();

        Assert.Equal("WARN  WARNING: vbox0 is virtual and 1 < 2" + Environment.NewLine, console.ToString());
        Assert.EndsWith("WARN  WARNING: vbox0 is virtual and 1 < 2", File.ReadAllLines(Path.Combine(dir, "gravelmortis.log")).Single());
        Assert.Equal("<color=yellow>WARNING: <b>vbox0</b> is virtual</color> and 1 < 2", capture.Texts.Single());
    }
}
