/*
 * Builds one AnimatorController in code on first use and shares it between soldiers. Build
 * declares the parameters, then one method per layer adds states and the transitions that those
 * parameters drive. States play clips or blend trees made by the methods further down, where a
 * clip is a set of functions from a phase of 0 to 1 to a bone's rotation in degrees or its offset.
 * Pulse and Ease shape the one-shot moves, and Swing and Knee the cyclic ones. Code outside steers
 * the result by setting the SoldierAnimator parameters.
 */
using System.Numerics;
using Gravelmortis.Platform.Animation;
using static Gravelmortis.Platform.Animation.AnimationClip;
using Gravelmortis.Game.Player;

namespace Gravelmortis.Game.Content.Soldier;

/// <summary>
/// The soldier's animation set: root-motion locomotion blended by "Horizontal" and "Vertical", sprint,
/// falling, kick, grenade throw, hit reactions and death on the base layer; the gun held at the aim
/// on layer 1, hit flinches on layer 2 and the reload on layer 3. Every clip is a procedural pose.
/// </summary>
public static class SoldierAnimation
{
    // Root speeds, metres per second: what reads as a soldier walking, running and sprinting.
    const float WalkSpeed = 1.4f;
    const float RunSpeed = 3.8f;
    /// <summary>
    /// Backward and sideways speeds are kept below the forward ones. Locomotion gives them their
    /// sign, so these stay positive.
    /// </summary>
    const float BackWalkSpeed = 1.1f;
    const float BackRunSpeed = 2.6f;
    const float StrafeWalkSpeed = 1.2f;
    const float StrafeRunSpeed = 3.0f;
    const float SprintSpeed = 6.2f;
    // Cycle lengths, seconds.
    const float WalkCycle = 1.05f;
    /// <summary>
    /// Speed times cycle is the ground covered in two steps: 1.4 * 1.05 = 1.47 m walking, 3.8 *
    /// 0.72 = 2.74 m running and 6.2 * 0.6 = 3.72 m sprinting. Changing a speed or a cycle alone
    /// alters that distance, and the feet start to slide.
    /// </summary>
    const float RunCycle = 0.72f;
    const float SprintCycle = 0.6f;
    // Swing amplitudes, degrees.
    const float WalkStride = 24f;
    const float RunStride = 42f;
    const float SprintStride = 55f;
    /// <summary>
    /// Furthest aim angle that has its own pose, in degrees to either side and up or down. AimTree
    /// uses it both as the blend position and as the angle of the pose, so the two agree.
    /// </summary>
    const float AimReach = 60f;

    /// <summary>
    /// These indexes must follow the order of the AddLayer calls in Build.
    /// </summary>
    public const int BaseLayer = 0;
    public const int WeaponLayer = 1;
    public const int HitLayer = 2;
    public const int ReloadLayer = 3;
    /// <summary>
    /// Names both the state and its clip.
    /// </summary>
    public const string MeleeState = "MeleeKick";

    /// <summary>
    /// Bones the weapon layer may move. Hips, spine and legs are left out, so they keep following
    /// the base layer while the gun is held.
    /// </summary>
    static readonly HashSet<string> UpperBody =
    [
        nameof(HumanBone.Chest), nameof(HumanBone.Neck), nameof(HumanBone.Head),
        nameof(HumanBone.LeftUpperArm), nameof(HumanBone.LeftLowerArm), nameof(HumanBone.LeftHand),
        nameof(HumanBone.RightUpperArm), nameof(HumanBone.RightLowerArm), nameof(HumanBone.RightHand),
    ];

    /// <summary>
    /// Kept once built. Because it is shared, nothing in it may hold data of a single soldier;
    /// KickWindow, for one, works from the animator passed to it.
    /// </summary>
    static AnimatorController? controller;

    /// <summary>The one controller every soldier body plays.</summary>
    public static AnimatorController Controller => controller ??= Build();

