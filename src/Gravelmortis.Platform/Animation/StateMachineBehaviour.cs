namespace Gravelmortis.Platform.Animation;

/// <summary>
/// A hook attached to a state: told when the state is entered, every update while it plays, and when
/// it is left. The controller holds a prototype; every animator gets its own copy, so game components
/// can find theirs with <see cref="Animator.GetBehaviour{T}"/> and give it fields.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The copy one animator uses; override for behaviours that hold references to share or deep-copy.</summary>
    public virtual StateMachineBehaviour CloneForAnimator() => (StateMachineBehaviour)MemberwiseClone();
}
