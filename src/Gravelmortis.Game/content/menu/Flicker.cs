/*
 * Start stores the intensity of the Light on the same object, and Update scales it by two sines
 * between 0.70 and 1.00 of that; without a Light nothing happens.
 */
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Menu;

/// <summary>A fire's light: its intensity wavers.</summary>
public sealed class Flicker : Component
{
    Light? light;
    float baseIntensity;

    protected override void Start()
    {
        light = GetComponent<Light>();
        baseIntensity = light?.Intensity ?? 1f;
    }

    protected override void Update()
    {
        if (light == null) return;
        var t = Time.time;
        light.Intensity = baseIntensity * (0.85f + 0.1f * MathF.Sin(t * 11f) + 0.05f * MathF.Sin(t * 23f + 1.3f));
    }
}
