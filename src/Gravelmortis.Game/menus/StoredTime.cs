using System.Globalization;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Menus;

/// <summary>Unix times kept in the prefs store as decimal text; missing or unparsable text reads as 0 (not set).</summary>
public static class StoredTime
{
    public static long Read(string key) =>
        long.TryParse(PrefsStore.GetString(key, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public static void Write(string key, long unixSeconds) =>
        PrefsStore.SetString(key, unixSeconds.ToString(CultureInfo.InvariantCulture));
}
