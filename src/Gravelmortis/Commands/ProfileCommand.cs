using System.Text.Encodings.Web;
using System.Text.Json;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Commands;

/// <summary>
/// "profile show" prints the stored player profile, decoded, as indented JSON; "profile reset" stores the
/// default profile and keeps every other setting. For players and support: show never changes the store,
/// and reset never touches a settings file it cannot read.
/// </summary>
public static class ProfileCommand
{
    public const string Usage = "Usage: gravelmortis profile show|reset [--data-dir DIR]";

    static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, // names in Cyrillic stay readable
    };

    /// <summary>Runs the words after "profile"; 0 done, 1 no readable profile or a failed reset, 2 a usage error.</summary>
    public static int Run(string[] args)
    {
        string? action = null, dataDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Length) return UsageError("--data-dir needs a directory");
                dataDir = args[++i];
            }
            else if (action == null && args[i] is "show" or "reset") action = args[i];
            else return UsageError("unexpected \"" + args[i] + "\"");
        }
        if (action == null) return UsageError("say show or reset");
        // Whatever the disk holds, the answer is one line, never a stack trace.
        var quiet = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            var directory = DataDirectory.Resolve(dataDir);
            return action == "show" ? Show(directory) : Reset(directory);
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
