using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The campaign screen on its own (--scene campaign), and the way any menu scene hosts it: a menu root
/// with the player's configuration service and a canvas, and the screen over it.
/// </summary>
public static class CampaignScene
{
    public const string SceneName = "campaign";
    static readonly Vector2 Reference = new(1920f, 1080f);
    const int SortingOrder = 20;

    public static void Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>(c => c.BackgroundColor = new Color(0.05f, 0.06f, 0.07f));
        var menuRoot = new SceneObject("MenuRoot");
        menuRoot.AddComponent<PlayerConfigStorage>();
        var screen = Attach(menuRoot.Transform);
        screen.GetComponent<CampaignScreenController>()!.leave = () => SceneManager.LoadSceneAsync(0);
    }

    /// <summary>A canvas under <paramref name="parent"/> with the campaign screen on it; returns the screen.</summary>
    public static SceneObject Attach(Transform parent)
    {
        var canvas = new SceneObject("CampaignCanvas", parent);
        canvas.AddComponent<Canvas>(c => { c.ReferenceResolution = Reference; c.MatchWidthOrHeight = 0.5f; c.SortingOrder = SortingOrder; });
        canvas.AddComponent<RectTransform>();
        return CampaignScreen.Build(canvas.Transform);
    }

    /// <summary>Back from a campaign level, the menu opens the campaign screen again (once).</summary>
    public static bool ReturningFromLevel()
    {
        if (PrefsStore.GetInt(CampaignLauncher.ModeKey) != CampaignLauncher.CampaignModeMark) return false;
        PrefsStore.SetInt(CampaignLauncher.ModeKey, 0);
        PrefsStore.Save();
        return true;
    }
}