    /// <summary>
    /// Parameters are declared before the layers, whose transitions and blend trees refer to them
    /// by name. A condition on a new parameter needs a declaration here with the matching type.
    /// </summary>
    static AnimatorController Build()
    {
        var c = new AnimatorController("Soldier");
        // The blend trees below read six of these: Horizontal, Vertical, HorAimAngle, VerAimAngle,
        // HitVariant and WeaponNumber.
        foreach (var f in new[] { SoldierAnimator.HorAimAngle, SoldierAnimator.HorAimAngleFake, SoldierAnimator.VerAimAngle, SoldierAnimator.Horizontal, SoldierAnimator.Vertical, SoldierAnimator.InputAngle, SoldierAnimator.InputMagnitude, SoldierAnimator.WalkStartAngle, SoldierAnimator.WalkStopAngle, SoldierAnimator.HitVariant, SoldierAnimator.WeaponNumber, SoldierAnimator.PistolNumber })
            c.AddParameter(f, AnimatorParameterType.Float);
        foreach (var b in new[] { SoldierAnimator.IsStopRU, SoldierAnimator.IsFalling, SoldierAnimator.IsReload, SoldierAnimator.IsGrenade, SoldierAnimator.IsHit1, SoldierAnimator.IsDead, SoldierAnimator.IsShoot })
            c.AddParameter(b, AnimatorParameterType.Bool);
        // A trigger is used up by the transition it fires, which suits one-off events. The bools
        // above hold their value, so states can also wait for them to clear.
        foreach (var t in new[] { SoldierAnimator.IsMelee, SoldierAnimator.SprintEnd, SoldierAnimator.SwitchWeapon })
            c.AddParameter(t, AnimatorParameterType.Trigger);

        // The order of these four calls gives the layers their indexes 0 to 3. The upper three
        // have full weight, so they replace the pose below on the bones they move.
        BuildBaseLayer(c.AddLayer("Base"));
        BuildWeaponLayer(c.AddLayer("Weapon", 1f));
        BuildHitLayer(c.AddLayer("Hit", 1f));
        BuildReloadLayer(c.AddLayer("Reload", 1f));
        return c;
    }

    static void BuildBaseLayer(AnimatorControllerLayer layer)
    {
        layer.IKPass = true;
        // The resting state is added first, as on the hit and reload layers; no separate call
        // names a starting state.
        var locomotion = layer.AddState("Locomotion", Locomotion());
        // SprintLoop and Rifle_FallingLoop have only ways out on this layer, so going into them is
        // up to the code that plays the animator.
        var sprint = layer.AddState("SprintLoop", Gait("Sprint", SprintCycle, SprintStride, 30f, 14f, new Vector3(0, 0, SprintSpeed)));
        var falling = layer.AddState("Rifle_FallingLoop", Falling());
        var kick = layer.AddState(MeleeState, Kick());
        var grenade = layer.AddState("GrenadeThrow", GrenadeThrow());
        var death = layer.AddState("Death", Death());
        // Leaving the kick by any route runs the behaviour's exit, which disarms the leg's trigger
        // again.
        kick.AddBehaviour(new KickWindow());

        // Listed ahead of the kick. Death has no transition of its own out, and its clip does not
        // loop, so the body stays in the final pose.
        layer.AddAnyStateTransition(death, 0.2f).When(SoldierAnimator.IsDead, ConditionMode.If);
        layer.AddAnyStateTransition(kick, 0.1f).When(SoldierAnimator.IsMelee, ConditionMode.If);
        // The kick starts from a trigger, so there is no flag whose clearing could end it; the
        // clip's own time does.
        kick.AddTransition(locomotion, 0.2f).HasExitTime = true;
        locomotion.AddTransition(grenade, 0.1f).When(SoldierAnimator.IsGrenade, ConditionMode.If);
        // Both conditions must hold: the flag is cleared and 0.9 of the clip has played, which is
        // 0.81 of its 0.9 seconds. The arm finishes its swing at 0.7, so the throw is not cut
        // short when the flag drops early.
        var backFromThrow = grenade.AddTransition(locomotion, 0.2f).When(SoldierAnimator.IsGrenade, ConditionMode.IfNot);
        backFromThrow.HasExitTime = true;
        backFromThrow.ExitTime = 0.9f;
        // Two separate transitions, so either condition alone ends the sprint; two conditions on
        // one transition would both have to hold.
        sprint.AddTransition(locomotion, 0.25f).When(SoldierAnimator.SprintEnd, ConditionMode.If);
        // A sprinter who lets go of the move input stops sprinting even with the key still held.
        sprint.AddTransition(locomotion, 0.25f).When(SoldierAnimator.IsStopRU, ConditionMode.If);
        falling.AddTransition(locomotion, 0.15f).When(SoldierAnimator.IsFalling, ConditionMode.IfNot);
    }

