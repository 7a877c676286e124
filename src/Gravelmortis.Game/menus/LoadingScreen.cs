using System.Globalization;
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using static Gravelmortis.Game.Hud.HudWidgets;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The screen over the menu or a starting level while a scene loads: its caption and how far the load has
/// come. It follows the load it is given, else the one under way when it is shown; the bar moves with the
/// load's progress also in the frames the game stands still for the new scene's starts.
/// </summary>
public sealed class LoadingScreen : Component
{
    public Text? caption, percent;
    public RectTransform? bar;
    public float barWidth = 800f;

    const float BarLength = 800f;

    SceneLoad? load;

    /// <summary>The caption, the bar in its track and the percentage, centred on <paramref name="screen"/> (laid out for 1920 × 1080).</summary>
    public static LoadingScreen Build(RectTransform screen)
    {
        var caption = Label(screen.Transform, "Caption", "Loading...", 60, TextAnchor.MiddleCenter, TextColor);
        caption.RectTransform.Place(Centre, 0, 80, 1000, 90);
        var track = Panel(screen.Transform, "Track", new Color(1f, 1f, 1f, 0.12f), Sprite.Rounded(0.5f)).Place(Centre, 0, -20, BarLength, 22);
        var bar = Panel(track.Transform, "Bar", Accent, Sprite.Rounded(0.5f)).Place(new Vector2(0, 0.5f), 0, 0, 0, 22);
        var percent = Label(screen.Transform, "Percent", "0%", 36, TextAnchor.MiddleCenter, DimText);
        percent.RectTransform.Place(Centre, 0, -80, 300, 50);
        return screen.GameObject.AddComponent<LoadingScreen>(l => { l.caption = caption; l.percent = percent; l.bar = bar; l.barWidth = BarLength; });
    }

    public float Shown { get; private set; }

    protected override void OnEnable()
    {
        if (caption != null) caption.Value = LocalizationTable.Get("t_Loading_8F2553D2", PrefsStore.GetInt(LocalizationTable.LanguageKey));
        if (load == null) Track(SceneManager.CurrentLoad);
        // The screen covers the menu, and the menu's banner with it.
        AdvertManager.instance?.HideBanner();
    }

    protected override void OnDestroy()
    {
        if (load != null) load.Progressed -= Follow;
    }

    /// <summary>Follows this load (null: none, the bar at 0).</summary>
    public void Track(SceneLoad? sceneLoad)
    {
        if (load != null) load.Progressed -= Follow;
        load = sceneLoad;
        if (load != null) load.Progressed += Follow;
        Show(load?.Progress ?? 0f);
    }

    void Follow(SceneLoad sceneLoad) => Show(sceneLoad.Progress);

    void Show(float progress)
    {
        Shown = Math.Clamp(progress, 0f, 1f);
        if (bar != null) bar.SizeDelta = new Vector2(barWidth * Shown, bar.SizeDelta.Y);
        if (percent != null) percent.Value = MathF.Round(Shown * 100f).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
