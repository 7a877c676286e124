/*
 * Start collects the child grenades and bodies once and hands out contact delays, then a routine
 * pushes those same bodies outward one physics step later.
 */
using System.Collections;
using System.Numerics;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Weapons;

/// <summary>The cluster bomb: bursts open and scatters its grenades, each set to go off a moment apart.</summary>
public sealed class CasseteBomb : Component
{
    const float IgnitionSeconds = 4f;
    const float ScatterForce = 40f;
    const float MinScatterRadius = 8f, MaxScatterRadius = 10f;
    const float MaxIgnitorDelay = 1f;

    // Configuration.
    public Template? IgnitionAnim;

    // State.
    public GrenadeExplosion[] grenades = [];
    public Rigidbody[] rigids = [];

    protected override void Start()
    {
        grenades = GetComponentsInChildren<GrenadeExplosion>();
        rigids = GetComponentsInChildren<Rigidbody>();
        if (IgnitionAnim != null) Destroy(Instantiate(IgnitionAnim, Transform.Position, Transform.Rotation), IgnitionSeconds);
        // Only grenades with contactExploder use this delay, counted from their first collision;
        // the others go off 3 s after their own Start, whatever is drawn here.
        foreach (var grenade in grenades) grenade.ignitorDelay = Rng.Range(0f, MaxIgnitorDelay);
        StartRoutine(Scatter());
    }

    IEnumerator Scatter()
    {
        yield return WaitPhysicsStep.Instance;
        var centre = Transform.Position;
        // The radius is drawn anew per body, so equally distant bodies get unequal pushes; being
        // an impulse, it moves heavier ones less.
        foreach (var body in rigids)
            body.AddExplosionForce(ScatterForce, centre, Rng.Range(MinScatterRadius, MaxScatterRadius), 0f, ForceMode.Impulse);
    }
}
