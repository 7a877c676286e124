using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Data;

/// <summary>
/// Loading and saving the profile in the prefs store, as Base64 text of its MS-NRBF form. Whatever is
/// stored, loading ends with a usable record: a missing, short, unreadable or outdated one is replaced
/// by the default record, nothing of it migrated.
/// </summary>
public static class ProfileStorage
{
    public const string ProfileKey = "playerClass";

    /// <summary>Stored text this short cannot be a record and counts as absent.</summary>
    const int AbsentLength = 9;

    /// <summary>Loads the stored profile, replacing it by <paramref name="def"/> when needed.</summary>
    public static PlayerClass Load(PlayerClass def) => LoadClass(ProfileKey, def, flush: false);

    public static PlayerClass LoadClass(string key, PlayerClass def, bool flush)
    {
        // At most three rounds: as read, after a flush, and once more if even the default failed.
        for (var round = 0; ; round++)
        {
            var text = GetClassString(key);
            if (flush || text.Length <= AbsentLength)
            {
                Log.Info("Class FLUSHED, name: " + key + " flushCMD: " + flush + " strlen: " + text.Length);
                Store(key, def);
                text = GetClassString(key);
            }
            PlayerClass loaded;
            try
            {
                loaded = Decode(text);
            }
            catch (ProfileFormatException e)
            {
                Log.Error("Class load ERROR, name: " + key + " (" + e.Message + ")");
                if (round >= 2) return def;
                flush = true;
                continue;
            }
            if (loaded.ver() == def.ver()) return loaded;
            Log.Warning("Class different version, name: " + key + " reloading...");
            if (round >= 2) return def;
            flush = true;
        }
    }

    /// <summary>Stores the record and flushes the prefs store; the trace names the caller in error lines.</summary>
    public static void Save(PlayerClass profile, string trace)
    {
        try
        {
            Store(ProfileKey, profile);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NullReferenceException)
        {
            Log.Error("Class save ERROR, trace: " + trace + " (" + e.Message + ")");
        }
    }

    /// <summary>Applies the built-in configuration to the profile and saves it.</summary>
    public static void LoadJSON(PlayerClass profile)
    {
        JSONconfig.Builtin.Apply(profile);
        Save(profile, "Internal: LoadJSON");
    }

    /// <summary>The raw stored string of a key ("" when absent).</summary>
    public static string GetClassString(string key) => PrefsStore.GetString(key, "");

    /// <summary>A record from its stored text; throws <see cref="ProfileFormatException"/> when it is not one.</summary>
    public static PlayerClass Decode(string text) => ProfileReader.Read(FromBase64(text));

    public static string Encode(PlayerClass profile) => Convert.ToBase64String(ProfileWriter.Write(profile));

    /// <summary>A weapon list as text for other clients.</summary>
    public static string SaveWeaponsB64(WeaponStruct[] weapons) => Convert.ToBase64String(ProfileWriter.WriteWeapons(weapons));

    /// <summary>A weapon list from its text; null (and a logged error) when it cannot be read.</summary>
    public static WeaponStruct[]? LoadWeaponsB64(string text)
    {
        try
        {
            return ProfileReader.ReadWeapons(FromBase64(text));
        }
        catch (ProfileFormatException e)
        {
            Log.Error("Weapon load from B64 ERROR (" + e.Message + ")");
            return null;
        }
    }

    static void Store(string key, PlayerClass profile)
    {
        PrefsStore.SetString(key, Encode(profile));
        PrefsStore.Save();
    }

    static byte[] FromBase64(string text)
    {
        if (text.Length > ProfileReader.MaxStoredChars) throw new ProfileFormatException("the text is " + text.Length + " characters long");
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException e)
        {
            throw new ProfileFormatException("not Base64: " + e.Message, e);
        }
    }
}
