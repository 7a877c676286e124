using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Effects;

public enum LightType { Directional, Point, Spot }

/// <summary>A light in the scene: the sun (directional), a lamp (point) or a torch (spot along the object's forward).</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Metres over which a point or spot light fades out.</summary>
    public float Range { get; set; } = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;
    /// <summary>How much the light brightens the ambient (indirect) term.</summary>
    public float BounceIntensity { get; set; } = 1f;
    public bool Shadows { get; set; }

    protected override void OnEnable() => RenderRegistry.Of(Engine.Instance).Lights.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(Engine.Instance).Lights.Remove(this);
}
