using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Xunit;

namespace Gravelmortis.App.Tests;

/// <summary>
/// A prefs.json the player may not read (mode 000) and a data directory the player may not write. Root
/// reads and writes anything, so when the tests run as root the game runs in a child process as the
/// unprivileged user 65534 ("nobody"); otherwise as ourselves.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class NoAccessDataTests : IDisposable
{
    const int Nobody = 65534;
    const string Original = """{"ints":{"Loc":1}}""";
    static readonly TimeSpan Deadline = TimeSpan.FromSeconds(180);

    readonly string root = Path.Combine(Path.GetTempPath(), "gm-noaccess-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(Data)) File.SetUnixFileMode(Data, (UnixFileMode)0b111_101_101);
        try { Directory.Delete(root, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    string Data => Path.Combine(root, "data");
    string Prefs => Path.Combine(Data, "prefs.json");

    void Arrange(string kind)
    {
        Directory.CreateDirectory(Data);
        File.SetUnixFileMode(root, (UnixFileMode)0b111_101_101);
        File.WriteAllText(Prefs, Original);
        if (kind == "unreadable prefs")
        {
            if (AsRoot)
            {
                Chown(Data);
                Chown(Prefs);
            }
            File.SetUnixFileMode(Prefs, UnixFileMode.None);
        }
        else if (!AsRoot) File.SetUnixFileMode(Data, (UnixFileMode)0b101_101_101); // as root, nobody may not write root's directory anyway
    }

    public static TheoryData<string, string, int, string> Cases() => new()
    {
        { "unreadable prefs", "game", 0, "prefs.json cannot be read: " },
        { "unreadable prefs", "show", 1, "prefs.json cannot be read: " },
        { "unreadable prefs", "reset", 1, "prefs.json cannot be read: " },
        { "unwritable directory", "game", 0, "cannot write settings: " },
        { "unwritable directory", "reset", 1, "the default profile could not be stored in " },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_and_profile_fails_with_one_line(string kind, string command, int expectedStatus, string expectedLine)
    {
        Arrange(kind);

        var (status, output) = command == "game"
            ? RunGame("--headless", "--frames", "30", "--data-dir", Data)
            : RunGame("profile", command, "--data-dir", Data);

        Assert.Equal(expectedStatus, status);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), l => !DiscoveryPortTaken(l));
        Assert.Contains(expectedLine, line);
        if (command != "game") Assert.StartsWith("gravelmortis profile: ", line);
        if (kind == "unwritable directory")
        {
            Assert.EndsWith(command == "game" ? "playing without saving" : "the file on disk is unchanged", line);
            Assert.Equal(Original, File.ReadAllText(Prefs));
        }
        else if (command == "game")
        {
            // Set aside as it was, never destroyed.
            Assert.EndsWith("starting with fresh settings", line);
            var aside = Assert.Single(Directory.GetFiles(Data, "prefs.json.damaged-*"));
            Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(aside));
            File.SetUnixFileMode(aside, UnixFileMode.UserRead);
            Assert.Equal(Original, File.ReadAllText(aside));
        }
        else
        {
            Assert.Equal(["prefs.json"], Directory.GetFiles(Data).Select(Path.GetFileName));
            Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(Prefs));
        }
    }

    /// <summary>
    /// The menu's network self-test, in the child's own process, binds the fixed discovery port; any other
    /// program's socket may hold it (it lies in the ephemeral range), and then the self-test says so.
    /// </summary>
    static bool DiscoveryPortTaken(string line) =>
        line.Contains("is already in use by another application") || line.Contains("Permission denied when binding to port");

    /// <summary>Runs the game's executable with these words, as user 65534 when the tests run as root.</summary>
    static (int Status, string Output) RunGame(params string[] words)
    {
        var game = typeof(Program).Assembly.Location;
        // setpriv comes with util-linux; without it the run fails and names it.
        var start = AsRoot
            ? new ProcessStartInfo("setpriv", ["--reuid=" + Nobody, "--regid=" + Nobody, "--clear-groups", "--", ChildProcess.Dotnet, game, .. words])
            : new ProcessStartInfo(ChildProcess.Dotnet, [game, .. words]);
        return ChildProcess.Run(start, Deadline);
    }

    static bool AsRoot => geteuid() == 0;

    static void Chown(string path)
    {
        if (chown(path, Nobody, Nobody) != 0) throw new IOException("chown " + path + " failed: errno " + Marshal.GetLastPInvokeError());
    }

    [DllImport("libc")]
    static extern uint geteuid();

    [DllImport("libc", SetLastError = true)]
    static extern int chown(string path, int owner, int group);
}
