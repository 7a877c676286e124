using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using static Gravelmortis.Game.Hud.HudWidgets;

namespace Gravelmortis.Game.Menus;

/// <summary>The pages that open over a settings window (controls, display): one look, one way in.</summary>
static class SettingsPage
{
    /// <summary>
    /// A hidden page with its heading that covers the whole window and takes its clicks. It is a window of
    /// its own, so the keyboard and the pad walk its controls alone and Escape (pad B) goes back.
    /// </summary>
    public static RectTransform Cover(Transform window, string name, string heading, Action back)
    {
        var page = Panel(window, name, new Color(0.05f, 0.06f, 0.07f, 1f), Sprite.Rounded(0.06f)).Stretch();
        page.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        page.GameObject.AddComponent<UiWindow>(w => w.OnEscape = back);
        Label(page.Transform, "Heading", heading, 40, TextAnchor.MiddleCenter, Accent, bold: true).RectTransform.Place(TopCentre, 0, -18, 600, 56);
        return page;
    }

    /// <summary>The button in a top corner of the settings window that opens a page.</summary>
    public static void Opener(Transform window, string name, string caption, Action open, bool left)
    {
        var corner = left ? TopLeft : TopRight;
        TextButton(window, name, caption, open, 220, 52).GetComponent<RectTransform>()!.Place(corner, left ? 24 : -24, -24, 220, 52);
    }
}
