namespace Gravelmortis.Platform.UI;

/// <summary>A sprite (or a plain rectangle) in its rectangle; filled images draw a part of it, as bars and circular gauges do.</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>The shown part, 0 to 1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    /// <summary>Radial fill: clockwise from the top.</summary>
    public bool FillClockwise { get; set; } = true;
    /// <summary>Keep the sprite square inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
