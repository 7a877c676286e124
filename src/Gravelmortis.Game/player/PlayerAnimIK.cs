using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Player;

/// <summary>
/// Sits on the animated body and hands its animator's IK pass (and its root motion) up to the
/// <see cref="PlayerMovement"/> of the soldier it belongs to.
/// </summary>
public sealed class PlayerAnimIK : Component, IAnimatorMoveHandler
{
    PlayerMovement? movement;

    PlayerMovement? Movement => movement ??= GetComponentInParent<PlayerMovement>();

    protected override void OnAnimatorIK(int layerIndex) => Movement?.OnAnimatorIK(layerIndex);

    public void OnAnimatorMove() => Movement?.OnAnimatorMove();
}