    static void BuildWeaponLayer(AnimatorControllerLayer layer)
    {
        // Without the mask the aim poses would not be held to the upper body on a layer of full
        // weight.
        layer.Mask = UpperBody;
        layer.IKPass = true;
        // "WeaponNumber": 0 the pistol held out in both hands, 1 and 2 a rifle at the shoulder.
        var hold = new BlendTree("WeaponHold", SoldierAnimator.WeaponNumber)
            .Add(0f, AimTree("Pistol", pistol: true))
            .Add(1f, AimTree("Rifle", pistol: false));
        // The tree has entries at 0 and 1. A weapon number of 2 lies past the last one and so
        // stays on the rifle.
        layer.AddState("RifleAim", hold);
    }

    /// <summary>
    /// Five poses in a cross, with right and up positive. A horizontal angle of 30 lies halfway
    /// between centre and right, so the chest turns about 15 degrees, half of the 30 it has at full
    /// reach. Diagonal aims mix a side pose with an up or down pose.
    /// </summary>
    static BlendTree AimTree(string weapon, bool pistol) => new BlendTree(weapon + "Aim", SoldierAnimator.HorAimAngle, SoldierAnimator.VerAimAngle)
        .Add(Vector2.Zero, AimPose(weapon + "AimCentre", 0f, 0f, pistol))
        .Add(new Vector2(-AimReach, 0f), AimPose(weapon + "AimLeft", -AimReach, 0f, pistol))
        .Add(new Vector2(AimReach, 0f), AimPose(weapon + "AimRight", AimReach, 0f, pistol))
        .Add(new Vector2(0f, AimReach), AimPose(weapon + "AimUp", 0f, AimReach, pistol))
        .Add(new Vector2(0f, -AimReach), AimPose(weapon + "AimDown", 0f, -AimReach, pistol));

    // The hit and reload layers carry no mask: they override only the bones their clips move, so their
    // empty resting states leave the pose below alone.
    static void BuildHitLayer(AnimatorControllerLayer layer)
    {
        var rest = layer.AddState("NoHit", null);
        // Whole variants pick one flinch, while a fraction blends two neighbours. At 1.5 the
        // sideways angles of left and right cancel and about (-6, 0, 0) is left, so the parameter
        // should be set to whole numbers.
        var hits = new BlendTree("Hits", SoldierAnimator.HitVariant)
            .Add(0f, Flinch("HitBack", new Vector3(-18, 0, 0)))
            .Add(1f, Flinch("HitLeft", new Vector3(-6, 20, 12)))
            .Add(2f, Flinch("HitRight", new Vector3(-6, -20, -12)))
            .Add(3f, Flinch("HitDouble", new Vector3(22, 0, 0)));
        var hit = layer.AddState("Hit", hits);
        // Starts from whichever state the layer is in. The short 0.05 second blend lets the blow
        // read at once.
        layer.AddAnyStateTransition(hit, 0.05f).When(SoldierAnimator.IsHit1, ConditionMode.If);
        // Waits for no exit time: clearing the flag starts the return wherever the flinch stands.
        hit.AddTransition(rest, 0.2f).When(SoldierAnimator.IsHit1, ConditionMode.IfNot);
    }

    static void BuildReloadLayer(AnimatorControllerLayer layer)
    {
        var rest = layer.AddState("NoReload", null);
        // The clip loops every 2 seconds for as long as IsReload holds, so the flag and not the
        // clip decides how long a reload lasts.
        var reload = layer.AddState("Rifle_Reload_2", Reload());
        rest.AddTransition(reload, 0.2f).When(SoldierAnimator.IsReload, ConditionMode.If);
        reload.AddTransition(rest, 0.25f).When(SoldierAnimator.IsReload, ConditionMode.IfNot);
    }

