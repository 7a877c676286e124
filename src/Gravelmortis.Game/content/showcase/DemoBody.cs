/*
 * Builds a jointed figure out of primitives and the animator controller that moves it. Build
 * creates named bones with unscaled transforms and hangs scaled meshes on them; the clips and the
 * upper-body mask find those bones by name, so a renamed bone must be renamed in both.
 * BuildController runs once, on the first use of Controller, and its result is shared by the
 * bodies. Clips are formulas of the cycle position p that return angles in degrees or offsets in
 * metres. DemoBodyDriver sets the parameters and the aiming layer's weight, while forward and
 * sideways travel comes from each clip's RootVelocity.
 */
using System.Numerics;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using static Gravelmortis.Platform.Animation.AnimationClip;

namespace Gravelmortis.Game.Content.Showcase;

/// <summary>
/// A soldier-shaped body of primitives on a bone hierarchy, with a controller that idles, walks and
/// runs by "Horizontal" and "Vertical" (0.2 walks, 1 runs), falls while "IsFalling", and aims on an
/// upper-body layer. The body moves by its clips' root motion.
/// </summary>
public static class DemoBody
{
    // Proportions (metres).
    const float HipHeight = 0.95f, ThighLength = 0.43f, ShinLength = 0.42f;
    const float UpperArmLength = 0.28f, ForearmLength = 0.26f, ShoulderWidth = 0.22f, HipWidth = 0.1f;
    // Gaits: speed in metres per second, cycle in seconds, swing in degrees.
    const float WalkSpeed = 1.4f, WalkCycle = 1.05f, WalkStride = 24f, WalkKnee = 30f, WalkArm = 18f;
    /// <summary>
    /// A run covers 4.2 * 0.68 = 2.86 m in a cycle, a walk 1.4 * 1.05 = 1.47 m. Speed, cycle and
    /// stride belong together: change one alone and the feet slide over the ground.
    /// </summary>
    const float RunSpeed = 4.2f, RunCycle = 0.68f, RunStride = 42f, RunKnee = 70f, RunArm = 40f, RunLean = 12f;
    const float IdleCycle = 3.2f;
    /// <summary>
    /// Height scale for the hip bob in Gait, in metres. It grows with speed: 0.04 * 0.5 = 0.02 for
    /// a walk and three times that, 0.06, for a run.
    /// </summary>
    const float HitBob = 0.04f;
    static readonly Color Uniform = new(0.32f, 0.36f, 0.26f);
    static readonly Color Skin = new(0.82f, 0.64f, 0.5f);
    static readonly Color Boots = new(0.15f, 0.13f, 0.12f);
    static readonly Color Rifle = new(0.12f, 0.12f, 0.13f);

    public const string LocomotionState = "Locomotion";
    /// <summary>
    /// Name of the state; the clip it plays is called "FallingLoop".
    /// </summary>
    public const string FallingState = "Rifle_FallingLoop";
    public const string AimState = "Aim";
    /// <summary>
    /// Must equal the position of the "UpperBody" layer in BuildController, which is added second,
    /// after "Base" at 0. DemoBodyDriver sets the layer's weight by this index.
    /// </summary>
    public const int UpperBodyLayer = 1;

    /// <summary>
    /// Null until Controller is first read, then kept and never rebuilt.
    /// </summary>
    static AnimatorController? controller;

    /// <summary>The shared controller of every demo body.</summary>
    public static AnimatorController Controller => controller ??= BuildController();

