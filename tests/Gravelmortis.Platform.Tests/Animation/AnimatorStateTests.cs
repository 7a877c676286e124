/*
 * Follows the animator through its states: normalised time, cross-fades, transitions driven by
 * parameters, state hooks, root motion and override controllers. Tests change a parameter or
 * request a state, advance the fixture's runner and then read the state info, the spine pitch or
 * the body position. Requests such as CrossFade and Play take effect in an update, so a frame has
 * to run before their result is read.
 */
using System.Numerics;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Platform.Tests.Animation;

public sealed class AnimatorStateTests
{
    /// <summary>
    /// Counts callbacks. The animator works with its own copy, so a test must read the counts from
    /// GetBehaviour and not from the instance passed to AddBehaviour.
    /// </summary>
    sealed class CountingHook : StateMachineBehaviour
    {
        public int Enters, Exits, Updates;
        public float LastTime;
        public override void OnStateEnter(Animator a, AnimatorStateInfo info, int layer) => Enters++;
        public override void OnStateUpdate(Animator a, AnimatorStateInfo info, int layer) { Updates++; LastTime = info.NormalizedTime; }
        public override void OnStateExit(Animator a, AnimatorStateInfo info, int layer) => Exits++;
    }

    [Fact]
    public void Normalised_time_counts_cycles_of_the_clip()
    {
        var f = new AnimationFixture();
        f.Run.GameSeconds(2.5);
        var info = f.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        // The idle clip lasts one second and loops, so 2.5 seconds read as 2.5 cycles: the whole
        // part counts finished loops and does not wrap.
        Assert.InRange(info.NormalizedTime, 2.45f, 2.55f);

        f.Animator.Speed = 2f;
        f.Run.GameSeconds(1);
        // At double speed one second adds two cycles, 2.5 + 2 = 4.5.
        Assert.InRange(f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4.4f, 4.6f);
    }

