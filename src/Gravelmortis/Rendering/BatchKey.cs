using System.Numerics;
using Gravelmortis.Platform.Effects;

namespace Gravelmortis.Rendering;

/// <summary>
/// What primitives must share to be drawn in one instanced call: shape, every surface property but
/// colour, and whether their light is worked out per pixel or at their vertices (<see cref="ShadingRule"/>).
/// </summary>
public readonly record struct BatchKey(PrimitiveShape Shape, Vector3 Emission, float Metallic, float Smoothness, bool ReceivesShadows = true, bool PerPixel = false)
{
    /// <summary>Boxes lit at their vertices are drawn flat-shaded from eight corners (<see cref="PrimitiveMeshes.FlatBox"/>).</summary>
    public bool FlatShaded => Shape == PrimitiveShape.Box && !PerPixel;

    public static BatchKey Of(PrimitiveShape shape, MeshRenderer renderer)
    {
        var m = renderer.Material;
        return new(shape, FrameLighting.Rgb(m.EmissionColor), m.Metallic, m.Smoothness, renderer.ReceiveShadows);
    }
}
