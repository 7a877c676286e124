using System.Text.Encodings.Web;
using System.Text.Json;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Commands;

/// <summary>
/// "profile show" prints the stored player profile, decoded, as indented JSON; "profile reset" stores the
/// default profile and keeps every other setting; "profile set level N" gives both characters level N
/// (with the experience it takes), for test runs that need a seasoned player. For players and support:
/// show never changes the store, and reset and set never touch a settings file they cannot read.
/// </summary>
public static class ProfileCommand
{
    public const string Usage = "Usage: gravelmortis profile show|reset|set level N [--data-dir DIR]";

    static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, // names in Cyrillic stay readable
    };

    /// <summary>Runs the words after "profile"; 0 done, 1 no readable profile or a failed reset, 2 a usage error.</summary>
    public static int Run(string[] args)
    {
        string? action = null, dataDir = null, field = null, value = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Length) return UsageError("--data-dir needs a directory");
                dataDir = args[++i];
            }
            else if (action == null && args[i] is "show" or "reset" or "set") action = args[i];
            else if (action == "set" && field == null) field = args[i];
            else if (action == "set" && value == null) value = args[i];
            else return UsageError("unexpected \"" + args[i] + "\"");
        }
        if (action == null) return UsageError("say show, reset or set");
        var level = 0;
        if (action == "set")
        {
            if (field != "level") return UsageError(field == null ? "say what to set: level N" : "cannot set \"" + field + "\"; only the level can be set");
            var top = CharacterDefaults.Ratings.Length;
            if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out level) || level < 1 || level > top)
                return UsageError("the level is a whole number from 1 to " + top + (value == null ? "" : ", not \"" + value + "\""));
        }
        // Whatever the disk holds, the answer is one line, never a stack trace.
        var quiet = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            var directory = DataDirectory.Resolve(dataDir);
            return action switch { "show" => Show(directory), "reset" => Reset(directory), _ => SetLevel(directory, level) };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Fail("cannot " + action + " the profile: " + e.Message);
        }
        finally
        {
            Log.ToConsole = quiet;
        }
    }

    static int Show(string directory)
    {
        var file = Path.Combine(directory, PrefsFile.FileName);
        // Only looks: a damaged file stays where it is for the game to set aside.
        var store = new PrefsFile(directory, PrefsAccess.ReadOnly);
        if (store.Problem != null) return Fail("the settings file " + store.Problem + "; the game sets it aside and starts anew at its next start");
        if (!File.Exists(file)) return Fail("no profile is stored: " + file + " does not exist");
        var text = store.GetString(ProfileStorage.ProfileKey);
        if (text.Length == 0) return Fail("no profile is stored in " + file);
        PlayerClass profile;
        try
        {
            profile = ProfileStorage.Decode(text);
        }
        catch (ProfileFormatException e)
        {
            return Fail("the stored profile in " + file + " is damaged (" + e.Message + "); the game replaces it with the default profile at its next start");
        }
        Console.WriteLine(JsonSerializer.Serialize(profile, Json));
        if (profile.ver() != PlayerClass.RecordVersion)
            Console.Error.WriteLine("note: this profile has record version " + profile.ver() + ", the game expects " + PlayerClass.RecordVersion + " and replaces it with the default profile at its next start");
        return 0;
    }

    static int Reset(string directory)
    {
        var file = Path.Combine(directory, PrefsFile.FileName);
        // The file holds the other settings too: one that cannot be read is left for the game to set aside.
        var look = new PrefsFile(directory, PrefsAccess.ReadOnly);
        if (look.Problem != null) return Fail("cannot reset the profile: the settings file " + look.Problem + "; nothing was changed, the game sets it aside and starts anew at its next start");
        var store = PrefsStore.Open(directory);
        if (!store.Saving) return Fail("cannot open the settings in " + directory + ": " + store.Problem);
        if (store.Problem != null) Console.Error.WriteLine("note: the settings file " + store.Problem);
        var profile = ProfileStorage.LoadClass(ProfileStorage.ProfileKey, new PlayerClass(), flush: true);
        ProfileStorage.LoadJSON(profile);
        // The store logs a failed save and goes on; this save's answer tells whether the reset is on disk.
        if (!store.Save()) return Fail("the default profile could not be stored in " + file + ": " + store.LastSaveError + "; the file on disk is unchanged");
        var stored = new PrefsFile(directory, PrefsAccess.ReadOnly).GetString(ProfileStorage.ProfileKey);
        if (stored != store.GetString(ProfileStorage.ProfileKey)) return Fail("the default profile could not be stored in " + file + ": the file reads back differently");
        Console.WriteLine("Stored the default profile in " + file);
        return 0;
    }

    static int SetLevel(string directory, int level)
    {
        var file = Path.Combine(directory, PrefsFile.FileName);
        var look = new PrefsFile(directory, PrefsAccess.ReadOnly);
        if (look.Problem != null) return Fail("cannot set the level: the settings file " + look.Problem + "; nothing was changed, the game sets it aside and starts anew at its next start");
        var store = PrefsStore.Open(directory);
        if (!store.Saving) return Fail("cannot open the settings in " + directory + ": " + store.Problem);
        // The menu erases the settings of another version at its start, and the level with them.
        if (PrefsStore.HasKey("Version") && PrefsStore.GetInt("Version") != Game.Menus.MainMenu.gameVersion)
            return Fail("the settings in " + file + " are of version " + PrefsStore.GetInt("Version") + ", which the game erases at its next start; start the game once, then set the level");
        PrefsStore.SetInt("Version", Game.Menus.MainMenu.gameVersion);
        PlayerClass profile;
        var text = PrefsStore.GetString(ProfileStorage.ProfileKey);
        if (text.Length == 0)
        {
            profile = ProfileStorage.LoadClass(ProfileStorage.ProfileKey, new PlayerClass(), flush: true);
            JSONconfig.Builtin.Apply(profile);
        }
        else
        {
            try
            {
                profile = ProfileStorage.Decode(text);
            }
            catch (ProfileFormatException e)
            {
                return Fail("the stored profile in " + file + " is damaged (" + e.Message + "); reset it first");
            }
            if (profile.ver() != PlayerClass.RecordVersion)
                return Fail("the stored profile in " + file + " has record version " + profile.ver() + ", which the game replaces at its next start; reset it first");
        }
        var experience = CharacterDefaults.Ratings[level - 1];
        foreach (var character in profile.player)
        {
            character.currentLevel = level;
            // Never less experience than the level asks, nor more than the next one would.
            if (character.experienceScore < experience || (level < CharacterDefaults.Ratings.Length && character.experienceScore >= CharacterDefaults.Ratings[level]))
                character.experienceScore = experience;
            character.levelUpTrig = false;
        }
        ProfileStorage.Save(profile, "profile set level");
        if (!store.Save()) return Fail("the level could not be stored in " + file + ": " + store.LastSaveError + "; the file on disk is unchanged");
        Console.WriteLine("Set both characters to level " + level + " in " + file);
        return 0;
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine("gravelmortis profile: " + message);
        return 1;
    }

    static int UsageError(string message)
    {
        Console.Error.WriteLine("gravelmortis profile: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
