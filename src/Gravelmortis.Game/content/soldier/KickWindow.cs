using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Physics;

namespace Gravelmortis.Game.Content.Soldier;

/// <summary>Arms the kick trigger on the soldier's leg only while the kick plays.</summary>
public sealed class KickWindow : StateMachineBehaviour
{
    public const string TriggerName = "KickTrigger";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Arm(animator, true);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Arm(animator, false);

    // Only the client that drives the kicker applies its kick, as it does the kicker's bullets.
    static void Arm(Animator animator, bool on)
    {
        if (on && animator.GetComponentInParent<ZPlayerInput>() is { isLocal: false }) return;
        var trigger = animator.Transform.FindDeep(TriggerName)?.GameObject.GetComponent<Collider>();
        if (trigger != null) trigger.Enabled = on;
    }
}
