namespace Gravelmortis.Platform.Device;

/// <summary>Where the game keeps its settings, profile, device id and log.</summary>
public static class DataDirectory
{
    public const string FolderName = "gravelmortis";

    /// <summary>The directory in use (set by the host at start).</summary>
    public static string? Current { get; set; }

    /// <summary>False when the directory can be read but not written: nothing is saved.</summary>
    public static bool Writable { get; set; } = true;

    /// <summary>Why nothing can be written in the directory (a probe file fails); null when it can.</summary>
    public static string? CannotWrite(string directory)
    {
        var probe = Path.Combine(directory, ".write-probe-" + Environment.ProcessId);
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return directory + " is not writable (" + e.Message + ")";
        }
    }

    /// <summary>An explicit directory wins; else <c>$XDG_DATA_HOME/gravelmortis</c>; else the user's local data folder.</summary>
    public static string Resolve(string? explicitDirectory)
    {
        if (!string.IsNullOrWhiteSpace(explicitDirectory)) return Path.GetFullPath(explicitDirectory);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(local))
            local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(local, FolderName);
    }
}
