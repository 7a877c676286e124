/*
 * Makes a creature whose collider on the Water layer enters this trigger cut to its frontal flinch
 * at once, after drawing a random hit variation for its animator; others are ignored.
 */
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

/// <summary>The front of a charging body: zombies it runs into flinch.</summary>
public sealed class BullHandler : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != Layers.Water) return;
        var animator = other.GetComponentInParent<RagdollControl_Lite>()?.animController;
        if (animator == null) return;
        animator.SetFloat(MonsterAnimator.HitRandom, Rng.Range(-1, 1));
        animator.CrossFade("HitFrontal", 0f);
    }
}
