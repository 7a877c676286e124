using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The main menu's online list opens the online screens: create match, quick match and the room list are
/// menu screens whose opening brings up the matching online screen, and whose cancel returns to the list.
/// </summary>
public static class OnlineMenuEntries
{
    public static void Register()
    {
        MenuScreens.Register(MenuScreens.AutoConnect, () => Opener(s => s.OpenQuickMatch()));
        MenuScreens.Register(MenuScreens.RoomListing, () => Opener(s => s.OpenRoomList()));
        MenuScreens.Register(MenuScreens.LevelChoose, () => Opener(s => s.OpenCreateMatch()));
    }

    static SceneObject Opener(Action<OnlineScreens> open)
    {
        var obj = new SceneObject("OnlineEntry");
        obj.AddComponent<Platform.UI.RectTransform>();
        obj.AddComponent<OnlineScreenOpener>(o => o.open = open);
        return obj;
    }
}

/// <summary>Opens its online screen each time the menu shows it, and stands aside at once.</summary>
public sealed class OnlineScreenOpener : Component
{
    public Action<OnlineScreens>? open;
    bool due;

    protected override void OnEnable() => due = true;

    protected override void Update()
    {
        if (!due) return;
        due = false;
        var menu = SceneObject.FindObjectOfType<MainMenu>();
        if (menu?.menuCanvas != null && menu.levelsContainer != null)
        {
            // One set of online screens per menu, built the first time one of them is asked for.
            var host = menu.menuCanvas.GetComponent<OnlineMenuHost>() ?? menu.menuCanvas.AddComponent<OnlineMenuHost>();
            host.Screens ??= OnlineScreens.Build(menu.menuCanvas.Transform, menu.levelsContainer.GameObject);
            open?.Invoke(host.Screens);
        }
        GameObject.SetActive(false);
    }
}

/// <summary>The menu's online screens, once built.</summary>
public sealed class OnlineMenuHost : Component
{
    public OnlineScreens? Screens;
}