    /// <summary>
    /// The position is that of the root, at ground level between the feet, not of the hips.
    /// </summary>
    public static SceneObject Build(string name, Vector3 position, Transform? parent = null)
    {
        var root = SceneObject.Create(name, parent, position);
        var hips = Bone("Hips", root.Transform, new Vector3(0, HipHeight, 0));
        Part(hips, PrimitiveShape.Box, new Vector3(0, 0.07f, 0), new Vector3(0.32f, 0.26f, 0.2f), Uniform);
        var spine = Bone("Spine", hips, new Vector3(0, 0.1f, 0));
        var chest = Bone("Chest", spine, new Vector3(0, 0.2f, 0));
        Part(chest, PrimitiveShape.Box, new Vector3(0, 0.08f, 0), new Vector3(0.4f, 0.36f, 0.22f), Uniform);
        // Offsets add up along the chain: the chest sits at 0.95 + 0.1 + 0.2 = 1.25 m, the neck at
        // 1.53 m and the head at 1.65 m above the root.
        var neck = Bone("Neck", chest, new Vector3(0, 0.28f, 0));
        var head = Bone("Head", neck, new Vector3(0, 0.12f, 0));
        Part(head, PrimitiveShape.Sphere, new Vector3(0, 0.04f, 0.01f), new Vector3(0.22f, 0.25f, 0.23f), Skin);
        Part(head, PrimitiveShape.Sphere, new Vector3(0, 0.11f, -0.01f), new Vector3(0.25f, 0.14f, 0.26f), Uniform);
        // The sign mirrors the X offsets, with the right side at positive X.
        foreach (var (side, sign) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var upperArm = Bone(side + "UpperArm", chest, new Vector3(sign * ShoulderWidth, 0.2f, 0));
            Limb(upperArm, UpperArmLength, 0.1f, Uniform);
            // Each joint sits one segment length down its parent's Y axis. Limbs hang along
            // negative Y at rest, so in the clips a negative X angle swings them forward.
            var forearm = Bone(side + "LowerArm", upperArm, new Vector3(0, -UpperArmLength, 0));
            Limb(forearm, ForearmLength, 0.085f, Uniform);
            var hand = Bone(side + "Hand", forearm, new Vector3(0, -ForearmLength, 0));
            Part(hand, PrimitiveShape.Sphere, new Vector3(0, -0.04f, 0), new Vector3(0.08f, 0.1f, 0.08f), Skin);
            // The legs have to reach the ground from HipHeight: 0.95 - 0.06 - 0.43 - 0.42 leaves
            // the foot bone 0.04 m up. Adjust HipHeight along with the leg lengths.
            var thigh = Bone(side + "UpperLeg", hips, new Vector3(sign * HipWidth, -0.06f, 0));
            Limb(thigh, ThighLength, 0.15f, Uniform);
            var shin = Bone(side + "LowerLeg", thigh, new Vector3(0, -ThighLength, 0));
            Limb(shin, ShinLength, 0.12f, Uniform);
            var foot = Bone(side + "Foot", shin, new Vector3(0, -ShinLength, 0));
            Part(foot, PrimitiveShape.Box, new Vector3(0, -0.03f, 0.05f), new Vector3(0.11f, 0.07f, 0.26f), Boots);
            if (sign > 0)
            {
                // Parented to the right hand, so the rifle follows that arm's animation.
                var rifle = Part(hand, PrimitiveShape.Box, new Vector3(0, -0.06f, 0.22f), new Vector3(0.05f, 0.1f, 0.7f), Rifle);
                rifle.Name = "Rifle";
                // The target DemoBodyDriver looks up by name for the left hand. Its parent is the
                // scaled rifle mesh, so the offset is multiplied by that scale: 0.3 * 0.1 = 0.03 m
                // up and 0.35 * 0.7 = 0.245 m forward of the rifle's centre.
                SceneObject.Create("LHandIK", rifle.Transform, new Vector3(0, 0.3f, 0.35f));
            }
        }
        root.AddComponent<BlobShadow>(s => s.Size = 0.9f);
        // Without root motion the body would walk on the spot, as DemoBodyDriver itself only turns
        // it and sets its height.
        root.AddComponent<Animator>(a => { a.Controller = Controller; a.ApplyRootMotion = true; });
        return root;
    }

    static Transform Bone(string name, Transform parent, Vector3 at) => SceneObject.Create(name, parent, at).Transform;

    /// <summary>
    /// Centres the capsule halfway down the segment. The Y scale is half the length because the
    /// capsule primitive is taken to be two units tall.
    /// </summary>
    static void Limb(Transform bone, float length, float thickness, Color color) =>
        Part(bone, PrimitiveShape.Capsule, new Vector3(0, -length / 2f, 0), new Vector3(thickness, length / 2f, thickness), color);

