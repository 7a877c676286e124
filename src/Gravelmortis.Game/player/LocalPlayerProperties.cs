using Gravelmortis.Platform.Net;

namespace Gravelmortis.Game.Player;

/// <summary>The local player's own player properties, as the soldier bodies read them.</summary>
public static class LocalPlayerProperties
{
    /// <summary>An int property; 0 when it is missing or not an int.</summary>
    public static int Int(string key) =>
        NetSession.Current.LocalPlayer.CustomProperties.TryGetValue(key, out var value) && value is int i ? i : 0;
}
