using System.Numerics;
using Gravelmortis.Platform.Effects;

namespace Gravelmortis.Rendering;

/// <summary>What primitives must share to be drawn in one instanced call: shape and every surface property but colour.</summary>
public readonly record struct BatchKey(PrimitiveShape Shape, Vector3 Emission, float Metallic, float Smoothness, bool ReceivesShadows = true)
{
    public static BatchKey Of(PrimitiveShape shape, MeshRenderer renderer)
    {
        var m = renderer.Material;
        return new(shape, FrameLighting.Rgb(m.EmissionColor), m.Metallic, m.Smoothness, renderer.ReceiveShadows);
    }
}
