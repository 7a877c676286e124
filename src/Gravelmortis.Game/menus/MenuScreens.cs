using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The screens the main menu opens by name: each is an object template under "Menus/" that builds its
/// screen (a window over the menu canvas). The menu builds a screen once, the first time it opens, and
/// keeps it; a button whose screen is not registered shows disabled.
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
}
