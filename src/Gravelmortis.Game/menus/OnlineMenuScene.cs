/*
 * Puts together a small menu in code: a camera, a canvas, a titled panel and three buttons that
 * open the online screens. The panel is handed to OnlineScreens.Build as the place to return to,
 * so opening a screen hides it and cancelling shows it again. The buttons call the Open methods of
 * the OnlineScreens instance directly, and their click handlers are what keeps hold of it.
 */
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// A menu scene with only the online entries (quick match, room list, create match), for development
/// starts with "--scene online" and the online screens' tests.
/// </summary>
public static class OnlineMenuScene
{
    public const string SceneName = "online";
    public const string PanelName = "OnlineMenu";
    public const string QuickMatchButton = "QuickMatchButton";
    public const string RoomListButton = "RoomListButton";
    public const string CreateMatchButton = "CreateMatchButton";

    /// <summary>
    /// At this size the 560-unit-high panels of OnlineScreens leave 80 units free above and below.
    /// </summary>
    static readonly Vector2 Reference = new(1280f, 720f);
    static readonly Color Backdrop = new(0.1f, 0.11f, 0.1f);
    static readonly Color ButtonColor = new(0.26f, 0.33f, 0.22f);
    static readonly Color TextColor = new(0.92f, 0.92f, 0.9f);
    static readonly Color TitleColor = new(0.95f, 0.75f, 0.2f);

    public static void Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>(c => c.BackgroundColor = Backdrop);
        var root = new SceneObject("MenuRoot");
        root.AddComponent<PlayerConfigStorage>();
        var canvas = new SceneObject("OnlineCanvas", root.Transform);
        canvas.AddComponent<Canvas>(c => { c.ReferenceResolution = Reference; c.MatchWidthOrHeight = 0.5f; });
        canvas.AddComponent<RectTransform>();

        var panel = RectTransform.Create(PanelName, canvas.Transform).Stretch();
        var title = RectTransform.Create("Title", panel.Transform).Anchors(new Vector2(0.5f, 1f)).WithPivot(new Vector2(0.5f, 1f)).At(0f, -60f).Sized(700f, 60f);
        title.GameObject.AddComponent<Text>(t => { t.Value = "GRAVELMORTIS — online"; t.FontSize = 36; t.Alignment = TextAnchor.MiddleCenter; t.Color = TitleColor; t.RaycastTarget = false; });
        // Needs the panel, which it hides and shows, and must come before the entries, whose
        // clicks are methods of this instance.
        var screens = OnlineScreens.Build(canvas.Transform, panel.GameObject);
        Entry(panel.Transform, QuickMatchButton, "QUICK MATCH", 60f, screens.OpenQuickMatch);
        Entry(panel.Transform, RoomListButton, "ROOM LIST", 0f, screens.OpenRoomList);
        Entry(panel.Transform, CreateMatchButton, "CREATE MATCH", -60f, screens.OpenCreateMatch);
    }

    /// <summary>
    /// The offset y counts from the middle of the panel: 60, 0 and -60 with a height of 48 leave 12
    /// units between buttons. The label is no raycast target, so the click falls to the button's
    /// image beneath it.
    /// </summary>
    static void Entry(Transform parent, string name, string label, float y, Action onClick)
    {
        var rect = RectTransform.Create(name, parent).At(0f, y).Sized(340f, 48f);
        rect.GameObject.AddComponent<Image>(i => { i.Color = ButtonColor; i.Sprite = Sprite.Rounded(0.2f); });
        var text = RectTransform.Create("Text", rect.Transform).Stretch();
        text.GameObject.AddComponent<Text>(t => { t.Value = label; t.FontSize = 24; t.Alignment = TextAnchor.MiddleCenter; t.Color = TextColor; t.RaycastTarget = false; });
        rect.GameObject.AddComponent<Button>().OnClick.AddListener(onClick);
    }
}