    // ----- clips -----

    static BlendTree Locomotion() => new BlendTree("Locomotion", SoldierAnimator.Horizontal, SoldierAnimator.Vertical)
        .Add(Vector2.Zero, Idle())
        .Add(new Vector2(0f, 0.2f), Gait("WalkForward", WalkCycle, WalkStride, 14f, 2f, new Vector3(0, 0, WalkSpeed)))
        .Add(new Vector2(0f, 1f), Gait("RunForward", RunCycle, RunStride, 24f, 8f, new Vector3(0, 0, RunSpeed)))
        .Add(new Vector2(0f, -0.2f), Gait("WalkBack", WalkCycle, -WalkStride, 10f, -2f, new Vector3(0, 0, -BackWalkSpeed)))
        .Add(new Vector2(0f, -1f), Gait("RunBack", RunCycle, -RunStride * 0.8f, 16f, -4f, new Vector3(0, 0, -BackRunSpeed)))
        .Add(new Vector2(0.2f, 0f), Strafe("WalkRight", WalkCycle, 14f, new Vector3(StrafeWalkSpeed, 0, 0)))
        .Add(new Vector2(1f, 0f), Strafe("RunRight", RunCycle, 24f, new Vector3(StrafeRunSpeed, 0, 0)))
        .Add(new Vector2(-0.2f, 0f), Strafe("WalkLeft", WalkCycle, -14f, new Vector3(-StrafeWalkSpeed, 0, 0)))
        .Add(new Vector2(-1f, 0f), Strafe("RunLeft", RunCycle, -24f, new Vector3(-StrafeRunSpeed, 0, 0)));

    /// <summary>
    /// A bone given a constant function holds a fixed angle. The thighs stand 4 degrees apart
    /// either way from upright, and slightly bent knees go with hips lowered by about 2 cm.
    /// </summary>
    static AnimationClip Idle() => new AnimationClip("Idle", 3f)
        .Rotate(nameof(HumanBone.Spine), p => new Vector3(2f + Swing(p, 1.5f), 0, 0))
        .Rotate(nameof(HumanBone.Head), p => new Vector3(Swing(p, 2f, 0.25f), Swing(p, 4f), 0))
        .Rotate(nameof(HumanBone.LeftUpperLeg), _ => new Vector3(-4, 0, -3))
        .Rotate(nameof(HumanBone.RightUpperLeg), _ => new Vector3(4, 0, 3))
        .Rotate(nameof(HumanBone.LeftLowerLeg), _ => new Vector3(6, 0, 0))
        .Rotate(nameof(HumanBone.RightLowerLeg), _ => new Vector3(6, 0, 0))
        .Offset(nameof(HumanBone.Hips), p => new Vector3(0, -0.02f + Swing(p, 0.006f), 0));

    /// <summary>A forward (or, with a negative stride, backward) gait: legs and arms swing in opposition, knees bend on the back swing.</summary>
    static AnimationClip Gait(string name, float cycle, float stride, float armSwing, float lean, Vector3 rootVelocity)
    {
        // Hip dip in proportion to the stride, multiplied by 4 where it is used: a stride of 24
        // gives about 0.11 and one of 55 about 0.24. The absolute value keeps a backward gait's
        // negative stride from changing the size's sign, and the one around the swing makes two
        // dips per cycle, one for each step.
        var bounce = MathF.Abs(stride) / 900f;
        // A negative stride reverses the thighs. Knee uses its absolute value and stays between 0
        // and 1.8 times the stride, so 0 to 43 degrees walking and 0 to 76 running, and a knee
        // does not bend the wrong way. The right knee gets the phase half a cycle on, to match its
        // own leg.
        return new AnimationClip(name, cycle) { RootVelocity = rootVelocity }
            .Rotate(nameof(HumanBone.LeftUpperLeg), p => new Vector3(-Swing(p, stride), 0, 0))
            .Rotate(nameof(HumanBone.RightUpperLeg), p => new Vector3(Swing(p, stride), 0, 0))
            .Rotate(nameof(HumanBone.LeftLowerLeg), p => new Vector3(Knee(p, stride), 0, 0))
            .Rotate(nameof(HumanBone.RightLowerLeg), p => new Vector3(Knee(p + 0.5f, stride), 0, 0))
            .Rotate(nameof(HumanBone.LeftUpperArm), p => new Vector3(Swing(p, armSwing), 0, -6))
            .Rotate(nameof(HumanBone.RightUpperArm), p => new Vector3(-Swing(p, armSwing), 0, 6))
            .Rotate(nameof(HumanBone.LeftLowerArm), _ => new Vector3(-armSwing, 0, 0))
            .Rotate(nameof(HumanBone.RightLowerArm), _ => new Vector3(-armSwing, 0, 0))
            .Rotate(nameof(HumanBone.Spine), p => new Vector3(lean, Swing(p, armSwing * 0.2f), 0))
            .Offset(nameof(HumanBone.Hips), p => new Vector3(0, -MathF.Abs(Swing(p, bounce * 4f)), 0));
    }

