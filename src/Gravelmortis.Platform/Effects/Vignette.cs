using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Effects;

/// <summary>Darkens the screen's edges, drawn over the view of the camera it sits on (aiming narrows the eye).</summary>
public sealed class Vignette : Component
{
    /// <summary>0 none, 1 a dark ring that reaches far toward the centre.</summary>
    public float Intensity { get; set; } = 0.3f;
    public Color Color { get; set; } = Color.Black;
    /// <summary>How softly the ring fades into the picture, 0 to 1.</summary>
    public float Smoothness { get; set; } = 0.6f;
}
