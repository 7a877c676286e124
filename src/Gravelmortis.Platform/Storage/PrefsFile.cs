using System.Text.Json;
using System.Text.Json.Nodes;
using Gravelmortis.Platform.Device;

namespace Gravelmortis.Platform.Storage;

/// <summary>How a store may touch its file.</summary>
public enum PrefsAccess
{
    /// <summary>Reads the file, sets a damaged one aside, saves.</summary>
    ReadWrite,
    /// <summary>Only reads: nothing on disk changes (a directory the game cannot write, or a look from outside).</summary>
    ReadOnly,
}

/// <summary>
/// Int, float and string values by key, kept in one JSON file
/// <c>{"ints":{…},"floats":{…},"strings":{…}}</c>. Saving writes a temporary file, flushes it to disk
/// and renames it over the old one under a lock file, so a crash or a second process never leaves a
/// half-written store. Nothing found on disk stops the game: a damaged, oversized, unreadable or odd
/// file (a directory, a pipe, a device) is set aside with one line in the log and the store starts
/// empty; when even that is impossible the game plays on without saving.
/// </summary>
public sealed class PrefsFile
{
    public const string FileName = "prefs.json";
    /// <summary>The store holds settings and one profile, a few kilobytes; a file far bigger is not ours.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, string> strings = new();
    readonly object gate = new();
    bool saveFailed, lockWarned;

    /// <summary>The file this store reads and saves; null keeps it in memory only.</summary>
    public string? Path { get; }

    /// <summary>What was wrong with the file when the store opened it, and what was done; null when nothing was.</summary>
    public string? Problem { get; private set; }

    /// <summary>Whether <see cref="Save"/> writes to disk.</summary>
    public bool Saving { get; private set; }

    /// <summary>Why the last save failed; null after a save that worked.</summary>
    public string? LastSaveError { get; private set; }

