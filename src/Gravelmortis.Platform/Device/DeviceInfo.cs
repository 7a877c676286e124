using System.Globalization;
using System.Net.NetworkInformation;

namespace Gravelmortis.Platform.Device;

/// <summary>Facts about this machine the game asks for: its identifier, language and network.</summary>
public static class DeviceInfo
{
    const string IdFileName = "device-id";
    static string? uniqueIdentifier;

    /// <summary>A random identifier made once per data directory and kept there.</summary>
    public static string UniqueIdentifier => uniqueIdentifier ??= LoadOrCreateIdentifier(DataDirectory.Current);

    /// <summary>Forgets the cached identifier (a new data directory).</summary>
    public static void Reset() => uniqueIdentifier = null;

    public static string LoadOrCreateIdentifier(string? directory)
    {
        if (directory == null) return Guid.NewGuid().ToString("N");
        var path = Path.Combine(directory, IdFileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length is >= 8 and <= 64 && text.All(char.IsAsciiLetterOrDigit)) return text;
                Log.Warning("DeviceInfo: unreadable device id in " + path + "; making a new one");
            }
            if (!DataDirectory.Writable) return Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(directory);
            var id = Guid.NewGuid().ToString("N");
            var temp = path + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, path, overwrite: true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("DeviceInfo: cannot keep the device id in " + path + ": " + e.Message);
            return Guid.NewGuid().ToString("N");
        }
    }

    /// <summary>The system language's English name ("English", "Russian", …) from the user's locale.</summary>
    public static string SystemLanguage
    {
        get
        {
            var lang = Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all
                : Environment.GetEnvironmentVariable("LANG") is { Length: > 0 } l ? l
                : CultureInfo.CurrentUICulture.Name;
            var code = lang.Split('.', '_', '-')[0];
            try
            {
                var culture = string.IsNullOrEmpty(code) || code is "C" or "POSIX" ? CultureInfo.InvariantCulture : new CultureInfo(code);
                return culture.Equals(CultureInfo.InvariantCulture) ? "English" : culture.EnglishName.Split(' ')[0];
            }
            catch (CultureNotFoundException)
            {
                return "English";
            }
        }
    }

    /// <summary>Whether any network interface other than loopback is up (what "internet reachable" means here).</summary>
    public static bool InternetReachable
    {
        get
        {
            if (OfflineForced) return false;
            try
            {
                return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                    n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }

    /// <summary>Tests and the offline flag make the network look unreachable.</summary>
    public static bool OfflineForced { get; set; }
}
