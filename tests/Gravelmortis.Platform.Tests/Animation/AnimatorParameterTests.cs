/*
 * Checks how parameters are set, eased and consumed on the animator from AnimationFixture. Damped
 * and undamped floats are tested by calls alone, without running a frame, since SetFloat itself
 * moves the value. Triggers need frames, because a transition consumes them during an update.
 */
using Gravelmortis.Platform.Device;
using Xunit;

namespace Gravelmortis.Platform.Tests.Animation;

public sealed class AnimatorParameterTests
{
    [Fact]
    public void A_damped_float_eases_toward_its_target_and_arrives()
    {
        var f = new AnimationFixture();
        var values = new List<float>();
        for (var frame = 0; frame < 60; frame++)
        {
            f.Animator.SetFloat("Speed", 1f, 0.15f, 1f / 60f);
            values.Add(f.Animator.GetFloat("Speed"));
        }

        Assert.InRange(values[0], 0.001f, 0.2f);
        // Index 8 is the ninth step of 1/60 second, so 0.15 seconds have passed.
        Assert.InRange(values[8], 0.3f, 0.9f);   // about the damping time
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second >= p.First), "damping overshot or went back");
        Assert.InRange(values[^1], 0.99f, 1.0001f);
    }

    [Fact]
    public void An_undamped_set_jumps_and_cancels_the_damping_velocity()
    {
        var f = new AnimationFixture();
        f.Animator.SetFloat("Speed", 1f, 0.3f, 0.1f);
        f.Animator.SetFloat("Speed", 0.5f);
        Assert.Equal(0.5f, f.Animator.GetFloat("Speed"));
        // The target equals the current value, so the value could move here only through velocity
        // left over from the first damped call.
        f.Animator.SetFloat("Speed", 0.5f, 0.3f, 0.1f);
        Assert.Equal(0.5f, f.Animator.GetFloat("Speed"), 3);
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_consumes_it_or_it_is_reset()
    {
        var f = new AnimationFixture();
        f.Animator.SetTrigger("Jump");
        Assert.True(f.Animator.GetBool("Jump"));
        f.Run.Frame();
        Assert.False(f.Animator.GetBool("Jump"));
        Assert.Equal("Fall", f.Animator.GetNextAnimatorStateInfo(0).Name);

        // Long enough for the fall to play out and return to idle, so the reset trigger is tested
        // from a settled state.
        f.Run.Frames(60);
        f.Animator.SetTrigger("Jump");
        f.Animator.ResetTrigger("Jump");
        f.Run.Frame();
        Assert.False(f.Animator.IsInTransition(0));
        Assert.Equal("Idle", f.Animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void An_unknown_parameter_warns_once_and_reads_as_zero()
    {
        var f = new AnimationFixture();
        using var log = Log.Capture();
        f.Animator.SetBool("NoSuch", true);
        f.Animator.SetBool("NoSuch", true);
        Assert.False(f.Animator.GetBool("NoSuch"));
        // Two sets and one read use the unknown name, yet a single line may mention it.
        Assert.Single(log.Lines, l => l.Text.Contains("\"NoSuch\""));
    }
}
