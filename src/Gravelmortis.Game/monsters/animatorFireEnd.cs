using Gravelmortis.Platform.Animation;

namespace Gravelmortis.Game.Monsters;

/// <summary>State hook on the fire death: at its end the body stops moving, which ends the burning.</summary>
public sealed class animatorFireEnd : StateMachineBehaviour
{
    const float EndTime = 0.98f;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (stateInfo.NormalizedTime <= EndTime) return;
        animator.Speed = 0f;
        animator.Enabled = false;
    }
}
