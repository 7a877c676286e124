using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Rendering;

/// <summary>
/// The light of one frame as the shaders take it: the hemisphere ambient and fog of
/// <see cref="RenderSettings"/>, the sun, and the few point and spot lights that matter most to the
/// camera (those whose reach is nearest, among those the view can see).
/// </summary>
public sealed class FrameLighting
{
    /// <summary>How much brighter the near half of a point light's range is than its far half.</summary>
    public const float LightFalloff = 6f;
    /// <summary>Inner cone of a spot light as a share of its full angle: inside it the spot is at full strength.</summary>
    public const float SpotInnerShare = 0.75f;
    public const float Exposure = 1f;
    /// <summary>Where tone mapping starts to compress: colours below it are drawn as they are.</summary>
    public const float ToneKnee = 0.7f;

    readonly List<(Light Light, float Score)> candidates = new();

    /// <summary>The light that is the sun this frame, if any.</summary>
    public Light? Sun { get; private set; }
    public Vector3 AmbientSky;
    public Vector3 AmbientGround;
    public Vector3 SunDirection = -Vector3.UnitY;
    public Vector3 SunColor;
    public Vector3 FogColor;
    public float FogDensity;
    public int Count;
    public readonly Vector3[] Positions = new Vector3[ShaderSources.MaxLights];
    public readonly Vector3[] Colors = new Vector3[ShaderSources.MaxLights];
    public readonly Vector3[] Directions = new Vector3[ShaderSources.MaxLights];
    public readonly Vector3[] Shapes = new Vector3[ShaderSources.MaxLights];

    public void Gather(IEnumerable<Light> lights, in Frustum frustum, Vector3 eye)
    {
        AmbientSky = Rgb(RenderSettings.AmbientSky);
        AmbientGround = Rgb(RenderSettings.AmbientGround);
        FogColor = Rgb(RenderSettings.FogColor);
        FogDensity = RenderSettings.Fog ? RenderSettings.FogDensity : 0f;
        SunColor = Vector3.Zero;
        SunDirection = -Vector3.UnitY;
        Light? sun = null;
        candidates.Clear();
        foreach (var light in lights)
        {
            if (light.Intensity <= 0f) continue;
            if (light.Type == LightType.Directional)
            {
                if (sun == null || Brighter(light, sun)) sun = light;
                continue;
            }
            var position = light.Transform.Position;
            if (!frustum.Intersects(position, light.Range)) continue;
            candidates.Add((light, MathF.Max(0f, Vector3.Distance(position, eye) - light.Range)));
        }
        Sun = sun;
        if (sun != null)
        {
            SunDirection = Vector3.Normalize(sun.Transform.Forward);
            SunColor = Rgb(sun.Color) * sun.Intensity;
        }
        candidates.Sort(static (a, b) => a.Score != b.Score ? a.Score.CompareTo(b.Score) : b.Light.Intensity.CompareTo(a.Light.Intensity));
        Count = Math.Min(candidates.Count, ShaderSources.MaxLights);
        for (var i = 0; i < Count; i++)
        {
            var light = candidates[i].Light;
            Positions[i] = light.Transform.Position;
            Colors[i] = Rgb(light.Color) * light.Intensity;
            Directions[i] = Vector3.Normalize(light.Transform.Forward);
            var halfAngle = light.SpotAngle * 0.5f * MathX.Deg2Rad;
            Shapes[i] = light.Type == LightType.Spot
                ? new Vector3(MathF.Max(light.Range, 0.01f), MathF.Cos(halfAngle), MathF.Cos(halfAngle * SpotInnerShare))
                : new Vector3(MathF.Max(light.Range, 0.01f), -2f, -1f);
        }
        for (var i = Count; i < ShaderSources.MaxLights; i++)
        {
            Colors[i] = Vector3.Zero;
            Shapes[i] = new Vector3(0.01f, -2f, -1f);
        }
    }

    // The main light wins, then the brighter one.
    static bool Brighter(Light a, Light b)
    {
        var aMain = a.CompareTag(Tags.MainLight);
        if (aMain != b.CompareTag(Tags.MainLight)) return aMain;
        return a.Intensity > b.Intensity;
    }

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
