using System.Numerics;
using Gravelmortis.Platform.Effects;

namespace Gravelmortis.Rendering;

/// <summary>What primitives must share to be drawn in one instanced call: shape and every surface property but colour.</summary>
public readonly record struct BatchKey(PrimitiveShape Shape, Vector3 Emission, float Metallic, float Smoothness)
{
    public static BatchKey Of(PrimitiveShape shape, Material material) =>
        new(shape, FrameLighting.Rgb(material.EmissionColor), material.Metallic, material.Smoothness);
}
