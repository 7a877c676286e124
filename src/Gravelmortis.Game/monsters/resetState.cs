using Gravelmortis.Platform.Animation;

namespace Gravelmortis.Game.Monsters;

/// <summary>State hook: leaving the flinch clears its trigger, so hits during the flinch do not queue another.</summary>
public sealed class resetState : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.ResetTrigger(MonsterAnimator.HitFlag);
}
