using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The screens the main menu opens by name, and what they share. Each screen is an object template
/// under "Menus/" that builds it (a window over the menu canvas); the menu builds a screen once, the
/// first time it opens, and keeps it; a button whose screen is not registered shows disabled.
/// </summary>
public static class MenuScreens
{
    public const string Prefix = "Menus/";

    /// <summary>The campaign's blocks and stations (single player).</summary>
    public const string Campaign = "CampaignScreen";
    /// <summary>Choosing a map and creating an online match.</summary>
    public const string LevelChoose = "LevelChoose";
    /// <summary>Joining any open online match at once.</summary>
    public const string AutoConnect = "MPAutoConnect";
    /// <summary>The list of open online rooms.</summary>
    public const string RoomListing = "RoomListing";

    public static string TemplateName(string screen) => Prefix + screen;

    /// <summary>Registers the builder of a screen: it returns the screen's root, which the menu places on its canvas, stretched.</summary>
    public static void Register(string screen, Func<SceneObject> build) => Templates.Register(TemplateName(screen), build);

    public static bool IsRegistered(string screen) => Templates.Find(TemplateName(screen)) != null;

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
