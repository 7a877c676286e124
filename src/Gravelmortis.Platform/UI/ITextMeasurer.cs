namespace Gravelmortis.Platform.UI;

/// <summary>Measures text in a font; the window provides the real font's measurements.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of the text on one line, in the same units as the font size.</summary>
    float Width(string text, float fontSize, bool bold);
    /// <summary>Distance between two lines' baselines.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A font-free estimate: every character a little over half the size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.55f;
    public const float BoldFactor = 1.08f;
    public const float LineFactor = 1.15f;

    public static readonly ApproximateTextMeasurer Instance = new();

    public float Width(string text, float fontSize, bool bold) =>
        System.Globalization.StringInfo.ParseCombiningCharacters(text).Length * fontSize * CharacterWidth * (bold ? BoldFactor : 1f);

    public float LineHeight(float fontSize) => fontSize * LineFactor;
}
