namespace Gravelmortis.Platform.Animation;

/// <summary>
/// The bones of a humanoid body that IK and the game look up. A body names its bone objects with these
/// names; an animator finds them anywhere below itself.
/// </summary>
public enum HumanBone
{
    Hips, Spine, Chest, Neck, Head,
    LeftUpperArm, LeftLowerArm, LeftHand,
    RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
}
