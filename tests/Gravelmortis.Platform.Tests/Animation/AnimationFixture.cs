/*
 * Builds the scene the animator tests share: a runner, a body with a few bones, and an animator on
 * a three-state controller. Each state pitches the spine by its own amount, 10 degrees in idle, 30
 * in walk and 80 times the phase in fall, so a test can tell the state or blend from SpinePitch.
 * The controller is filled before the Animator is added; tests that add layers, hooks or bones
 * later call Bind on the animator.
 */
using System.Numerics;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Tests.Animation;

/// <summary>A small body (hips, spine, a left arm) and a controller with idle, walk and fall states.</summary>
public sealed class AnimationFixture
{
    public const float WalkSpeed = 1.5f;

    /// <summary>
    /// Field initializers run before the constructor body, so the runner exists before the first
    /// scene object is created.
    /// </summary>
    public readonly HeadlessRunner Run = HeadlessRunner.Fresh();
    public readonly SceneObject Body;
    public readonly Animator Animator;
    public readonly AnimatorController Controller = new("Test");
    public readonly AnimationClip IdleClip = new("Idle", 1f);
    public readonly AnimationClip WalkClip = new("Walk", 1f) { RootVelocity = new Vector3(0, 0, WalkSpeed) };
    public readonly AnimationClip FallClip = new("Fall", 0.5f, loop: false);
    public readonly AnimatorControllerLayer BaseLayer;
    public readonly AnimatorState Idle, Walk, Fall;

    public AnimationFixture()
    {
        IdleClip.Rotate("Spine", p => new Vector3(10, 0, 0));
        WalkClip.Rotate("Spine", p => new Vector3(30, 0, 0));
        FallClip.Rotate("Spine", p => new Vector3(80 * p, 0, 0));
        Controller.AddParameter("Speed", AnimatorParameterType.Float)
            .AddParameter("IsFalling", AnimatorParameterType.Bool)
            .AddParameter("Jump", AnimatorParameterType.Trigger);
        BaseLayer = Controller.AddLayer("Base");
        BaseLayer.IKPass = true;
        Idle = BaseLayer.AddState("Idle", IdleClip);
        Walk = BaseLayer.AddState("Walk", WalkClip, tag: "walk");
        Fall = BaseLayer.AddState("Fall", FallClip);
        Idle.AddTransition(Walk, 0.2f).When("Speed", ConditionMode.Greater, 0.1f);
        Walk.AddTransition(Idle, 0.2f).When("Speed", ConditionMode.Less, 0.1f);
        BaseLayer.AddAnyStateTransition(Fall, 0.1f).When("Jump", ConditionMode.If);
        // No condition is set here: the fall returns to idle through its exit time.
        Fall.AddTransition(Idle, 0.1f).HasExitTime = true;

        Body = new SceneObject("Body");
        var hips = SceneObject.Create("Hips", Body.Transform, new Vector3(0, 1, 0));
        SceneObject.Create("Spine", hips.Transform, new Vector3(0, 0.2f, 0));
        var upper = SceneObject.Create("LeftUpperArm", hips.Transform, new Vector3(-0.2f, 0.4f, 0));
        var lower = SceneObject.Create("LeftLowerArm", upper.Transform, new Vector3(0, -0.3f, 0));
        SceneObject.Create("LeftHand", lower.Transform, new Vector3(0, -0.3f, 0));
        Animator = Body.AddComponent<Animator>(a => a.Controller = Controller);
    }

    public Transform Spine => Body.Transform.FindDeep("Spine")!;
    /// <summary>
    /// An angle from the identity rotation about whatever axis, so it equals the pitch while the
    /// spine turns about X alone.
    /// </summary>
    public float SpinePitch => MathX.Angle(Spine.LocalRotation, Quaternion.Identity);
}