    // The knee bends while its leg swings back and straightens as it comes forward.
    static float Knee(float phase, float stride) => MathF.Abs(stride) * (0.9f + 0.9f * MathF.Sin(2f * MathF.PI * phase + MathF.PI / 2f));

    /// <summary>
    /// The absolute values discard the sign of the spread, so left and right use the same leg
    /// motion and the root velocity alone sets the direction. Left thigh angles stay at or below 0
    /// and right ones at or above it, so the legs open outwards. The quarter-cycle shift lets one
    /// leg peak while the other is closed.
    /// </summary>
    static AnimationClip Strafe(string name, float cycle, float spread, Vector3 rootVelocity) => new AnimationClip(name, cycle) { RootVelocity = rootVelocity }
        .Rotate(nameof(HumanBone.LeftUpperLeg), p => new Vector3(0, 0, -MathF.Abs(Swing(p, spread))))
        .Rotate(nameof(HumanBone.RightUpperLeg), p => new Vector3(0, 0, MathF.Abs(Swing(p, spread, 0.25f))))
        .Rotate(nameof(HumanBone.LeftLowerLeg), p => new Vector3(MathF.Abs(Swing(p, spread)), 0, 0))
        .Rotate(nameof(HumanBone.RightLowerLeg), p => new Vector3(MathF.Abs(Swing(p, spread, 0.25f)), 0, 0))
        .Rotate(nameof(HumanBone.Spine), p => new Vector3(3, 0, Swing(p, 3f)))
        .Offset(nameof(HumanBone.Hips), p => new Vector3(0, -MathF.Abs(Swing(p, 0.02f)), 0));

    /// <summary>
    /// Fixed, uneven leg angles with a small opposed swing on top, so the legs tread the air. It
    /// loops, as a fall has no set length.
    /// </summary>
    static AnimationClip Falling() => new AnimationClip("Rifle_FallingLoop", 0.8f)
        .Rotate(nameof(HumanBone.LeftUpperLeg), p => new Vector3(-25 + Swing(p, 8f), 0, -8))
        .Rotate(nameof(HumanBone.RightUpperLeg), p => new Vector3(-10 - Swing(p, 8f), 0, 8))
        .Rotate(nameof(HumanBone.LeftLowerLeg), _ => new Vector3(40, 0, 0))
        .Rotate(nameof(HumanBone.RightLowerLeg), _ => new Vector3(25, 0, 0))
        .Rotate(nameof(HumanBone.LeftUpperArm), p => new Vector3(-40, 0, -35 + Swing(p, 10f)))
        .Rotate(nameof(HumanBone.RightUpperArm), p => new Vector3(-40, 0, 35 - Swing(p, 10f)))
        .Rotate(nameof(HumanBone.Spine), _ => new Vector3(-6, 0, 0));

