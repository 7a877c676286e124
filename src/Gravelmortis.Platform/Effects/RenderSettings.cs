using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Effects;

/// <summary>The look of the whole scene: ambient light, sky and fog. Reset when a scene unloads.</summary>
public static class RenderSettings
{
    public static Color SkyColor { get; set; }
    public static Color AmbientSky { get; set; }
    public static Color AmbientGround { get; set; }
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; }
    /// <summary>Exponential-squared fog density per metre.</summary>
    public static float FogDensity { get; set; }

    static RenderSettings() => Reset();

    public static void Reset()
    {
        SkyColor = new Color(0.55f, 0.68f, 0.85f);
        AmbientSky = new Color(0.45f, 0.5f, 0.6f);
        AmbientGround = new Color(0.25f, 0.22f, 0.2f);
        Fog = false;
        FogColor = new Color(0.6f, 0.65f, 0.7f);
        FogDensity = 0.01f;
    }
}
