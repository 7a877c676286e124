using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Weapons;

/// <summary>
/// A physics explosion: throws the rigid bodies around it, offers a "Damage" message with its damage to
/// everything it reaches (no body of the game takes that message: soldiers and monsters are hurt by the
/// grenade's own blast), and never plays the same bang twice in a row.
/// </summary>
public sealed class explosionForce : Component
{
    const float UpwardsModifier = 3f;
    const float PitchBase = 0.9f, PitchSpread = 0.1f;

    // Configuration.
    public float radius = 5f;
    public float power = 200f;
    /// <summary>Seconds before the effect removes itself.</summary>
    public float waitTime = 5f;
    public float damage = 150f;
    /// <summary>Shared by every explosion of a kind, so the last clip played sits in entry 0 and is skipped next time.</summary>
    public AudioClip[] explodeSounds = [];

    protected override void Start()
    {
        Destroy(GameObject, waitTime);
        PlayBang();
        var centre = Transform.Position;
        foreach (var collider in Physics.OverlapSphere(centre, radius))
        {
            collider.AttachedRigidbody?.AddExplosionForce(power, centre, radius, UpwardsModifier, ForceMode.Acceleration);
            collider.GameObject.SendMessageUpwards("Damage", damage, SendMessageOptions.DontRequireReceiver);
        }
    }

    void PlayBang()
    {
        if (explodeSounds.Length == 0) return;
        var pick = explodeSounds.Length == 1 ? 0 : Rng.Range(1, explodeSounds.Length);
        var clip = explodeSounds[pick];
        var source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        source.Pitch = PitchBase + PitchSpread * Rng.Value;
        source.PlayOneShot(clip);
        (explodeSounds[pick], explodeSounds[0]) = (explodeSounds[0], clip);
    }
}