    [Fact]
    public void A_cross_fade_blends_over_its_duration_then_the_target_is_current()
    {
        var f = new AnimationFixture();
        f.Run.Frame();
        Assert.InRange(f.SpinePitch, 9.9f, 10.1f);

        f.Animator.SetFloat("Speed", 1f);   // keeps the walk from turning back to idle
        f.Animator.CrossFade("Walk", 0.5f);
        f.Run.GameSeconds(0.25);
        Assert.True(f.Animator.IsInTransition(0));
        Assert.Equal("Idle", f.Animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal("Walk", f.Animator.GetNextAnimatorStateInfo(0).Name);
        Assert.InRange(f.SpinePitch, 15f, 25f);          // halfway between 10 and 30 degrees

        f.Run.GameSeconds(0.3);
        // 0.25 + 0.3 seconds exceed the 0.5 second fade, so Walk has become the current state.
        Assert.False(f.Animator.IsInTransition(0));
        var info = f.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Walk") && info.IsTag("walk"));
        Assert.InRange(info.NormalizedTime, 0.5f, 0.6f);  // the target played during the fade
        Assert.InRange(f.SpinePitch, 29.9f, 30.1f);
    }

    [Fact]
    public void A_cross_fade_at_once_switches_in_the_next_update_at_the_given_time()
    {
        var f = new AnimationFixture();
        f.Run.Frame();
        f.Animator.CrossFade("Fall", 0f, 0, 0.5f);
        // Even a fade of zero length waits for the next update, so the old state is still reported
        // here.
        Assert.Equal("Idle", f.Animator.GetCurrentAnimatorStateInfo(0).Name);
        f.Run.Frame();
        var info = f.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Fall", info.Name);
        // Starts from the requested 0.5; the margin above it leaves room for the one frame that
        // has played.
        Assert.InRange(info.NormalizedTime, 0.5f, 0.56f);
    }

    [Fact]
    public void Parameters_drive_transitions_both_ways()
    {
        var f = new AnimationFixture();
        f.Animator.SetFloat("Speed", 1f);
        f.Run.GameSeconds(0.5);
        Assert.Equal("Walk", f.Animator.GetCurrentAnimatorStateInfo(0).Name);
        f.Animator.SetFloat("Speed", 0f);
        f.Run.GameSeconds(0.5);
        Assert.Equal("Idle", f.Animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void State_hooks_fire_once_per_enter_and_exit_and_update_in_between()
    {
        var f = new AnimationFixture();
        f.Walk.AddBehaviour(new CountingHook());
        // The hook was added after the animator received its controller, so Bind is needed before
        // its copy can be fetched.
        f.Animator.Bind();
        var hook = f.Animator.GetBehaviour<CountingHook>()!;

        f.Run.Frames(5);
        // The body is still idle, so a hook on Walk must not have been called.
        Assert.Equal((0, 0), (hook.Enters, hook.Exits));
        f.Animator.SetFloat("Speed", 1f);
        f.Run.GameSeconds(1);
        Assert.Equal((1, 0), (hook.Enters, hook.Exits));
        Assert.True(hook.Updates > 30);
        f.Animator.SetFloat("Speed", 0f);
        f.Run.GameSeconds(1);
        Assert.Equal((1, 1), (hook.Enters, hook.Exits));

        // Restarting the playing state leaves it and enters it again, once each.
        f.Animator.Play("Walk");
        f.Run.Frame();
        f.Animator.Play("Walk");
        f.Run.Frame();
        // From (1, 1), the first Play enters Walk, making (2, 1); the second leaves it and enters
        // again, making (3, 2).
        Assert.Equal((3, 2), (hook.Enters, hook.Exits));
    }

    [Fact]
    public void Each_animator_gets_its_own_copy_of_a_hook()
    {
        var f = new AnimationFixture();
        f.Walk.AddBehaviour(new CountingHook());
        // Shares the controller with the fixture's animator, so a hook kept on the controller
        // itself would show up as the same object in both.
        var other = new SceneObject("Other").AddComponent<Animator>(a => a.Controller = f.Controller);
        f.Animator.Bind();
        Assert.NotSame(f.Animator.GetBehaviour<CountingHook>(), other.GetBehaviour<CountingHook>());
    }

    [Fact]
    public void Root_motion_moves_the_body_by_the_clips_speed_along_its_facing()
    {
        var f = new AnimationFixture();
        f.Body.Transform.Rotation = MathX.Euler(0, 90, 0);   // facing +X
        f.Animator.ApplyRootMotion = true;
        f.Animator.SetFloat("Speed", 1f);
        f.Animator.Play("Walk");
        // Lets the switch to Walk happen before the start position is taken, so the measured
        // stretch is pure walking.
        f.Run.Frame();
        var start = f.Body.Transform.Position;
        f.Run.GameSeconds(2);
        var moved = f.Body.Transform.Position - start;
        // The clip moves along its own Z at 1.5 units a second; turned by 90 degrees, that becomes
        // 3 units along world X in two seconds, with 3 percent allowed.
        Assert.InRange(moved.X, 2 * AnimationFixture.WalkSpeed * 0.97f, 2 * AnimationFixture.WalkSpeed * 1.03f);
        Assert.InRange(MathF.Abs(moved.Z) + MathF.Abs(moved.Y), 0f, 0.01f);
    }

    /// <summary>
    /// Having this handler on the body stops the animator from moving it. The handler just sums
    /// DeltaPosition and never applies it.
    /// </summary>
    sealed class KeepsRootMotion : Component, IAnimatorMoveHandler
    {
        public Vector3 Total;
        public void OnAnimatorMove() => Total += GetComponent<Animator>()!.DeltaPosition;
    }

    [Fact]
    public void A_move_handler_takes_the_root_motion_over()
    {
        var f = new AnimationFixture();
        f.Animator.ApplyRootMotion = true;
        var handler = f.Body.AddComponent<KeepsRootMotion>();
        f.Animator.SetFloat("Speed", 1f);
        f.Animator.Play("Walk");
        f.Run.GameSeconds(1);
        // Exact equality: the body must not move at all, while the handler's total shows that the
        // motion was still worked out.
        Assert.Equal(Vector3.Zero, f.Body.Transform.Position);
        Assert.InRange(handler.Total.Z, AnimationFixture.WalkSpeed * 0.95f, AnimationFixture.WalkSpeed * 1.05f);
    }

    [Fact]
    public void An_override_variant_swaps_the_clip_and_keeps_the_states()
    {
        var f = new AnimationFixture();
        var variant = new AnimatorOverrideController(f.Controller, "Variant");
        // The replacement lasts two seconds instead of one, so after one second the time reads
        // 0.5, while the state keeps the name Idle.
        variant["Idle"] = new AnimationClip("IdleSlouch", 2f).Rotate("Spine", _ => new Vector3(45, 0, 0));
        f.Animator.Controller = variant;
        f.Animator.CrossFade("Idle", 0f);
        f.Run.GameSeconds(1);
        var info = f.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Idle", info.Name);
        Assert.Equal(2f, info.Length);
        Assert.InRange(info.NormalizedTime, 0.45f, 0.55f);
        Assert.InRange(f.SpinePitch, 44.9f, 45.1f);
    }

    [Fact]
    public void A_disabled_animator_stands_still()
    {
        var f = new AnimationFixture();
        f.Run.Frames(10);
        var time = f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        f.Animator.Enabled = false;
        f.Run.Frames(10);
        // Compared exactly, since a disabled animator must not advance its time by even a
        // fraction.
        Assert.Equal(time, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }
}
