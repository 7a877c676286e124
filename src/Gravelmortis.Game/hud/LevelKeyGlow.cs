using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Hud;

/// <summary>Makes the level key breathe: its gold glow and its light swell and fade together.</summary>
public sealed class LevelKeyGlow : Component
{
    const float PulseRate = 4f;
    const float LightBase = 1f;
    const float LightSwing = 4f;
    static readonly Color GlowPeak = new(0.9f, 0.75f, 0f);

    public Material? material;
    public Light? keyLight;
    float t;

    protected override void Update()
    {
        t += PulseRate * Time.deltaTime;
        var a = (MathF.Sin(t) + 1f) / 2f;
        if (material != null) material.EmissionColor = new Color(GlowPeak.R * a, GlowPeak.G * a, 0f);
        if (keyLight != null) keyLight.Intensity = LightSwing * a + LightBase;
    }
}
