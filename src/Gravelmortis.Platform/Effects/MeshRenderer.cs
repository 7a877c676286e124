using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Effects;

/// <summary>The primitive shapes the renderer draws, each of unit size before the transform's scale.</summary>
public enum PrimitiveShape
{
    /// <summary>1 × 1 × 1, centred.</summary>
    Box,
    /// <summary>Diameter 1, centred.</summary>
    Sphere,
    /// <summary>Height 2 along Y, radius 0.5, centred.</summary>
    Capsule,
    /// <summary>Height 2 along Y, radius 0.5, centred.</summary>
    Cylinder,
    /// <summary>1 × 1 in X and Z, facing +Y.</summary>
    Plane,
}

/// <summary>Draws one primitive with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    public Material Material { get; set; } = new();
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    protected override void OnEnable() => RenderRegistry.Of(Engine.Instance).Renderers.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(Engine.Instance).Renderers.Remove(this);
}
