namespace Gravelmortis.Platform.UI;

/// <summary>
/// A text label. With rich text on, "&lt;color=…&gt;", "&lt;b&gt;", "&lt;i&gt;" and "&lt;size=…&gt;" tags style
/// parts of it. Lines wrap at the rectangle's width unless overflow is allowed; Arabic is shaped and
/// laid out right to left when drawn.
/// </summary>
public sealed class Text : Graphic
{
    string text = "";

    public string Value { get => text; set => text = value ?? ""; }
    public int FontSize { get; set; } = 14;
    public FontStyle FontStyle { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool SupportRichText { get; set; } = true;
    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Whether long lines wrap at the rectangle's width (false: they run on).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>How the window measures text; an approximation until it sets the real font's.</summary>
    public static ITextMeasurer Measurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The lines as they will be drawn, measured with the current measurer; kept until something that shapes them changes.</summary>
    public TextLayout Layout()
    {
        var key = new LayoutKey(text, FontSize, FontStyle, Alignment, SupportRichText, LineSpacing, Wrap, Color, RectTransform.Size, Measurer);
        if (layout != null && key == layoutKey) return layout;
        layoutKey = key;
        return layout = TextLayout.Build(this, Measurer);
    }

    readonly record struct LayoutKey(string Text, int Size, FontStyle Style, TextAnchor Alignment, bool Rich, float Spacing, bool Wrap,
        Runtime.Color Color, System.Numerics.Vector2 Box, ITextMeasurer Measurer);

    LayoutKey layoutKey;
    TextLayout? layout;
}
