using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.UI;

/// <summary>
/// A text mark floating in the world at its object and always facing the camera, such as the marks
/// over pickups. Its letters are <see cref="CharacterSize"/> × <see cref="FontSize"/> /
/// <see cref="FontUnitsPerMetre"/> metres tall, so they shrink with distance like the world around them.
/// </summary>
public sealed class FloatingText : Component
{
    public const float FontUnitsPerMetre = 10f;

    string text = "";

    public string Value { get => text; set => text = value ?? ""; }
    public Color Color { get; set; } = Color.White;
    public int FontSize { get; set; } = 13;
    public float CharacterSize { get; set; } = 1f;
    public FontStyle FontStyle { get; set; }
    /// <summary>Which point of the text block sits at the object (centred by default).</summary>
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public bool SupportRichText { get; set; } = true;

    /// <summary>Height of the letters in metres.</summary>
    public float LetterHeight => CharacterSize * FontSize / FontUnitsPerMetre * Transform.LossyScale.Y;

    protected override void OnEnable() => UiRegistry.Of(Engine.Instance).FloatingTexts.Add(this);
    protected override void OnDisable() => UiRegistry.Of(Engine.Instance).FloatingTexts.Remove(this);
}
