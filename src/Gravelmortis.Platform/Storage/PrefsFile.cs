using System.Text.Json;
using System.Text.Json.Nodes;
using Gravelmortis.Platform.Device;

namespace Gravelmortis.Platform.Storage;

/// <summary>
/// Int, float and string values by key, kept in one JSON file
/// <c>{"ints":{…},"floats":{…},"strings":{…}}</c>. Saving writes a temporary file, flushes it to disk
/// and renames it over the old one under a lock file, so a crash or a second process never leaves a
/// half-written store. A damaged file is moved aside and the store starts empty.
/// </summary>
public sealed class PrefsFile
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, string> strings = new();
    readonly object gate = new();

    /// <summary>The file this store reads and saves; null keeps it in memory only.</summary>
    public string? Path { get; }

    public PrefsFile(string? directory)
    {
        if (directory == null) return;
        Directory.CreateDirectory(directory);
        Path = System.IO.Path.Combine(directory, FileName);
        Load();
    }

    public int GetInt(string key, int defaultValue = 0) { lock (gate) return ints.TryGetValue(key, out var v) ? v : defaultValue; }
    public float GetFloat(string key, float defaultValue = 0f) { lock (gate) return floats.TryGetValue(key, out var v) ? v : defaultValue; }
    public string GetString(string key, string defaultValue = "") { lock (gate) return strings.TryGetValue(key, out var v) ? v : defaultValue; }

    // A key holds one type at a time, as a player would expect of a settings store.
    public void SetInt(string key, int value) { lock (gate) { Remove(key); ints[key] = value; } }
    public void SetFloat(string key, float value) { lock (gate) { Remove(key); floats[key] = value; } }
    public void SetString(string key, string value) { lock (gate) { Remove(key); strings[key] = value ?? ""; } }

    public bool HasKey(string key) { lock (gate) return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key); }
    public void DeleteKey(string key) { lock (gate) Remove(key); }
    public void DeleteAll() { lock (gate) { ints.Clear(); floats.Clear(); strings.Clear(); } }

    public void Save()
    {
        if (Path == null) return;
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
            Log.Error("PrefsStore: cannot save " + Path + ": " + e.Message);
            try { File.Delete(temp); } catch (IOException) { }
        }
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

    void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path!));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (var p in Section(root, "ints")) ints[p.Name] = p.Value.GetInt32();
            foreach (var p in Section(root, "floats")) floats[p.Name] = p.Value.GetSingle();
            foreach (var p in Section(root, "strings")) strings[p.Name] = p.Value.GetString() ?? throw new FormatException("null string " + p.Name);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            DeleteAll();
            SetAside(e.Message);
        }
        catch (IOException e)
        {
            Log.Error("PrefsStore: cannot read " + Path + ": " + e.Message);
        }
    }

    static IEnumerable<JsonProperty> Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section)) return [];
        if (section.ValueKind != JsonValueKind.Object) throw new FormatException(name + " is not an object");
        return section.EnumerateObject();
    }

    void SetAside(string reason)
    {
        var aside = Path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'");
        try
        {
            File.Move(Path!, aside, overwrite: true);
            Log.Error("PrefsStore: damaged file " + Path + " (" + reason + ") moved to " + aside + "; starting with empty settings");
        }
        catch (IOException e)
        {
            Log.Error("PrefsStore: damaged file " + Path + " (" + reason + ") could not be moved aside: " + e.Message);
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
            catch (IOException)
            {
                Thread.Sleep(5);
            }
        }
        Log.Warning("PrefsStore: lock " + lockPath + " is held too long; saving without it");
        return null;
    }
}