    static SceneObject Part(Transform bone, PrimitiveShape shape, Vector3 at, Vector3 size, Color color)
    {
        // The "Mesh" suffix keeps the mesh from sharing its bone's name, by which clips and
        // lookups find the bone.
        var part = SceneObject.Create(bone.GameObject.Name + "Mesh", bone, at);
        // The scale goes on the mesh object, never on the bone, or it would stretch the child
        // bones and their offsets too.
        part.Transform.LocalScale = size;
        part.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = new Material(color); });
        return part;
    }

    static AnimatorController BuildController()
    {
        var c = new AnimatorController("DemoBody")
            .AddParameter("Horizontal", AnimatorParameterType.Float)
            .AddParameter("Vertical", AnimatorParameterType.Float)
            .AddParameter("IsFalling", AnimatorParameterType.Bool);
        // The points are (Horizontal, Vertical) pairs: 0.2 from the centre is a walk and 1 a run,
        // matching the levels DemoBodyDriver sends. Backward and sideways clips are slower than
        // forward ones; running back, for instance, moves at 4.2 * 0.6 = 2.52 m/s.
        var locomotion = new BlendTree("Locomotion", "Horizontal", "Vertical")
            .Add(Vector2.Zero, Idle())
            .Add(new Vector2(0, 0.2f), Gait("WalkForward", MathX.Forward, WalkSpeed, WalkCycle, WalkStride, WalkKnee, WalkArm, 0f))
            .Add(new Vector2(0, 1f), Gait("RunForward", MathX.Forward, RunSpeed, RunCycle, RunStride, RunKnee, RunArm, RunLean))
            .Add(new Vector2(0, -0.2f), Gait("WalkBack", MathX.Back, WalkSpeed * 0.8f, WalkCycle, WalkStride * 0.8f, WalkKnee, WalkArm, 0f))
            .Add(new Vector2(0, -1f), Gait("RunBack", MathX.Back, RunSpeed * 0.6f, RunCycle, RunStride * 0.7f, RunKnee, RunArm * 0.6f, -RunLean / 2))
            .Add(new Vector2(0.2f, 0), Strafe("WalkRight", 1f, WalkSpeed * 0.9f, WalkCycle))
            .Add(new Vector2(1f, 0), Strafe("RunRight", 1f, RunSpeed * 0.7f, RunCycle))
            .Add(new Vector2(-0.2f, 0), Strafe("WalkLeft", -1f, WalkSpeed * 0.9f, WalkCycle))
            .Add(new Vector2(-1f, 0), Strafe("RunLeft", -1f, RunSpeed * 0.7f, RunCycle));

        var body = c.AddLayer("Base");
        // Lets DemoBodyDriver's OnAnimatorIK pull the left hand to the rifle.
        body.IKPass = true;
        var move = body.AddState(LocomotionState, locomotion, tag: "walk");
        var fall = body.AddState(FallingState, Falling());
        // Falling can interrupt whatever this layer is playing; the way back leads only to
        // locomotion, once the flag clears.
        body.AddAnyStateTransition(fall, 0.2f).When("IsFalling", ConditionMode.If);
        fall.AddTransition(move, 0.25f).When("IsFalling", ConditionMode.IfNot);

        // Starts at weight 0, so the aim pose stays hidden until DemoBodyDriver raises the weight.
        var upper = c.AddLayer("UpperBody", 0f);
        // Hips and legs are left out, so the body keeps walking underneath while it aims.
        upper.Mask = ["Spine", "Chest", "Neck", "Head", "LeftUpperArm", "LeftLowerArm", "LeftHand", "RightUpperArm", "RightLowerArm", "RightHand"];
        upper.AddState(AimState, Aim());
        return c;
    }

    static AnimationClip Idle() => new AnimationClip("Idle", IdleCycle)
        .Rotate("Spine", p => new Vector3(2f + Swing(p, 1.5f), 0, 0))
        .Rotate("Head", p => new Vector3(0, Swing(p, 6f, 0.2f), 0))
        .Rotate("LeftUpperArm", p => new Vector3(Swing(p, 2f), 0, -6f))
        .Rotate("RightUpperArm", p => new Vector3(-Swing(p, 2f), 0, 6f))
        .Rotate("LeftLowerArm", _ => new Vector3(-12f, 0, 0))
        .Rotate("RightLowerArm", _ => new Vector3(-12f, 0, 0))
        .Offset("Hips", p => new Vector3(0, Swing(p, 0.008f), 0));

    /// <summary>Legs swing fore and aft, knees bend on the forward swing, arms counter-swing, the hips bob twice a cycle.</summary>
    static AnimationClip Gait(string name, Vector3 direction, float speed, float cycle, float stride, float knee, float arm, float lean)
    {
        // Flips the leg and arm swing for backward gaits. The knees keep their sign, since they
        // bend one way whichever way the body goes.
        var back = direction.Z < 0 ? -1f : 1f;
        // The right limbs run half a cycle after the left, and each arm swings against the leg on
        // its own side. Max cuts off the negative half of the knee swing so the joint can't bend
        // the wrong way, and the added 5 degrees keep it slightly bent. Abs turns one swing of the
        // hips into two rises per cycle.
        return new AnimationClip(name, cycle) { RootVelocity = direction * speed }
            .Rotate("LeftUpperLeg", p => new Vector3(-back * Swing(p, stride), 0, 0))
            .Rotate("RightUpperLeg", p => new Vector3(-back * Swing(p, stride, 0.5f), 0, 0))
            .Rotate("LeftLowerLeg", p => new Vector3(MathF.Max(0f, Swing(p, knee, 0.25f)) + 5f, 0, 0))
            .Rotate("RightLowerLeg", p => new Vector3(MathF.Max(0f, Swing(p, knee, 0.75f)) + 5f, 0, 0))
            .Rotate("LeftUpperArm", p => new Vector3(back * Swing(p, arm), 0, -7f))
            .Rotate("RightUpperArm", p => new Vector3(back * Swing(p, arm, 0.5f), 0, 7f))
            .Rotate("LeftLowerArm", _ => new Vector3(-20f - arm * 0.5f, 0, 0))
            .Rotate("RightLowerArm", _ => new Vector3(-20f - arm * 0.5f, 0, 0))
            .Rotate("Spine", p => new Vector3(lean, Swing(p, 4f), 0))
            .Offset("Hips", p => new Vector3(0, MathF.Abs(Swing(p, HitBob * speed / WalkSpeed * 0.5f)), 0));
    }

    /// <summary>Sidesteps: legs swing out and in about the forward axis.</summary>
    static AnimationClip Strafe(string name, float side, float speed, float cycle) => new AnimationClip(name, cycle) { RootVelocity = MathX.Right * side * speed }
        .Rotate("LeftUpperLeg", p => new Vector3(0, 0, Swing(p, 16f)))
        .Rotate("RightUpperLeg", p => new Vector3(0, 0, Swing(p, 16f)))
        .Rotate("LeftLowerLeg", p => new Vector3(MathF.Max(0f, Swing(p, 25f, 0.25f)), 0, 0))
        .Rotate("RightLowerLeg", p => new Vector3(MathF.Max(0f, Swing(p, 25f, 0.75f)), 0, 0))
        .Offset("Hips", p => new Vector3(0, MathF.Abs(Swing(p, 0.02f)), 0));

    /// <summary>
    /// Only the pose: arms flail half a cycle apart around a raised position. The rise and drop of
    /// the body come from DemoBodyDriver.
    /// </summary>
    static AnimationClip Falling() => new AnimationClip("FallingLoop", 0.6f)
        .Rotate("LeftUpperArm", p => new Vector3(-140f + Swing(p, 25f), 0, -30f))
        .Rotate("RightUpperArm", p => new Vector3(-140f + Swing(p, 25f, 0.5f), 0, 30f))
        .Rotate("LeftUpperLeg", p => new Vector3(-35f + Swing(p, 15f), 0, 0))
        .Rotate("RightUpperLeg", p => new Vector3(-20f + Swing(p, 15f, 0.5f), 0, 0))
        .Rotate("LeftLowerLeg", _ => new Vector3(55f, 0, 0))
        .Rotate("RightLowerLeg", _ => new Vector3(40f, 0, 0))
        .Rotate("Spine", _ => new Vector3(-10f, 0, 0));

    /// <summary>Rifle at the shoulder: right arm forward, left arm across to the fore-grip (the IK pass refines it).</summary>
    static AnimationClip Aim() => new AnimationClip("AimRifle", 1f)
        .Rotate("RightUpperArm", _ => new Vector3(-75f, 0, -10f))
        .Rotate("RightLowerArm", _ => new Vector3(-20f, 0, 0))
        .Rotate("RightHand", _ => new Vector3(95f, 0, 0))
        .Rotate("LeftUpperArm", _ => new Vector3(-70f, 0, 30f))
        .Rotate("LeftLowerArm", _ => new Vector3(-45f, 0, 0))
        .Rotate("Chest", p => new Vector3(0, -8f + Swing(p, 1f), 0))
        .Rotate("Head", _ => new Vector3(4f, 10f, 0));
}
