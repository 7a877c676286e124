using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Player;

/// <summary>The soldier on show in the menus: it holds the weapon on display, its left hand on the weapon's grip.</summary>
public sealed class PlayerMainMenu : Component
{
    public Animator? anim;
    public Transform? LHandIK;
    public Transform? RHandIK;
    public float blendIK = 1f;

    protected override void Start()
    {
        anim ??= GetComponent<Animator>();
        anim?.SetLayerWeight(1, 1f);
    }

    /// <summary>The weapon now on show: the left hand goes to its "LHandIK" grip, or rests when there is none.</summary>
    public void SetMenuWeaponIKTransform(Transform? t) => LHandIK = t?.FindDeep("LHandIK");

    // The right hand carries the weapon to its hold; the left hand then finds the grip.
    protected override void OnAnimatorIK(int layerIndex)
    {
        if (anim == null || LHandIK == null) return;
        if (RHandIK != null)
        {
            anim.SetIKPositionWeight(AvatarIKGoal.RightHand, blendIK);
            anim.SetIKRotationWeight(AvatarIKGoal.RightHand, 0.8f * blendIK);
            anim.SetIKPosition(AvatarIKGoal.RightHand, RHandIK.Position);
            anim.SetIKRotation(AvatarIKGoal.RightHand, RHandIK.Rotation);
        }
        anim.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0.9f * blendIK);
        anim.SetIKRotationWeight(AvatarIKGoal.LeftHand, 0.9f * blendIK);
        anim.SetIKPosition(AvatarIKGoal.LeftHand, LHandIK.Position);
        anim.SetIKRotation(AvatarIKGoal.LeftHand, LHandIK.Rotation);
    }
}
