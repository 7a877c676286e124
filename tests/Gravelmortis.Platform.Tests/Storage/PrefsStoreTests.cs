/*
 * Exercises PrefsFile, a key-value store kept as one JSON file in a directory, through real files
 * in a temporary directory unique to each test. A typical test fills a store, saves it and opens a
 * second PrefsFile on the same directory, so what it checks has passed through the disk and not
 * just through memory. Other tests plant damaged or leftover files before constructing the store,
 * because loading, setting damage aside and clearing leftovers happen in the constructor.
 * Log.Capture therefore has to start before the call whose messages are checked.
 */
using System.Text.Json;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.Platform.Tests.Storage;

public sealed class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives each case its
    /// own directory. It is only a path here: tests that plant files must create the directory
    /// first.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "gm-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void Values_round_trip_through_the_file_in_its_three_sections()
    {
        var store = new PrefsFile(dir);
        store.SetInt("Version", 1006);
        store.SetFloat("SensX", 2.5f);
        store.SetString("playerClass", "AAEAAAD/////");
        store.SetString("empty", "");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Save();

        // A fresh instance has nothing in memory, so these values can only come from the saved
        // file.
        var again = new PrefsFile(dir);
        Assert.Equal(1006, again.GetInt("Version"));
        Assert.Equal(2.5f, again.GetFloat("SensX"));
        Assert.Equal("AAEAAAD/////", again.GetString("playerClass"));
        Assert.True(again.HasKey("empty"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(-1, again.GetInt("missing", -1));

        // The raw JSON is read as well, since a matching mistake in writing and reading would
        // still round-trip. This fixes the section names ints, floats and strings as the format on
        // disk.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, PrefsFile.FileName)));
        Assert.Equal(1006, doc.RootElement.GetProperty("ints").GetProperty("Version").GetInt32());
        Assert.Equal(2.5f, doc.RootElement.GetProperty("floats").GetProperty("SensX").GetSingle());
        Assert.Equal("AAEAAAD/////", doc.RootElement.GetProperty("strings").GetProperty("playerClass").GetString());

        again.DeleteAll();
        again.Save();
        Assert.False(new PrefsFile(dir).HasKey("Version"));
    }

    /// <summary>
    /// The cases are cut-off JSON, a root that is not an object, a value of the wrong type and text
    /// that is not JSON. The first holds a readable "a":1 before the cut, yet HasKey("a") must be
    /// false, so nothing is salvaged from a damaged file.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"a\":1},")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"a\":\"not a number\"}}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_set_aside_logged_and_replaced_by_an_empty_store(string damaged)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PrefsFile.FileName), damaged);
        using var log = Log.Capture();

        var store = new PrefsFile(dir);

        Assert.False(store.HasKey("a"));
        Assert.Single(log.ErrorTexts, t => t.Contains("damaged"));
        var aside = Assert.Single(Directory.GetFiles(dir, PrefsFile.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, new PrefsFile(dir).GetInt("a"));
    }

    [Fact]
    public void Damaged_files_set_aside_within_one_second_each_keep_their_own_copy()
    {
        Directory.CreateDirectory(dir);
        var prefs = Path.Combine(dir, PrefsFile.FileName);
        // As if another start set one aside a moment ago, within this second (or the next, should it tick over).
        var now = DateTime.UtcNow;
        // The names carry whole seconds only, so taking both this second and the next makes the
        // constructor meet an existing name even if the clock ticks over in between.
        foreach (var t in new[] { now, now.AddSeconds(1) }) File.WriteAllText(prefs + ".damaged-" + t.ToString("yyyyMMdd'T'HHmmss'Z'"), "earlier");
        File.WriteAllText(prefs, "second {");
        using var log = Log.Capture();

        _ = new PrefsFile(dir);

        Assert.Single(log.ErrorTexts, t => t.Contains("damaged"));
        // Sorting the contents makes the check independent of the order in which the directory
        // lists its files.
        var asides = Directory.GetFiles(dir, PrefsFile.FileName + ".damaged-*").Select(File.ReadAllText).Order().ToList();
        Assert.Equal(["earlier", "earlier", "second {"], asides);
    }

    [Fact]
    public async Task Two_writers_on_one_directory_never_leave_a_damaged_file()
    {
        var first = new PrefsFile(dir);
        var second = new PrefsFile(dir);
        using var log = Log.Capture();
        var writers = new[] { first, second }.Select((store, n) => Task.Run(() =>
        {
            for (var i = 0; i < 150; i++)
            {
                store.SetInt("writer" + n, i);
                store.SetString("text", new string((char)('a' + n), 2000));
                store.Save();
            }
        })).ToArray();
        var reads = 0;
        // Reads race the saves on purpose: a half-written file would make Parse throw and fail the
        // test. A faulted writer also counts as completed, so the loop ends and WhenAll rethrows
        // its error.
        while (!writers.All(w => w.IsCompleted))
        {
            var text = File.Exists(Path.Combine(dir, PrefsFile.FileName)) ? File.ReadAllText(Path.Combine(dir, PrefsFile.FileName)) : "{}";
            using var _ = JsonDocument.Parse(text);
            reads++;
        }
        await Task.WhenAll(writers);

        var final = new PrefsFile(dir);
        Assert.Empty(log.ErrorTexts);
        // The save that lands last comes from a writer at the end of its loop, so its own counter
        // is 149. The other writer's key may be older or missing, hence the maximum and the
        // default of -1.
        Assert.Equal(149, Math.Max(final.GetInt("writer0", -1), final.GetInt("writer1", -1)));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        // Guards against an empty proof: had the writers finished before the first read, the loop
        // would have checked nothing.
        Assert.True(reads > 0);
    }
}

public sealed class PrefsFileLeftoverTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gm-prefs-left-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Temporary_files_of_killed_saves_are_removed_at_start_and_other_files_stay()
    {
        // Both files end in .tmp, but only this one starts with the store's file name, so cleaning
        // up by extension alone would fail the test.
        var leftover = Path.Combine(dir, PrefsFile.FileName + ".4711.1.tmp");
        var other = Path.Combine(dir, "notes.tmp");
        File.WriteAllText(leftover, "{\"ints\":");
        File.WriteAllText(other, "mine");

        new PrefsFile(dir);

        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void A_float_no_file_can_hold_is_not_taken_and_the_store_still_saves()
    {
        var store = new PrefsFile(dir);
        store.SetFloat("SensX", 2f);
        using var log = Log.Capture();
        // JSON has no number for infinity or NaN. The refused call leaves the earlier 2 in place,
        // and SensY, which had no earlier value, stays absent; each refusal logs one warning.
        store.SetFloat("SensX", float.PositiveInfinity);
        store.SetFloat("SensY", float.NaN);

        Assert.True(store.Save());
        Assert.Equal(2f, new PrefsFile(dir).GetFloat("SensX"));
        Assert.False(new PrefsFile(dir).HasKey("SensY"));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("not a finite number")));
    }
}
