using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Menus;

/// <summary>What the menu screens share: their texts, the configuration service on the menu's root, the side a player brings.</summary>
public static class MenuScreens
{
    public static string Text(string key, int language) => LocalizationTable.Get(key, language);

    /// <summary>The player configuration service on the root of the screen's hierarchy; a root without one gets one.</summary>
    public static PlayerConfigStorage ConfigService(Component screen)
    {
        var root = screen.Transform.Root.GameObject;
        var found = root.GetComponent<PlayerConfigStorage>() ?? root.GetComponentInChildren<PlayerConfigStorage>(includeInactive: true);
        if (found != null) return found;
        Log.Warning("MenuScreens: no player configuration service on " + root.Name + "; adding one");
        return root.AddComponent<PlayerConfigStorage>();
    }

    /// <summary>
    /// The side a player brings to a room it joins or makes: the service's current team once a match
    /// gave it one, else the profile's faction (a side of -1 would find no spawn point in any level).
    /// </summary>
    public static int CurrentTeam(PlayerConfigStorage pI) => pI.currentTeamID is 0 or 1 ? pI.currentTeamID : pI.hardFaction is 0 or 1 ? pI.hardFaction : 0;
}
