using Gravelmortis.Platform.Animation;
using Gravelmortis.Game.Monsters;

namespace Gravelmortis.Game.Content.Monsters;

/// <summary>State hook: a monster that starts moving has noticed its target.</summary>
public sealed class NoticeTarget : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetBool(MonsterAnimator.IsAware, true);
}
