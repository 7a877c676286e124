namespace Gravelmortis.Platform.Storage;

/// <summary>
/// The game's persistent settings store. The host opens it on the data directory at start;
/// until then (and in tests that want no file) it lives in memory.
/// </summary>
public static class PrefsStore
{
    public static PrefsFile Current { get; private set; } = new(null);

    /// <summary>Opens the store in the directory (null: memory only). Unsaved values of the old store are dropped.</summary>
    public static PrefsFile Open(string? directory, PrefsAccess access = PrefsAccess.ReadWrite) => Current = new PrefsFile(directory, access);

    /// <summary>Makes an open store the current one (a second game in the same process has its own).</summary>
    public static void Use(PrefsFile store) => Current = store;

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();
    /// <summary>False when nothing was written (memory only, or the write failed and was logged).</summary>
    public static bool Save() => Current.Save();
}
