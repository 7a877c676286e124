/*
 * Covers what happens above a single state: layer weights and masks, blend trees, and the IK and
 * look passes. Most tests extend the AnimationFixture controller or body, call Bind so the
 * animator takes in the change, run a few frames and then read bone transforms. The blend tree
 * weights are checked directly, without a scene. Two small components set IK goals or a look
 * target from inside OnAnimatorIK, which the base layer triggers because the fixture turns on its
 * IKPass.
 */
using System.Numerics;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Platform.Tests.Animation;

public sealed class AnimatorLayerTests
{
    /// <summary>
    /// The result lies on the line from the idle pitch of 10 to the aim pitch of 70: weight 0.5
    /// gives 10 + 0.5 * 60 = 40.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 70f)]
    [InlineData(0.5f, 40f)]
    public void An_upper_layer_overrides_the_base_by_its_weight(float weight, float expectedPitch)
    {
        var f = new AnimationFixture();
        var aim = f.Controller.AddLayer("Aim", 0f);
        aim.AddState("Aim", new AnimationClip("AimPose", 1f).Rotate("Spine", _ => new Vector3(70, 0, 0)));
        // The new layer is bound before its weight is set by index; the base is 0, so this one is
        // 1.
        f.Animator.Bind();
        f.Animator.SetLayerWeight(1, weight);
        f.Run.Frames(3);
        Assert.InRange(f.SpinePitch, expectedPitch - 0.5f, expectedPitch + 0.5f);
    }

    [Fact]
    public void A_masked_layer_leaves_other_bones_to_the_base()
    {
        var f = new AnimationFixture();
        var arms = f.Controller.AddLayer("Arms", 1f);
        // The clip below also turns the spine by 70 degrees. With the mask naming the upper arm
        // alone, that curve must be dropped and the spine stay at the idle 10.
        arms.Mask = ["LeftUpperArm"];
        arms.AddState("Raise", new AnimationClip("Raise", 1f)
            .Rotate("LeftUpperArm", _ => new Vector3(0, 0, 90))
            .Rotate("Spine", _ => new Vector3(70, 0, 0)));
        f.Animator.Bind();
        f.Run.Frames(3);
        Assert.InRange(f.SpinePitch, 9.5f, 10.5f);
        Assert.InRange(MathX.Angle(f.Body.Transform.FindDeep("LeftUpperArm")!.LocalRotation, Quaternion.Identity), 89f, 91f);
    }

    [Fact]
    public void A_two_dimensional_blend_tree_follows_horizontal_and_vertical()
    {
        // WeightsAt returns weights in the order the clips are added here: idle, forward, right,
        // left, back. The indexes in the assertions rely on it.
        var tree = new BlendTree("Locomotion", "Horizontal", "Vertical")
            .Add(Vector2.Zero, new AnimationClip("Idle", 1f))
            .Add(new Vector2(0, 1), new AnimationClip("Forward", 1f))
            .Add(new Vector2(1, 0), new AnimationClip("Right", 1f))
            .Add(new Vector2(-1, 0), new AnimationClip("Left", 1f))
            .Add(new Vector2(0, -1), new AnimationClip("Back", 1f));

        Assert.Equal([1f, 0, 0, 0, 0], tree.WeightsAt(Vector2.Zero));
        Assert.Equal([0f, 1, 0, 0, 0], tree.WeightsAt(new Vector2(0, 1)));
        var half = tree.WeightsAt(new Vector2(0, 0.5f));
        Assert.Equal(0.5f, half[0], 3);
        Assert.Equal(0.5f, half[1], 3);
        // Between forward and right both must share the weight, and the clips on the opposite
        // sides must get exactly none.
        var diagonal = tree.WeightsAt(new Vector2(0.7f, 0.7f));
        Assert.Equal(1f, diagonal.Sum(), 4);
        Assert.True(diagonal[1] > 0.3f && diagonal[2] > 0.3f && diagonal[3] == 0f && diagonal[4] == 0f);
    }

    [Fact]
    public void Root_motion_of_a_blend_follows_the_blend_weights()
    {
        var f = new AnimationFixture();
        var tree = new BlendTree("Walk1D", "Speed")
            .Add(0f, new AnimationClip("Stand", 1f))
            .Add(1f, new AnimationClip("Walk", 1f) { RootVelocity = new Vector3(0, 0, 2) })
            .Add(2f, new AnimationClip("Run", 0.5f) { RootVelocity = new Vector3(0, 0, 6) });
        f.Idle.Motion = tree;
        // The fixture's transition to Walk fires above 0.1, so a Speed of 1.5 would otherwise
        // leave the state that holds the tree.
        f.Idle.Transitions.Clear();
        f.Animator.Bind();
        f.Animator.ApplyRootMotion = true;
        f.Animator.SetFloat("Speed", 1.5f);
        f.Run.GameSeconds(1);
        // Speed 1.5 lies midway between the clips at 1 and 2, so the velocity is (2 + 6) / 2 = 4
        // and one second moves the body about 4 units.
        Assert.InRange(f.Body.Transform.Position.Z, 3.8f, 4.2f);
    }

