using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>The sky, ambient light and fog of a level, applied when the scene wakes (render settings reset with every load).</summary>
public sealed class SceneAtmosphere : Component
{
    public Color Sky { get; set; } = Color.Black;
    public Color AmbientSky { get; set; } = Color.Black;
    public Color AmbientGround { get; set; } = Color.Black;
    /// <summary>Exponential-squared fog per metre; 0 for none.</summary>
    public float FogDensity { get; set; }

    protected override void Awake()
    {
        RenderSettings.SkyColor = Sky;
        RenderSettings.AmbientSky = AmbientSky;
        RenderSettings.AmbientGround = AmbientGround;
        RenderSettings.Fog = FogDensity > 0f;
        RenderSettings.FogColor = Sky;
        RenderSettings.FogDensity = FogDensity;
    }
}
