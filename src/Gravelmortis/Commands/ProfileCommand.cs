using System.Text.Encodings.Web;
using System.Text.Json;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Commands;

/// <summary>
/// "profile show" prints the stored player profile, decoded, as indented JSON; "profile reset" stores the
/// default profile and keeps every other setting. For players and support: show never changes the store.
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

    /// <summary>Runs the words after "profile"; 0 done, 1 no readable profile, 2 a usage error.</summary>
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
        var directory = DataDirectory.Resolve(dataDir);
        return action == "show" ? Show(directory) : Reset(directory);
    }

    static int Show(string directory)
    {
        var file = Path.Combine(directory, PrefsFile.FileName);
        if (!File.Exists(file)) return Fail("no profile is stored: " + file + " does not exist");
        if (ReadStoredText(file) is not { } text) return Fail("the settings file " + file + " is damaged; the game sets it aside and starts anew at its next start");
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
        using var log = Log.Capture();
        var quiet = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            PrefsStore.Open(directory);
            var profile = ProfileStorage.LoadClass(ProfileStorage.ProfileKey, new PlayerClass(), flush: true);
            ProfileStorage.LoadJSON(profile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail("cannot open the settings in " + directory + ": " + e.Message);
        }
        finally
        {
            Log.ToConsole = quiet;
        }
        foreach (var line in log.ErrorTexts) Console.Error.WriteLine(line);
        // The store logs a failed save and goes on; only what is on disk now tells whether the reset held.
        if (!File.Exists(file) || ReadStoredText(file) is not { Length: > 0 } stored || !IsProfile(stored))
            return Fail("the default profile could not be stored in " + file);
        Console.WriteLine("Stored the default profile in " + file);
        return 0;
    }

    static bool IsProfile(string text)
    {
        try
        {
            return ProfileStorage.Decode(text).ver() == PlayerClass.RecordVersion;
        }
        catch (ProfileFormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// The stored profile text, read from a copy of the settings file so that nothing (not even setting a
    /// damaged file aside) touches the real one; null when the file cannot be read as settings.
    /// </summary>
    static string? ReadStoredText(string file)
    {
        var scratch = Directory.CreateTempSubdirectory("gravelmortis-profile-");
        var quiet = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            var copy = Path.Combine(scratch.FullName, PrefsFile.FileName);
            File.Copy(file, copy);
            var store = new PrefsFile(scratch.FullName);
            return File.Exists(copy) ? store.GetString(ProfileStorage.ProfileKey) : null;
        }
        finally
        {
            Log.ToConsole = quiet;
            scratch.Delete(recursive: true);
        }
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