    public PrefsFile(string? directory, PrefsAccess access = PrefsAccess.ReadWrite)
    {
        if (directory == null) return;
        Path = System.IO.Path.Combine(directory, FileName);
        if (access == PrefsAccess.ReadOnly)
        {
            Load(setAside: false);
            return;
        }
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = "cannot write settings: " + directory + " cannot be made a directory (" + e.Message + "), playing without saving";
            Log.Error("PrefsStore: " + Problem);
            return;
        }
        Saving = true;
        RemoveLeftovers(directory);
        Load(setAside: true);
    }

    public int GetInt(string key, int defaultValue = 0) { lock (gate) return ints.TryGetValue(key, out var v) ? v : defaultValue; }
    public float GetFloat(string key, float defaultValue = 0f) { lock (gate) return floats.TryGetValue(key, out var v) ? v : defaultValue; }
    public string GetString(string key, string defaultValue = "") { lock (gate) return strings.TryGetValue(key, out var v) ? v : defaultValue; }

    // A key holds one type at a time, as a player would expect of a settings store.
    public void SetInt(string key, int value) { lock (gate) { Remove(key); ints[key] = value; } }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            // JSON has no infinity or NaN: such a value could never be saved, so it is not taken.
            Log.Warning("PrefsStore: " + key + " = " + value + " is not a finite number; the value is not kept");
            return;
        }
        lock (gate) { Remove(key); floats[key] = value; }
    }

    public void SetString(string key, string value) { lock (gate) { Remove(key); strings[key] = value ?? ""; } }

    public bool HasKey(string key) { lock (gate) return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key); }
    public void DeleteKey(string key) { lock (gate) Remove(key); }
    public void DeleteAll() { lock (gate) { ints.Clear(); floats.Clear(); strings.Clear(); } }

    /// <summary>Writes the store to disk; false when it is not saved (memory only, or the write failed).</summary>
    public bool Save()
    {
        if (Path == null || !Saving) return false;
        byte[] bytes;
        lock (gate) bytes = Serialize();
        using var fileLock = AcquireLock();
        var temp = Path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            LastSaveError = e.Message.TrimEnd('.');
            // One line for a run of failures (a full disk fails every save), not one per save.
            if (!saveFailed) Log.Error("PrefsStore: cannot write settings: " + Path + ": " + LastSaveError + ", playing without saving until it works again");
            saveFailed = true;
            return false;
        }
        if (saveFailed) Log.Info("PrefsStore: settings are saved again in " + Path);
        saveFailed = false;
        LastSaveError = null;
        return true;
    }

    void Remove(string key)
    {
        ints.Remove(key);
        floats.Remove(key);
        strings.Remove(key);
    }

    byte[] Serialize()
    {
        var root = new JsonObject
        {
            ["ints"] = ToObject(ints),
            ["floats"] = ToObject(floats),
            ["strings"] = ToObject(strings),
        };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    static JsonObject ToObject<T>(Dictionary<string, T> values)
    {
        var obj = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = JsonValue.Create(v);
        return obj;
    }

    void Load(bool setAside)
    {
        byte[] bytes;
        try
        {
            if (ReadBounded(Path!) is not { } read) return;
            bytes = read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Damaged("cannot be read: " + e.Message.TrimEnd('.'), setAside);
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (var p in Section(root, "ints")) ints[p.Name] = p.Value.GetInt32();
            foreach (var p in Section(root, "floats"))
                floats[p.Name] = p.Value.GetSingle() is var f && float.IsFinite(f) ? f : throw new FormatException(p.Name + " is out of the range of a float");
            foreach (var p in Section(root, "strings")) strings[p.Name] = p.Value.GetString() ?? throw new FormatException("null string " + p.Name);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Damaged("is damaged: " + e.Message, setAside);
        }
    }

    /// <summary>
    /// The file's bytes, at most <see cref="MaxFileBytes"/>; null when there is no file. What is not a
    /// plain file of a sensible size is never opened: a pipe would block and a device never end.
    /// </summary>
    static byte[]? ReadBounded(string path)
    {
        if (Directory.Exists(path)) throw new FormatException("it is a directory");
        var link = new FileInfo(path);
        if (link.LinkTarget != null)
        {
            // Judge what the link leads to, not the link.
            var target = link.ResolveLinkTarget(returnFinalTarget: true);
            if (target is not FileInfo { Exists: true } file) throw new FormatException("it is a link to " + link.LinkTarget + ", which is no file");
            link = file;
        }
        if (!link.Exists) return null;
        if (link.Length == 0) throw new FormatException("it is empty, or not a plain file");
        if (link.Length > MaxFileBytes) throw new FormatException("it holds " + link.Length / (1024 * 1024) + " MB, more than settings ever take");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[Math.Min(link.Length, MaxFileBytes) + 1];
        var total = 0;
        for (int n; total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0;) total += n;
        if (total > MaxFileBytes) throw new FormatException("it grows while it is read");
        return buffer[..total];
    }

    static IEnumerable<JsonProperty> Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section)) return [];
        if (section.ValueKind != JsonValueKind.Object) throw new FormatException(name + " is not an object");
        return section.EnumerateObject();
    }

    /// <summary>Starts empty, and moves the file out of the way so that the next save does not destroy it.</summary>
    void Damaged(string reason, bool setAside)
    {
        DeleteAll();
        if (!setAside)
        {
            Problem = Path + " " + reason;
            return;
        }
        var stamp = Path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'");
        // A second damaged file within the same second gets a name of its own; none is overwritten.
        var aside = stamp;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = stamp + "-" + n;
        try
        {
            if (Directory.Exists(Path)) Directory.Move(Path!, aside);
            else File.Move(Path!, aside, overwrite: false);
            Problem = Path + " " + reason + "; moved to " + aside + ", starting with fresh settings";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Saving = false;
            Problem = Path + " " + reason + "; it cannot be moved aside (" + e.Message + "): starting with fresh settings, playing without saving";
        }
        Log.Error("PrefsStore: " + Problem);
    }

    /// <summary>Temporary files of saves that were cut short (the game was killed); only while no save runs.</summary>
    void RemoveLeftovers(string directory)
    {
        string[] leftovers;
        try
        {
            leftovers = Directory.GetFiles(directory, FileName + ".*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        if (leftovers.Length == 0) return;
        using var held = TryLock();
        if (held == null) return;
        foreach (var file in leftovers)
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("PrefsStore: cannot remove the leftover " + file + ": " + e.Message);
            }
        }
    }

    FileStream? TryLock()
    {
        try
        {
            return new FileStream(Path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    FileStream? AcquireLock()
    {
        var lockPath = Path + ".lock";
        for (var attempt = 0; attempt < 200; attempt++)
        {
            try
            {
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
            catch (UnauthorizedAccessException e)
            {
                // Not a lock another writer holds (the lock path is a directory, or not ours): waiting will not help.
                if (!lockWarned) Log.Warning("PrefsStore: the lock " + lockPath + " cannot be used (" + e.Message + "); saving without it");
                lockWarned = true;
                return null;
            }
            catch (IOException)
            {
                Thread.Sleep(5);
            }
        }
        Log.Warning("PrefsStore: lock " + lockPath + " is held too long; saving without it");
        return null;
    }
}
