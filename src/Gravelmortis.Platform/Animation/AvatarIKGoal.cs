namespace Gravelmortis.Platform.Animation;

/// <summary>The hands and feet an IK pass can place.</summary>
public enum AvatarIKGoal { LeftHand, RightHand, LeftFoot, RightFoot }