    /// <summary>
    /// Sets the left hand's goal at full weight whenever the IK callback runs, and records the
    /// layer it ran for.
    /// </summary>
    sealed class ReachForTarget : Component
    {
        public Vector3 Target;
        public readonly List<int> Layers = new();
        protected override void OnAnimatorIK(int layerIndex)
        {
            Layers.Add(layerIndex);
            var animator = GetComponent<Animator>()!;
            animator.SetIKPosition(AvatarIKGoal.LeftHand, Target);
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            animator.SetIKRotation(AvatarIKGoal.LeftHand, MathX.Euler(0, 0, 45));
            animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, 1f);
        }
    }

    [Fact]
    public void The_ik_pass_puts_the_hand_on_a_reachable_target()
    {
        var f = new AnimationFixture();
        // The upper arm sits at (-0.2, 1.4, 0), so the target is about 0.44 away, within the 0.6
        // that the two 0.3 bones can reach.
        var target = new Vector3(-0.5f, 1.3f, 0.3f);
        var reach = f.Body.AddComponent<ReachForTarget>(r => r.Target = target);
        f.Run.Frames(2);
        var hand = f.Animator.GetBoneTransform(HumanBone.LeftHand)!;
        Assert.True(Vector3.Distance(hand.Position, target) < 0.01f, "hand at " + hand.Position);
        Assert.True(MathX.Angle(hand.Rotation, MathX.Euler(0, 0, 45)) < 0.5f);
        // An empty list would pass this check; the hand reaching the target above is what shows
        // that the callback ran.
        Assert.All(reach.Layers, l => Assert.Equal(0, l));
        // Upper and lower arm keep their lengths.
        var upper = f.Animator.GetBoneTransform(HumanBone.LeftUpperArm)!;
        var lower = f.Animator.GetBoneTransform(HumanBone.LeftLowerArm)!;
        Assert.Equal(0.3f, Vector3.Distance(upper.Position, lower.Position), 3);
        Assert.Equal(0.3f, Vector3.Distance(lower.Position, hand.Position), 3);
    }

    [Fact]
    public void An_unreachable_target_straightens_the_arm_toward_it()
    {
        var f = new AnimationFixture();
        var upper = f.Animator.GetBoneTransform(HumanBone.LeftUpperArm)!;
        // Five units away against a reach of 0.6, so the test asks for direction alone: a dot
        // product above 0.99 allows about 8 degrees.
        var target = upper.Position + new Vector3(0, 0, 5);
        f.Body.AddComponent<ReachForTarget>(r => r.Target = target);
        f.Run.Frames(2);
        var hand = f.Animator.GetBoneTransform(HumanBone.LeftHand)!;
        var direction = Vector3.Normalize(hand.Position - upper.Position);
        Assert.True(Vector3.Dot(direction, Vector3.UnitZ) > 0.99f, "arm points " + direction);
    }

    sealed class LookAt : Component
    {
        public Vector3 Target;
        public float Clamp;
        protected override void OnAnimatorIK(int layerIndex)
        {
            var animator = GetComponent<Animator>()!;
            animator.SetLookAtPosition(Target);
            animator.SetLookAtWeight(1f, 0f, 1f, Clamp);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]      // free: the head faces the target
    [InlineData(0.5f, 45f)]   // the target is 135 degrees round; the head may turn 90
    public void The_look_pass_turns_the_head_toward_the_target_within_its_clamp(float clamp, float expectedMiss)
    {
        var f = new AnimationFixture();
        var head = SceneObject.Create("Head", f.Spine, new Vector3(0, 0.3f, 0)).Transform;
        // The fixture has no head, so this one is bound after being created to let the look pass
        // find it.
        f.Animator.Bind();
        var target = head.Position + Vector3.Transform(MathX.Forward, MathX.Euler(0, 135, 0)) * 3f;
        f.Body.AddComponent<LookAt>(l => { l.Target = target; l.Clamp = clamp; });
        f.Run.Frames(2);
        // Measured from where the head ends up, since the idle pitch of the spine shifts it after
        // the target was chosen.
        var miss = MathX.Angle(head.Forward, target - head.Position);
        Assert.InRange(miss, expectedMiss - 1f, expectedMiss + 1f);
    }
}
