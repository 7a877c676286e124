using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Hud;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using static Gravelmortis.Game.Hud.HudWidgets;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The menus' building blocks in the HUD's style: windows with a caption bar, buttons that light up
/// under the mouse and the keyboard's focus, toggles and localised labels. Laid out on a 1920 × 1080 canvas.
/// </summary>
public static class MenuStyle
{
    public static readonly Vector2 Reference = new(1920, 1080);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);
    public static readonly Color WindowColor = new(0.05f, 0.06f, 0.07f, 0.88f);
    public static readonly Color CaptionBar = new(0.13f, 0.15f, 0.12f, 0.95f);
    public static readonly Color Scrim = new(0f, 0f, 0f, 0.45f);
    public static readonly Color ButtonBase = new(0.17f, 0.2f, 0.16f, 0.94f);
    public static readonly Color PrimaryBase = new(0.55f, 0.36f, 0.08f, 0.96f);
    public static readonly Color Gold = Color.FromBytes(255, 204, 49);
    public const int CaptionSize = 34, ButtonTextSize = 28, BodySize = 24, SmallSize = 20;
    const float CaptionHeight = 64f;

    /// <summary>A label whose object is named by its localisation key, so it shows in the player's language.</summary>
    public static Text Localised(Transform parent, string key, string fallback, int size, TextAnchor align, Color color, bool bold = false)
    {
        var label = Label(parent, key, fallback, size, align, color, bold);
        label.GameObject.AddComponent<TextL>();
        return label;
    }

    /// <summary>A centred window with a caption bar; Escape closes it unless told otherwise.</summary>
    public static UiWindow Window(Transform parent, string name, string captionKey, string caption, float width, float height, bool scrim = true)
    {
        var holder = RectTransform.Create(name, parent).Stretch();
        if (scrim)
        {
            // The scrim takes the clicks outside the window, so nothing behind it is pressed.
            holder.GameObject.AddComponent<Image>(i => { i.Color = Scrim; i.RaycastTarget = true; });
        }
        var frame = Panel(holder.Transform, "Frame", WindowColor, Sprite.Rounded(0.04f) with { Border = 2f, BorderColor = PanelEdge }).Sized(width, height);
        frame.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        var bar = Panel(frame.Transform, "CaptionBar", CaptionBar, Sprite.Rounded(0.3f)).Anchors(new Vector2(0, 1), new Vector2(1, 1)).WithPivot(new Vector2(0.5f, 1));
        bar.SizeDelta = new Vector2(-8, CaptionHeight);
        bar.AnchoredPosition = new Vector2(0, -4);
        Localised(bar.Transform, captionKey, caption, CaptionSize, TextAnchor.MiddleCenter, Accent, bold: true).RectTransform.Stretch();
        var window = holder.GameObject.AddComponent<UiWindow>();
        holder.GameObject.SetActive(false);
        return window;
    }

    /// <summary>The inside of a window, under its caption bar.</summary>
    public static Transform Body(UiWindow window) => window.Transform.Find("Frame")!;

    /// <summary>A button with a localised caption; it lights up under the mouse and the keyboard focus.</summary>
    public static Button MenuButton(Transform parent, string name, string captionKey, string caption, Action onClick, float width = 360, float height = 72, bool primary = false, int textSize = ButtonTextSize)
    {
        var rect = Panel(parent, name, primary ? PrimaryBase : ButtonBase, Sprite.Rounded(0.25f) with { Border = 2f, BorderColor = PanelEdge }).Sized(width, height);
        rect.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        Localised(rect.Transform, captionKey, caption, textSize, TextAnchor.MiddleCenter, TextColor, bold: true).RectTransform.Stretch(6);
        var button = rect.GameObject.AddComponent<Button>();
        button.Colors = ButtonTints;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A switch with its caption on the left.</summary>
    public static Toggle MenuToggle(Transform parent, string name, string captionKey, string caption, float x, float y, float captionWidth = 300)
    {
        Localised(parent, captionKey, caption, BodySize, TextAnchor.MiddleLeft, TextColor).RectTransform.Place(TopLeft, x, y, captionWidth, 44);
        var box = Panel(parent, name, new Color(0.85f, 0.85f, 0.8f), Sprite.Rounded(0.25f)).Place(TopLeft, x + captionWidth, y - 2, 40, 40);
        box.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        var check = Panel(box.Transform, "Checkmark", new Color(0.2f, 0.6f, 0.2f), Sprite.IconOf(IconKind.Check)).Stretch(4).GetComponent<Image>()!;
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.Colors = ButtonTints;
        return toggle;
    }

    /// <summary>Puts a control at a point of its parent, measured from the top-left corner.</summary>
    public static T At<T>(this T control, Vector2 corner, float x, float y) where T : Selectable
    {
        var rect = control.GameObject.GetComponent<RectTransform>()!;
        rect.Place(corner, x, y, rect.SizeDelta.X, rect.SizeDelta.Y);
        return control;
    }
}
