using System.Numerics;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Bots;

/// <summary>
/// Sits on a bot's animated body next to its navigation agent. The agent only plans; when it does move the
/// animated body (placing it on the mesh, carrying it over a gap) the move is handed to the soldier's root,
/// so the animated body stays at the root's origin and every other move comes from the input axes through
/// the movement code, as for a player.
/// </summary>
public sealed class AINavRoot : Component
{
    public Animator? anim;
    public NavMeshAgent? agent;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        agent = GetComponent<NavMeshAgent>();
        // The movement code turns the clips' root motion into the soldier's walk; the clips never move this child.
        if (anim != null) anim.ApplyRootMotion = false;
    }

    protected override void LateUpdate()
    {
        var root = Transform.Parent;
        if (root == null) return;
        if (Transform.LocalPosition.LengthSquared() < 1e-10f) return;
        var standsAt = Transform.Position;
        root.Position = standsAt;
        Transform.LocalPosition = Vector3.Zero;
    }
}
