/*
 * Puts one kind of damage into a data directory, starts the game headless on it and checks that it
 * exits with 0 and logs exactly one line above or below Info level. Arrange builds the damage
 * named by the theory row, and the row's second value is text which that single line must contain.
 * The names in the rows and in the switch must match, as an unknown one throws.
 */
using Gravelmortis.Platform.Device;
using Xunit;

namespace Gravelmortis.App.Tests;

/// <summary>Whatever the data directory holds, the game starts, with fresh settings and one line saying what it found and did.</summary>
public sealed class DataDirectoryStartTests : IDisposable
{
    /// <summary>
    /// The data directory is a child of this root, so that its own path can be a file or a link and
    /// cleanup still covers it.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "gm-datadir-" + Guid.NewGuid().ToString("N"));

    public DataDirectoryStartTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        // Recursive deletion removes symbolic links themselves and does not follow them, so
        // /dev/zero is untouched.
        try { Directory.Delete(root, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    string Data => Path.Combine(root, "data");
    string Prefs => Path.Combine(Data, "prefs.json");

    void Arrange(string kind)
    {
        // These two kinds need the path itself free for a file or a link.
        if (kind is not ("data dir is a file" or "data dir is a dangling link")) Directory.CreateDirectory(Data);
        switch (kind)
        {
            // The largest float is about 3.4028e38, so 3.5e38 lies just above it, while the value
            // is still an ordinary double.
            case "float above the largest": File.WriteAllText(Prefs, """{"ints":{"Loc":1},"floats":{"SensX":3.5e38}}"""); break;
            case "float beyond any": File.WriteAllText(Prefs, """{"floats":{"SoundVolume":1e39}}"""); break;
            case "200 MB file":
                // SetLength gives the file its size without the test having to write 200 MB.
                using (var huge = File.Create(Prefs)) huge.SetLength(200L * 1024 * 1024);
                break;
            case "prefs is a directory": Directory.CreateDirectory(Prefs); break;
            // Opening a pipe for reading normally blocks until a writer appears, so a plain open
            // would hang the start.
            case "prefs is a pipe": Mkfifo(Prefs); break;
            // This device never reports an end, so reading it to the end would not finish.
            case "prefs is /dev/zero": File.CreateSymbolicLink(Prefs, "/dev/zero"); break;
            case "log is a directory": Directory.CreateDirectory(Path.Combine(Data, "gravelmortis.log")); break;
            case "lock is a directory": Directory.CreateDirectory(Prefs + ".lock"); break;
            case "data dir is a file": File.WriteAllText(Data, "not a directory"); break;
            case "data dir is a dangling link": File.CreateSymbolicLink(Data, Path.Combine(root, "nowhere")); break;
            default: throw new ArgumentException(kind);
        }
    }

    internal static void Mkfifo(string path)
    {
        // .NET has no call that creates a FIFO at a given path, hence the external command.
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]) ?? throw new InvalidOperationException("mkfifo (coreutils) is needed for this test");
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "mkfifo did not finish");
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData("float above the largest", "SensX is out of the range of a float; moved to")]
    [InlineData("float beyond any", "SoundVolume is out of the range of a float; moved to")]
    [InlineData("200 MB file", "more than settings ever take; moved to")]
    [InlineData("prefs is a directory", "it is a directory; moved to")]
    [InlineData("prefs is a pipe", "not a plain file; moved to")]
    [InlineData("prefs is /dev/zero", "not a plain file; moved to")]
    [InlineData("log is a directory", "cannot open the log file")]
    [InlineData("lock is a directory", "cannot be used")]
    [InlineData("data dir is a file", "cannot use the data directory")]
    [InlineData("data dir is a dangling link", "cannot use the data directory")]
    public void The_game_starts_with_fresh_settings_and_one_line_about_what_it_found(string kind, string line)
    {
        Arrange(kind);
        // Capturing starts before Main so that lines logged during startup are included.
        using var log = Log.Capture();

        var status = Program.Main(["--headless", "--frames", "30", "--data-dir", Data]);

        Assert.Equal(0, status);
        var problems = log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToList();
        // Both halves matter: a second problem line fails the test even when the expected one is
        // there.
        Assert.True(problems.Count == 1 && problems[0].Contains(line, StringComparison.Ordinal),
            "expected one line with \"" + line + "\", got:\n" + string.Join("\n", problems));
    }
}
