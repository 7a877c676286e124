using System.Numerics;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Player;

/// <summary>
/// The rest pose of a soldier on show: while <see cref="bypassIK"/> is set (the shop shows gear, not
/// a weapon) both hands go to their rest points with the given offsets; otherwise the weapon grip of
/// <see cref="PlayerMainMenu"/> leads and this leaves the hands alone.
/// </summary>
public sealed class PlayerMainMenuSec : Component
{
    public Animator? anim;
    public Transform? LHandIK, RHandIK;
    public Vector3 LHandOffset, RHandOffset;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 LHandRotation, RHandRotation;

    public static bool bypassIK { get => PlayerState.Current.menuBypassIK; set => PlayerState.Current.menuBypassIK = value; }

    protected override void OnEnable()
    {
        anim ??= GetComponent<Animator>();
        anim?.SetLayerWeight(1, 1f);
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (anim == null || !bypassIK) return;
        Hand(AvatarIKGoal.LeftHand, LHandIK, LHandOffset, LHandRotation);
        Hand(AvatarIKGoal.RightHand, RHandIK, RHandOffset, RHandRotation);
    }

    void Hand(AvatarIKGoal goal, Transform? target, Vector3 offset, Vector3 euler)
    {
        var weight = target == null ? 0f : 1f;
        anim!.SetIKPositionWeight(goal, weight);
        anim.SetIKRotationWeight(goal, weight);
        if (target == null) return;
        anim.SetIKPosition(goal, target.Position + offset);
        anim.SetIKRotation(goal, target.Rotation * MathX.Euler(euler));
    }
}
