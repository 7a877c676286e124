/*
 * Builds styled UI elements in code, so that screens share one set of colours and corner points. A
 * builder creates an object under the given parent, adds its components and hands back the part
 * the caller goes on to position or listen to. Panel is the base of the plate, button, slider and
 * toggle, and leaves its image deaf to the pointer; the interactive builders switch that back on
 * for the one image that must be hit.
 */
using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Hud;

/// <summary>The HUD's building blocks: panels, labels, icons, buttons, sliders and toggles in one style.</summary>
public static class HudWidgets
{
    public static readonly Color PanelColor = new(0.04f, 0.05f, 0.06f, 0.62f);
    public static readonly Color PanelEdge = new(1f, 0.78f, 0.25f, 0.35f);
    public static readonly Color Accent = new(1f, 0.76f, 0.22f);
    public static readonly Color TextColor = new(0.94f, 0.94f, 0.9f);
    public static readonly Color DimText = new(0.7f, 0.72f, 0.7f);
    public static readonly Color ButtonColor = new(0.2f, 0.24f, 0.2f, 0.92f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.85f);
    /// <summary>Every button's tints: normal, under the mouse or the keyboard's or pad's focus (brighter, warmer), pressed (darker), disabled (faded).</summary>
    public static readonly ColorBlock ButtonTints = new(Color.White, new Color(1.7f, 1.55f, 1.1f), new Color(0.62f, 0.62f, 0.62f), new Color(0.55f, 0.55f, 0.55f, 0.55f));

    /// <summary>
    /// Fractions of the parent's size, with Y counted upwards from the bottom edge. In Place, an
    /// offset that leads inwards is therefore +x, -y from TopLeft but -x, -y from TopRight.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 1), TopCentre = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), Centre = new(0.5f, 0.5f);

    /// <summary>An element anchored and pivoted at the same corner of its parent.</summary>
    public static RectTransform Place(this RectTransform rect, Vector2 corner, float x, float y, float width, float height) =>
        rect.Anchors(corner).WithPivot(corner).At(x, y).Sized(width, height);

    public static RectTransform Group(Transform parent, string name) => RectTransform.Create(name, parent);

    public static RectTransform Panel(Transform? parent, string name, Color color, Sprite? sprite = null)
    {
        var rect = RectTransform.Create(name, parent);
        rect.GameObject.AddComponent<Image>(i => { i.Color = color; i.Sprite = sprite; i.RaycastTarget = false; });
        return rect;
    }

    /// <summary>The dark rounded plate the HUD's readouts sit on.</summary>
    public static RectTransform Plate(Transform parent, string name) =>
        Panel(parent, name, PanelColor, Sprite.Rounded(0.18f) with { Border = 2f, BorderColor = PanelEdge });

    /// <summary>
    /// Sets text and style only; the caller sizes and positions the label through the returned
    /// Text's RectTransform.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, int size, TextAnchor align, Color color, bool bold = false, bool outline = true)
    {
        var rect = RectTransform.Create(name, parent);
        var label = rect.GameObject.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = size;
            t.Alignment = align;
            t.Color = color;
            t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
            t.RaycastTarget = false;
        });
        if (outline) rect.GameObject.AddComponent<Outline>(o => { o.EffectColor = Shadow; o.EffectDistance = new Vector2(2, -2); });
        return label;
    }

    public static RectTransform Icon(Transform parent, string name, IconKind icon, Color color, float size)
    {
        var rect = RectTransform.Create(name, parent).Sized(size, size);
        rect.GameObject.AddComponent<Image>(i => { i.Sprite = Sprite.IconOf(icon); i.Color = color; i.RaycastTarget = false; i.PreserveAspect = true; });
        return rect;
    }

    /// <summary>
    /// Only the size is set here, so the caller still has to position the button.
    /// </summary>
    public static Button TextButton(Transform parent, string name, string caption, Action onClick, float width = 300, float height = 64)
    {
        var rect = Panel(parent, name, ButtonColor, Sprite.Rounded(0.3f) with { Border = 2f, BorderColor = PanelEdge }).Sized(width, height);
        // Panel switched this off. The caption above ignores the pointer as well, so without this
        // line nothing here would catch a click.
        rect.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        Label(rect.Transform, "Text", caption, 28, TextAnchor.MiddleCenter, TextColor, bold: true).RectTransform.Stretch();
        var button = rect.GameObject.AddComponent<Button>();
        button.Colors = ButtonTints;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Caption and track share a centre line: with y = -100 the caption spans -100 to -140 and the
    /// track -112 to -128, both centred on -120. The caption runs from x = 40 to 340, where the
    /// track begins.
    /// </summary>
    public static Slider LabelledSlider(Transform parent, string name, string caption, float min, float max, float y)
    {
        Label(parent, name + "Caption", caption, 26, TextAnchor.MiddleLeft, TextColor).RectTransform.Place(TopLeft, 40, y, 300, 40);
        var track = Panel(parent, name, new Color(0, 0, 0, 0.55f), Sprite.Rounded(0.5f)).Place(TopLeft, 340, y - 12, 380, 16);
        track.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        var fill = Panel(track.Transform, "Fill", Accent, Sprite.Rounded(0.5f)).Stretch();
        var handle = Panel(track.Transform, "Handle", Color.White, Sprite.Circle).Sized(32, 32);
        var value = Label(track.Transform, "Value", "", 24, TextAnchor.MiddleLeft, DimText);
        // Anchored to the track's right edge but pivoted on its own left edge, so the reading
        // starts 24 units beyond the track, at 340 + 380 + 24 = 744.
        value.RectTransform.Anchors(new Vector2(1, 0.5f)).WithPivot(new Vector2(0, 0.5f)).At(24, 0).Sized(90, 36);
        var slider = track.GameObject.AddComponent<Slider>(s => { s.MinValue = min; s.MaxValue = max; s.FillRect = fill; s.HandleRect = handle; });
        // The reading stays empty until the slider first reports a change. The invariant culture
        // keeps the decimal point the same in every locale, as in "2.5".
        slider.OnValueChanged.AddListener(v => value.Value = v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        return slider;
    }

    /// <summary>
    /// The caption is a sibling of the box, not its child, so moving or hiding the returned
    /// toggle's object leaves the caption where it was. The same holds for the slider.
    /// </summary>
    public static Toggle LabelledToggle(Transform parent, string name, string caption, float y)
    {
        var box = Panel(parent, name, new Color(0.9f, 0.9f, 0.86f), Sprite.Rounded(0.25f)).Place(TopLeft, 340, y - 2, 40, 40);
        box.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        var check = Panel(box.Transform, "Checkmark", new Color(0.15f, 0.55f, 0.2f), Sprite.IconOf(IconKind.Check)).Stretch(4).GetComponent<Image>()!;
        Label(parent, name + "Caption", caption, 26, TextAnchor.MiddleLeft, TextColor).RectTransform.Place(TopLeft, 40, y, 300, 40);
        return box.GameObject.AddComponent<Toggle>(t => t.Checkmark = check);
    }
}