    /// <summary>A front kick with the right leg: chamber, strike, recover.</summary>
    static AnimationClip Kick() => new AnimationClip(MeleeState, 0.7f, loop: false) { RootVelocity = new Vector3(0, 0, 0.4f) }
        .Rotate(nameof(HumanBone.RightUpperLeg), p => new Vector3(-95f * Pulse(p, 0.15f, 0.55f), 0, 0))
        .Rotate(nameof(HumanBone.RightLowerLeg), p => new Vector3(90f * Pulse(p, 0.05f, 0.35f) * (1f - Pulse(p, 0.3f, 0.5f)) + 10f, 0, 0))
        .Rotate(nameof(HumanBone.LeftLowerLeg), p => new Vector3(12f * Pulse(p, 0.1f, 0.7f), 0, 0))
        .Rotate(nameof(HumanBone.Spine), p => new Vector3(-14f * Pulse(p, 0.15f, 0.6f), 0, 0))
        .Rotate(nameof(HumanBone.LeftUpperArm), p => new Vector3(-30f * Pulse(p, 0.1f, 0.6f), 0, -25f))
        .Rotate(nameof(HumanBone.RightUpperArm), p => new Vector3(20f * Pulse(p, 0.1f, 0.6f), 0, 25f));

    /// <summary>Overarm throw: the right arm winds back, whips over and follows through.</summary>
    static AnimationClip GrenadeThrow() => new AnimationClip("GrenadeThrow", 0.9f, loop: false)
        .Rotate(nameof(HumanBone.RightUpperArm), p => new Vector3(p < 0.45f ? -150f * Pulse(p, 0f, 0.45f) : -150f + 210f * Pulse(p, 0.45f, 0.7f), 0, 20))
        .Rotate(nameof(HumanBone.RightLowerArm), p => new Vector3(-70f * (1f - Pulse(p, 0.45f, 0.65f)), 0, 0))
        .Rotate(nameof(HumanBone.LeftUpperArm), p => new Vector3(-70f * (1f - Pulse(p, 0.5f, 0.8f)), 0, -15))
        .Rotate(nameof(HumanBone.Spine), p => new Vector3(-10f + 25f * Pulse(p, 0.45f, 0.7f), -25f + 45f * Pulse(p, 0.35f, 0.7f), 0))
        .Rotate(nameof(HumanBone.LeftUpperLeg), _ => new Vector3(-20, 0, 0))
        .Rotate(nameof(HumanBone.RightUpperLeg), _ => new Vector3(15, 0, 0));

    /// <summary>Knees give, the body topples backwards and lies on the ground.</summary>
    static AnimationClip Death() => new AnimationClip("Death", 1.2f, loop: false)
        .Rotate(nameof(HumanBone.Hips), p => new Vector3(-88f * Ease(Pulse(p, 0.2f, 0.8f)), 0, 6f * p))
        .Offset(nameof(HumanBone.Hips), p => new Vector3(0, -0.82f * Ease(Pulse(p, 0.05f, 0.8f)), -0.3f * Pulse(p, 0.2f, 0.8f)))
        .Rotate(nameof(HumanBone.LeftUpperLeg), p => new Vector3(-50f * Pulse(p, 0f, 0.4f) * (1f - Pulse(p, 0.5f, 0.9f)), 0, -10))
        .Rotate(nameof(HumanBone.RightUpperLeg), p => new Vector3(-30f * Pulse(p, 0f, 0.4f) * (1f - Pulse(p, 0.5f, 0.9f)), 0, 12))
        .Rotate(nameof(HumanBone.LeftLowerLeg), p => new Vector3(70f * Pulse(p, 0f, 0.4f) * (1f - Pulse(p, 0.5f, 0.9f)), 0, 0))
        .Rotate(nameof(HumanBone.RightLowerLeg), p => new Vector3(60f * Pulse(p, 0f, 0.4f) * (1f - Pulse(p, 0.5f, 0.9f)), 0, 0))
        .Rotate(nameof(HumanBone.LeftUpperArm), p => new Vector3(-20f, 0, -70f * Pulse(p, 0.3f, 0.9f)))
        .Rotate(nameof(HumanBone.RightUpperArm), p => new Vector3(-20f, 0, 80f * Pulse(p, 0.3f, 0.9f)))
        .Rotate(nameof(HumanBone.Head), p => new Vector3(-20f * Pulse(p, 0.6f, 1f), 25f * Pulse(p, 0.7f, 1f), 0));

