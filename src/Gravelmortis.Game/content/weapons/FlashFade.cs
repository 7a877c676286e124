using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Weapons;

/// <summary>Dims the light of a flash to nothing over a moment, so a muzzle flash or a blast lights the street only briefly.</summary>
public sealed class FlashFade : Component
{
    public float seconds = 0.06f;

    Light? flash;
    float startIntensity;
    float age;

    protected override void Start()
    {
        flash = GetComponent<Light>();
        startIntensity = flash?.Intensity ?? 0f;
    }

    protected override void Update()
    {
        if (flash == null) return;
        age += Time.deltaTime;
        flash.Intensity = startIntensity * MathX.Clamp01(1f - age / seconds);
        if (age >= seconds) flash.Enabled = false;
    }
}
