/*
 * Builds a scene for picking a level: a camera, a canvas with a title, a scrolling list of zones
 * and a campaign button. Build walks LevelCatalog.All and has Row make one button per zone;
 * clicking it passes the scene name and zone number to OfflineLaunch. Campaign then adds the
 * campaign screen under a separate root, shown or hidden by its button's state of play. Label
 * makes the text for all of these, and its callers place it.
 */
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>
/// The developer's level list (F12 in the main menu, or "--scene levels"): every level zone in a scroll
/// list; a click starts that zone single-player, as the campaign launcher would.
/// </summary>
public static class LevelList
{
    public const string SceneName = "levels";

    /// <summary>
    /// Positions and sizes below are in units of this canvas. On a height of 720 the list covers
    /// 100 to 620 from the top, and the campaign button, 46 high and 14 above the bottom, starts at
    /// 660, which leaves 40 between them.
    /// </summary>
    static readonly Vector2 Reference = new(1280f, 720f);
    const float ListWidth = 620f;
    const float ListHeight = 520f;
    const float RowHeight = 38f;
    const float RowGap = 4f;
    const int TitleSize = 34;
    const int RowTextSize = 18;
    static readonly Color Backdrop = new(0.1f, 0.11f, 0.1f);
    static readonly Color PanelColor = new(0f, 0f, 0f, 0.4f);
    static readonly Color RowColor = new(0.24f, 0.3f, 0.22f);
    static readonly Color TitleColor = new(0.95f, 0.75f, 0.2f);
    static readonly Color TextColor = new(0.92f, 0.92f, 0.9f);

    /// <summary>The name of the row that starts a zone: its location key.</summary>
    public static string RowName(string scene, int zone) => "Level_" + scene + "_" + zone;

    public static void Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>(c => c.BackgroundColor = Backdrop);

        var canvas = new SceneObject("LevelListCanvas");
        canvas.AddComponent<Canvas>(c => { c.ReferenceResolution = Reference; c.MatchWidthOrHeight = 0.5f; });
        canvas.AddComponent<RectTransform>();
        Label(canvas.Transform, "Title", "GRAVELMORTIS — choose a level", TitleSize, TitleColor)
            .RectTransform.Anchors(new Vector2(0.5f, 1f)).WithPivot(new Vector2(0.5f, 1f)).At(0f, -30f).Sized(ListWidth, 50f);

        // The view is a fixed window whose mask cuts off rows outside it; the content inside is as
        // tall as all the rows together, and the scroll list moves it.
        var view = RectTransform.Create("Levels", canvas.Transform).Anchors(new Vector2(0.5f, 1f)).WithPivot(new Vector2(0.5f, 1f)).At(0f, -100f).Sized(ListWidth, ListHeight);
        view.GameObject.AddComponent<Image>(i => { i.Color = PanelColor; i.Sprite = Sprite.Rounded(0.03f); });
        view.GameObject.AddComponent<RectMask>();
        // Anchored to the view's top edge with its pivot at the top, so the content grows
        // downwards as rows are added and the first row starts in sight.
        var content = RectTransform.Create("Content", view.Transform).Anchors(new Vector2(0f, 1f), new Vector2(1f, 1f)).WithPivot(new Vector2(0.5f, 1f));
        // Counts rows across all levels, while the zone number starts again at 0 for each, so a
        // level's rows follow on from those of the one before.
        var row = 0;
        foreach (var level in LevelCatalog.All)
            for (var zone = 0; zone < level.Zones; zone++)
                Row(content.Transform, level, zone, row++);
        // The height is known only once the rows are counted: one gap on top, then a row and a gap
        // each. Three rows give 4 + 3 * 42 = 130.
        content.SizeDelta = new Vector2(0f, RowGap + row * (RowHeight + RowGap));
        view.GameObject.AddComponent<ScrollList>(s => s.Content = content);
        Campaign(canvas.Transform);
    }

    /// <summary>The campaign button and screen; back from a campaign level, the screen opens again.</summary>
    static void Campaign(Transform canvas)
    {
        var menuRoot = new SceneObject("MenuRoot");
        menuRoot.AddComponent<PlayerConfigStorage>();
        var screen = CampaignScene.Attach(menuRoot.Transform);
        // Sets the state both ways: the screen is hidden on a first visit and open after a
        // campaign level.
        screen.SetActive(CampaignScene.ReturningFromLevel());
        var rect = RectTransform.Create(CampaignScreen.OpenButton, canvas).Anchors(new Vector2(0.5f, 0f)).WithPivot(new Vector2(0.5f, 0f)).At(0f, 14f).Sized(ListWidth, RowHeight + 8f);
        rect.GameObject.AddComponent<Image>(i => { i.Color = TitleColor; i.Sprite = Sprite.Rounded(0.2f); });
        Label(rect.Transform, "Text", "CAMPAIGN", TitleSize - 10, Backdrop).RectTransform.Stretch(10f);
        rect.GameObject.AddComponent<Button>().OnClick.AddListener(() => screen.SetActive(true));
    }

    /// <summary>
    /// Places a row by its index alone: each step is 38 + 4 = 42 units, so index 0 starts 4 below
    /// the content's top and index 2 at 88.
    /// </summary>
    static void Row(Transform parent, LevelCatalog.Level level, int zone, int index)
    {
        var rect = RectTransform.Create(RowName(level.Scene, zone), parent)
            .Anchors(new Vector2(0f, 1f), new Vector2(1f, 1f)).WithPivot(new Vector2(0.5f, 1f)).At(0f, -RowGap - index * (RowHeight + RowGap));
        // The anchors already span the content's width, so the negative width is an inset: 620 - 8
        // = 612, a gap of 4 on either side.
        rect.SizeDelta = new Vector2(-2f * RowGap, RowHeight);
        rect.GameObject.AddComponent<Image>(i => { i.Color = RowColor; i.Sprite = Sprite.Rounded(0.2f); });
        var caption = level.Scene + "  ·  zone " + zone + "  ·  " + level.Theme;
        Label(rect.Transform, "Text", caption, RowTextSize, TextColor).RectTransform.Stretch(10f);
        var button = rect.GameObject.AddComponent<Button>();
        var scene = level.Scene;
        // The handler keeps this call's own zone parameter. Made directly in the loop of Build, it
        // would share the loop variable, and a click would start with the value left after the
        // loop ended.
        button.OnClick.AddListener(() => OfflineLaunch.Start(scene, zone));
    }

    /// <summary>
    /// The text is no raycast target, so a click on the caption reaches the button beneath it.
    /// </summary>
    static Text Label(Transform parent, string name, string text, int size, Color color)
    {
        var rect = RectTransform.Create(name, parent);
        return rect.GameObject.AddComponent<Text>(t => { t.Value = text; t.FontSize = size; t.Alignment = TextAnchor.MiddleLeft; t.Color = color; t.RaycastTarget = false; });
    }
}