    /// <summary>The gun pointed along the look: a rifle shouldered, a pistol held out in both hands; chest and arms turn with the aim angles.</summary>
    static AnimationClip AimPose(string name, float horizontal, float vertical, bool pistol)
    {
        // Looking up is positive in the aim angles, but a bone tips up with a negative x rotation.
        // The chest takes 0.45 of the pitch and the upper arms, which hang from it, the other
        // 0.55, so the gun tilts by the full angle: at 60 up, 27 from the chest and 33 from the
        // arms. Change one share and the other must follow.
        var pitch = -vertical;
        // Raises the upper arm from hanging to nearly level. The pistol goes higher with an almost
        // straight elbow; the rifle keeps the elbow bent, which brings it back to the shoulder.
        var reach = pistol ? -88f : -78f;
        var elbow = pistol ? -8f : -28f;
        // Turns the left arm inwards to meet the gun, further for the rifle.
        var support = pistol ? -20f : -34f;
        // The functions ignore the phase, so the length of 1 second has no effect on the pose;
        // movement comes from blending between poses.
        return new AnimationClip(name, 1f)
            .Rotate(nameof(HumanBone.Chest), _ => new Vector3(pitch * 0.45f, horizontal * 0.5f, 0))
            .Rotate(nameof(HumanBone.Head), _ => new Vector3(pitch * 0.35f, horizontal * 0.35f, 0))
            .Rotate(nameof(HumanBone.RightUpperArm), _ => new Vector3(reach + pitch * 0.55f, pistol ? -8f : 8f, 12f))
            .Rotate(nameof(HumanBone.RightLowerArm), _ => new Vector3(elbow, 0, 0))
            .Rotate(nameof(HumanBone.RightHand), _ => new Vector3(10f, 0, 0))
            .Rotate(nameof(HumanBone.LeftUpperArm), _ => new Vector3(reach + 6f + pitch * 0.55f, support, -10f))
            .Rotate(nameof(HumanBone.LeftLowerArm), _ => new Vector3(pistol ? -25f : -48f, 0, 0));
    }

    /// <summary>
    /// The half sine is 0 at both ends and peaks midway, 0.25 seconds in, so the flinch begins and
    /// ends without a jump. The head adds 0.8 of the chest's angle on top of it: with 22 degrees
    /// for HitDouble it adds 17.6.
    /// </summary>
    static AnimationClip Flinch(string name, Vector3 chest) => new AnimationClip(name, 0.5f, loop: false)
        .Rotate(nameof(HumanBone.Chest), p => chest * MathF.Sin(MathF.PI * p))
        .Rotate(nameof(HumanBone.Head), p => chest * 0.8f * MathF.Sin(MathF.PI * p));

    /// <summary>Magazine out, fresh one in, charging handle pulled.</summary>
    static AnimationClip Reload() => new AnimationClip("Rifle_Reload_2", 2f)
        .Rotate(nameof(HumanBone.LeftUpperArm), p => new Vector3(-40f - 25f * MathF.Abs(Swing(p, 1f)), -20f, -20f))
        .Rotate(nameof(HumanBone.LeftLowerArm), p => new Vector3(-70f + Swing(p * 2f, 25f), 0, 0))
        .Rotate(nameof(HumanBone.RightUpperArm), _ => new Vector3(-50f, 10f, 15f))
        .Rotate(nameof(HumanBone.RightLowerArm), _ => new Vector3(-60f, 0, 0))
        .Rotate(nameof(HumanBone.Head), p => new Vector3(18f, Swing(p, 6f), 0));

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, a smooth ramp between.</summary>
    static float Pulse(float phase, float from, float to) => Ease(Math.Clamp((phase - from) / (to - from), 0f, 1f));

    /// <summary>
    /// Maps 0, 0.5 and 1 to themselves with no slope at the ends, so moves start and stop gently.
    /// The input must lie within 0 to 1, as Pulse ensures by clamping; 2 would give -4. Where Death
    /// eases a Pulse again the start is slower still: a quarter of the way gives 0.156 once and
    /// about 0.066 twice.
    /// </summary>
    static float Ease(float t) => t * t * (3f - 2f * t);
}
