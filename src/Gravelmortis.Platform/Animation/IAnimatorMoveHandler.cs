namespace Gravelmortis.Platform.Animation;

/// <summary>
/// A component on the animator's object that takes the root motion over: told after every animator
/// update, it reads <see cref="Animator.DeltaPosition"/> and friends and moves the body itself (or not).
/// </summary>
public interface IAnimatorMoveHandler
{
    void OnAnimatorMove();
}
