/*
 * Runs the `profile` command in-process through Program.Main and checks its exit status, its
 * console text and the prefs.json it leaves. Most tests follow one path: fill the store through
 * PrefsStore, save it, run the command, then read the result back from disk. Console and
 * PrefsStore are shared by the whole process, while xUnit makes a new instance for each test, so
 * the constructor and Dispose bracket every test and put the shared state back.
 */
using System.Text.Json;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.App.Tests;

public sealed class ProfileCommandTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing is created here, so a test can check that a command leaves no directory
    /// behind. The GUID keeps test instances apart.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "gm-profile-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so these still hold the real writers
    /// when SetOut and SetError replace them.
    /// </summary>
    readonly TextWriter stdout = Console.Out, stderr = Console.Error;
    readonly StringWriter output = new(), errors = new();

    public ProfileCommandTests()
    {
        Console.SetOut(output);
        Console.SetError(errors);
    }

    public void Dispose()
    {
        Console.SetOut(stdout);
        Console.SetError(stderr);
        // The static store outlives this instance, so it is reopened without this directory before
        // the directory is deleted.
        PrefsStore.Open(null);
        // Some tests never create the directory, and one removes its own file from that path, so a
        // missing directory is a normal end.
        try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Profile("set", "level", "8") runs `profile set level 8 --data-dir &lt;dir&gt;`. The result
    /// is the exit status: 0 for done, 1 for a failure, 2 for wrong usage.
    /// </summary>
    int Profile(params string[] words) => Program.Main(["profile", .. words, "--data-dir", dir]);

    string PrefsPath => Path.Combine(dir, "prefs.json");

    [Fact]
    public void Reset_then_show_prints_both_characters_with_every_field()
    {
        Assert.Equal(0, Profile("reset"));
        // Drops what reset printed, so that the output parsed below holds the JSON of show alone.
        output.GetStringBuilder().Clear();

        Assert.Equal(0, Profile("show"));

        using var doc = JsonDocument.Parse(output.ToString());
        var root = doc.RootElement;
        Assert.Equal(23, root.GetProperty("version").GetInt32());
        var players = root.GetProperty("player");
        Assert.Equal(2, players.GetArrayLength());
        var second = players[1];
        Assert.Equal("prefab2", second.GetProperty("prefabName").GetString());
        Assert.Equal(30000, second.GetProperty("wConf")[6].GetProperty("price").GetInt32());
        Assert.Equal(9999, second.GetProperty("spProgress").GetProperty("asylum_0_0").GetProperty("livesLeft").GetInt32());
        // The two counts pin the set of printed fields: a field added to or dropped from the
        // record fails here until the number is changed with it.
        Assert.Equal(27, second.EnumerateObject().Count());
        Assert.Equal(12, second.GetProperty("ratingMax").EnumerateObject().Count());
    }

    [Fact]
    public void Reset_keeps_the_other_settings()
    {
        PrefsStore.Open(dir);
        PrefsStore.SetInt("Loc", 1);
        // This value is no valid profile, so reset has to replace it without being able to decode
        // it.
        PrefsStore.SetString("playerClass", "damaged");
        PrefsStore.Save();

        Assert.Equal(0, Profile("reset"));

        // A new PrefsFile reads what reached the disk, not what the static PrefsStore holds in
        // memory.
        var store = new PrefsFile(dir);
        Assert.Equal(1, store.GetInt("Loc"));
        Assert.Equal(375, ProfileStorage.Decode(store.GetString("playerClass")).player[0].softCurrency);
    }

    [Fact]
    public void Show_prints_an_outdated_profile_and_says_it_will_be_replaced()
    {
        PrefsStore.Open(dir);
        // One version below the 23 that reset writes: outdated, yet still decodable, so show can
        // print it.
        PrefsStore.SetString("playerClass", ProfileStorage.Encode(new PlayerClass { version = 22 }));
        PrefsStore.Save();
        var before = File.ReadAllText(PrefsPath);

        Assert.Equal(0, Profile("show"));

        using var doc = JsonDocument.Parse(output.ToString());
        Assert.Equal(22, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Contains("record version 22", errors.ToString());
        // The warning speaks of a later replacement; show itself must leave the file as it was.
        Assert.Equal(before, File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void A_reset_that_cannot_be_stored_fails()
    {
        // With a plain file at this path, the data directory can be neither opened nor created.
        File.WriteAllText(dir, "a file where the data directory should be");
        try
        {
            Assert.Equal(1, Profile("reset"));

            Assert.Contains("cannot open the settings", errors.ToString());
            Assert.DoesNotContain("Stored the default profile", output.ToString());
        }
        finally
        {
            // Dispose removes a directory, not a plain file, so the test deletes it here, even
            // after a failed assertion.
            File.Delete(dir);
        }
    }

    [Fact]
    public void A_reset_whose_save_fails_says_so_and_the_old_profile_stays()
    {
        PrefsStore.Open(dir);
        var old = new PlayerClass();
        // Any amount other than the default profile's 375 would do: it lets the last assertion
        // tell the old profile from a new one.
        old.player[0].softCurrency = 4242;
        PrefsStore.SetString("playerClass", ProfileStorage.Encode(old));
        PrefsStore.Save();
        // The save's temporary file cannot be made, as on a full disk.
        Directory.CreateDirectory(PrefsPath + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp");

        // The blocking directory's name holds this process id and thread id, so it only gets in
        // the way if the command saves on the calling thread.
        Assert.Equal(1, Profile("reset"));

        Assert.Equal("", output.ToString());
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the default profile could not be stored", line);
        Assert.Equal(4242, ProfileStorage.Decode(new PrefsFile(dir, PrefsAccess.ReadOnly).GetString("playerClass")).player[0].softCurrency);
    }

    [Theory]
    [InlineData("show", "directory")]
    [InlineData("show", "pipe")]
    [InlineData("show", "/dev/zero")]
    [InlineData("show", "200 MB")]
    [InlineData("reset", "directory")]
    [InlineData("reset", "pipe")]
    [InlineData("reset", "/dev/zero")]
    [InlineData("reset", "200 MB")]
    public void An_odd_settings_file_gets_one_line_and_a_failure_never_a_trace(string action, string kind)
    {
        Directory.CreateDirectory(dir);
        switch (kind)
        {
            case "directory": Directory.CreateDirectory(PrefsPath); break;
            // Opening a pipe that has no writer can block the reader, so a command that simply
            // opened it would hang the test.
            case "pipe": DataDirectoryStartTests.Mkfifo(PrefsPath); break;
            // This device never reaches an end, so reading it whole would not finish.
            case "/dev/zero": File.CreateSymbolicLink(PrefsPath, "/dev/zero"); break;
            case "200 MB":
                // SetLength gives the file its size without writing 200 MB of content.
                using (var huge = File.Create(PrefsPath)) huge.SetLength(200L * 1024 * 1024);
                break;
        }

        var status = Profile(action);

        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Stack trace lines start with "at " after their indent. This check comes before the line
        // count, so a trace is reported as a trace.
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.Equal(1, status);
        Assert.Single(lines);
        Assert.Equal("", output.ToString());
        // Left where it is, for the game to set aside at its next start.
        Assert.Equal(["prefs.json"], Directory.EnumerateFileSystemEntries(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Show_without_a_store_says_so()
    {
        Assert.Equal(1, Profile("show"));

        Assert.Contains("no profile is stored", errors.ToString());
        // Looking for a profile must not create the data directory.
        Assert.False(Directory.Exists(dir));
    }

    /// <summary>
    /// Each row pairs a file's content with the message it must cause: two playerClass values that
    /// do not decode, a valid store without a profile, and text that is not JSON.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "{\"strings\":{\"playerClass\":\"bm90IGEgcHJvZmlsZQ==\"}}", "the stored profile in" },
        { "{\"strings\":{\"playerClass\":\"short\"}}", "the stored profile in" },
        { "{\"ints\":{\"Loc\":1}}", "no profile is stored in" },
        { "{ this is no json", "is damaged" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Show_reports_damage_and_leaves_the_store_as_it_was(string content, string message)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(PrefsPath, content);

        Assert.Equal(1, Profile("show"));

        Assert.Contains(message, errors.ToString());
        Assert.Equal(content, File.ReadAllText(PrefsPath));
        // No temporary file or backup copy may appear beside the store.
        Assert.Equal(["prefs.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// The bare InlineData passes no words at all. Levels 0, 21 and -3 are refused as usage errors,
    /// with status 2 and not 1, while other tests show 3 and 8 accepted.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("list")]
    [InlineData("show", "reset")]
    [InlineData("set")]
    [InlineData("set", "level")]
    [InlineData("set", "level", "0")]
    [InlineData("set", "level", "21")]
    [InlineData("set", "level", "eight")]
    [InlineData("set", "level", "-3")]
    [InlineData("set", "silver", "5")]
    [InlineData("set", "level", "8", "9")]
    public void Unknown_words_print_the_usage(params string[] words)
    {
        Assert.Equal(2, Profile(words));

        Assert.Contains("Usage: gravelmortis profile show|reset", errors.ToString());
    }

    [Fact]
    public void Set_level_on_a_fresh_directory_stores_a_profile_the_game_keeps()
    {
        Assert.Equal(0, Profile("set", "level", "8"));
        Assert.Contains("Set both characters to level 8", output.ToString());

        // The game starts on it and keeps it (the settings carry the game's version, so nothing is erased).
        Assert.Equal(0, Program.Main(["--headless", "--frames", "30", "--data-dir", dir]));
        var players = ProfileStorage.Decode(new PrefsFile(dir).GetString("playerClass")).player;
        // Level 8 brings 21000 experience on a fresh profile. After thirty frames of the game both
        // characters must still have exactly that, with levelUpTrig unset.
        Assert.All(players, p => Assert.Equal((8, 21000, false), (p.currentLevel, p.experienceScore, p.levelUpTrig)));
    }

    [Fact]
    public void Set_level_keeps_the_rest_of_the_profile_and_can_go_down()
    {
        Assert.Equal(0, Profile("set", "level", "8"));
        PrefsStore.Open(dir);
        var profile = ProfileStorage.Decode(PrefsStore.GetString("playerClass"));
        profile.player[0].softCurrency = 4321;
        // Lies above the 21000 that a fresh level 8 gets, so setting level 8 again must keep it.
        // Level 3 then brings it down to 1500, while the currency stays at 4321 throughout.
        profile.player[0].experienceScore = 25000;
        ProfileStorage.Save(profile, "test");
        PrefsStore.Save();

        Assert.Equal(0, Profile("set", "level", "8"));
        var kept = ProfileStorage.Decode(new PrefsFile(dir).GetString("playerClass")).player[0];
        Assert.Equal((8, 25000, 4321), (kept.currentLevel, kept.experienceScore, kept.softCurrency));

        Assert.Equal(0, Profile("set", "level", "3"));
        var lowered = ProfileStorage.Decode(new PrefsFile(dir).GetString("playerClass")).player[0];
        Assert.Equal((3, 1500, 4321), (lowered.currentLevel, lowered.experienceScore, lowered.softCurrency));
    }

    [Fact]
    public void Set_level_refuses_settings_the_game_would_erase()
    {
        PrefsStore.Open(dir);
        // A level stored under this version would be lost at the game's next start, so the command
        // must refuse with status 1 and not touch the file.
        PrefsStore.SetInt("Version", 1005);
        PrefsStore.Save();
        var before = File.ReadAllText(PrefsPath);

        Assert.Equal(1, Profile("set", "level", "8"));
        Assert.Contains("are of version 1005, which the game erases at its next start", errors.ToString());
        Assert.Equal(before, File.ReadAllText(PrefsPath));
    }
}
