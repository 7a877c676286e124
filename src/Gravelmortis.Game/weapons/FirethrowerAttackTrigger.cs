using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Weapons;

/// <summary>
/// Sits on whatever the flame can touch: every sixth flame particle that reaches it sets its owner on fire.
/// </summary>
public sealed class FirethrowerAttackTrigger : Component
{
    const int CollisionsPerBurn = 5;

    // State.
    /// <summary>Collisions left before the next burn.</summary>
    public int counter = CollisionsPerBurn;

    void OnParticleCollision(SceneObject other)
    {
        if (counter > 0)
        {
            counter--;
            return;
        }
        SendMessageUpwards("MSG_AttackedByFire");
        counter = CollisionsPerBurn;
    }
}
