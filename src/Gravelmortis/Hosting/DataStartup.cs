using Gravelmortis.Platform.Device;

namespace Gravelmortis.Hosting;

/// <summary>
/// Opens the data directory for a run: makes it, checks it can be written and opens the log file in it.
/// A directory the game cannot use never stops it: one line says what was wrong, and the run goes on
/// without saving.
/// </summary>
public static class DataStartup
{
    /// <summary>The directory in use, or null when there is none the game can write to.</summary>
    public static string? OpenLog(string? explicitDirectory)
    {
        var dir = DataDirectory.Resolve(explicitDirectory);
        DataDirectory.Current = null;
        DataDirectory.Writable = true;
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("cannot use the data directory " + dir + ": " + e.Message + "; playing with fresh settings, without saving");
            return null;
        }
        DataDirectory.Current = dir;
        if (DataDirectory.CannotWrite(dir) is { } reason)
        {
            DataDirectory.Writable = false;
            Log.Error("cannot write settings: " + reason + ", playing without saving");
            return dir;
        }
        Log.OpenFile(dir);
        return dir;
    }
}
