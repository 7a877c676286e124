namespace Gravelmortis.Platform.Effects;

/// <summary>
/// The share of the window's size the 3D scene is drawn at (1 full, 0.75, 0.5); the window scales it
/// up and draws the UI over it at full sharpness. Set at start from the settings.
/// </summary>
public static class RenderScale
{
    public const float Min = 0.25f;
    static float factor = 1f;

    public static float Factor
    {
        get => factor;
        set => factor = float.IsFinite(value) ? Math.Clamp(value, Min, 1f) : 1f;
    }
}
