using System.Globalization;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>The screen over the menu while a level loads: its caption and how far the load has come.</summary>
public sealed class LoadingScreen : Component
{
    public Text? caption, percent;
    public RectTransform? bar;
    public float barWidth = 800f;

    SceneLoad? load;

    public float Shown { get; private set; }

    protected override void OnEnable()
    {
        if (caption != null) caption.Value = LocalizationTable.Get("t_Loading_8F2553D2", PrefsStore.GetInt(LocalizationTable.LanguageKey));
        if (load == null) Show(0f);
        // The screen covers the menu, and the menu's banner with it.
        AdvertManager.instance?.HideBanner();
    }

    public void Track(SceneLoad? sceneLoad)
    {
        load = sceneLoad;
        Show(load?.Progress ?? 0f);
    }

    protected override void Update()
    {
        if (load != null) Show(load.Progress);
    }

    void Show(float progress)
    {
        Shown = Math.Clamp(progress, 0f, 1f);
        if (bar != null) bar.SizeDelta = new System.Numerics.Vector2(barWidth * Shown, bar.SizeDelta.Y);
        if (percent != null) percent.Value = MathF.Round(Shown * 100f).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
