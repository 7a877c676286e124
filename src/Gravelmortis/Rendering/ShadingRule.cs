using System.Numerics;

namespace Gravelmortis.Rendering;

/// <summary>
/// Which surfaces have their light worked out per pixel this frame; the rest are lit at their
/// vertices, which on software GL costs a fraction per pixel. The sun and the sky light a flat face
/// evenly and a small part nearly so, so vertices suffice for them; per pixel are what receives the
/// sun's shadows within their range, and large surfaces where the light changes across them: within
/// reach of a point or spot light, or shiny and near enough for their highlight to show.
/// </summary>
public sealed class ShadingRule
{
    /// <summary>Surfaces of a smaller bounding radius (metres) are lit at their vertices whatever lights them.</summary>
    public const float SmallRadius = 1f;
    /// <summary>Shiny surfaces nearer than this keep their highlight per pixel.</summary>
    public const float HighlightDistance = 25f;
    public const float ShinySmoothness = 0.6f;
    public const float ShinyMetallic = 0.5f;

    FrameLighting? lights;
    float shadowRange;

    /// <summary>The frame's lights and how far from the eye sun shadows fall (0: none this frame).</summary>
    public void Begin(FrameLighting lights, float shadowRange)
    {
        this.lights = lights;
        this.shadowRange = shadowRange;
    }

    public bool PerPixel(Vector3 centre, float radius, float distance, in BatchKey key)
    {
        // Without shadows this frame the range is 0; the eye inside a large surface's sphere (standing on the street) is still no reason.
        if (shadowRange > 0f && key.ReceivesShadows && distance - radius < shadowRange) return true;
        if (radius < SmallRadius) return false;
        if (distance < HighlightDistance && (key.Smoothness >= ShinySmoothness || key.Metallic >= ShinyMetallic)) return true;
        if (lights == null) return false;
        for (var i = 0; i < lights.Count; i++)
        {
            var reach = lights.Shapes[i].X + radius;
            if (Vector3.DistanceSquared(centre, lights.Positions[i]) < reach * reach) return true;
        }
        return false;
    }
}
