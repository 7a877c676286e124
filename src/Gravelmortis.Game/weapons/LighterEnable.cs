using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Weapons;

/// <summary>The weapon light: on in night levels only.</summary>
public sealed class LighterEnable : Component
{
    const float NightRange = 100f;
    const float NightIntensity = 0.8f;

    /// <summary>Set by the level bootstrap when the level is a night level.</summary>
    public static bool isEnabled { get => GunState.Current.lightersEnabled; set => GunState.Current.lightersEnabled = value; }

    public Light? lightSource { get; private set; }

    protected override void Start() => Apply();

    protected override void OnEnable()
    {
        if (lightSource != null) Apply();
    }

    void Apply()
    {
        lightSource ??= GetComponent<Light>();
        if (lightSource == null) return;
        lightSource.Enabled = isEnabled && lightSource.BounceIntensity == 0f;
        if (!lightSource.Enabled) return;
        lightSource.Range = NightRange;
        lightSource.Intensity = NightIntensity;
    }
}
