/*
 * Checks named buttons, axes and touches by writing raw device state and reading it back through
 * the static Input. The alias is needed because plain Input would mean this test namespace. Input
 * outlives a test, so Fresh resets it along with the runner. BeginFrame opens a new input frame,
 * and running a game frame is what eases the key axes.
 */
using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Xunit;
using PlatformInput = Gravelmortis.Platform.Input;

namespace Gravelmortis.Platform.Tests.Input;

public sealed class InputTests
{
    static HeadlessRunner Fresh()
    {
        var run = HeadlessRunner.Fresh();
        PlatformInput.Input.Reset();
        return run;
    }

    [Fact]
    public void Named_buttons_follow_their_keys_and_mouse_buttons_with_one_frame_edges()
    {
        var run = Fresh();
        var state = PlatformInput.Input.State;
        // Presses made after this belong to the new frame and can be read at once.
        state.BeginFrame();
        state.SetKey(PlatformInput.Key.R, true);
        state.SetButton(PlatformInput.MouseButton.Left, true);
        Assert.True(PlatformInput.Input.GetButtonDown("Reload"));
        Assert.True(PlatformInput.Input.GetButton("Fire1"));
        Assert.True(PlatformInput.Input.GetButtonDown("Fire1"));

        // The next frame ends the Down edge while the key stays held.
        state.BeginFrame();
        Assert.True(PlatformInput.Input.GetButton("Reload"));
        Assert.False(PlatformInput.Input.GetButtonDown("Reload"));
        state.SetKey(PlatformInput.Key.R, false);
        Assert.True(PlatformInput.Input.GetButtonUp("Reload"));
        Assert.False(PlatformInput.Input.GetButton("Reload"));
        run.Frame();
    }

    [Fact]
    public void Key_axes_ease_toward_their_target_and_snap_to_zero_on_reversal()
    {
        var run = Fresh();
        var state = PlatformInput.Input.State;
        state.SetKey(PlatformInput.Key.W, true);
        run.Frame();
        var first = PlatformInput.Input.GetAxis("Vertical");
        // The axis moves 3 units per second, so one 60th of a second gives 0.05. Full value takes
        // 20 frames, well within the 30 that follow.
        Assert.Equal(3f / 60f, first, 3);
        Assert.Equal(1f, PlatformInput.Input.GetAxisRaw("Vertical"));
        run.Frames(30);
        Assert.Equal(1f, PlatformInput.Input.GetAxis("Vertical"));

        state.SetKey(PlatformInput.Key.W, false);
        state.SetKey(PlatformInput.Key.S, true);
        run.Frame();
        // Without the snap, one step back from 1 would read 0.95; from zero it reads -0.05.
        Assert.Equal(-3f / 60f, PlatformInput.Input.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void Mouse_axes_scale_the_frame_motion_and_queued_touches_arrive_next_frame()
    {
        Fresh();
        var state = PlatformInput.Input.State;
        state.BeginFrame();
        // Mouse motion is scaled by 0.1 and not eased, so 20 pixels read as 2 straight away.
        state.MouseDelta = new Vector2(20, -10);
        Assert.Equal(2f, PlatformInput.Input.GetAxis("Mouse X"), 3);
        Assert.Equal(-1f, PlatformInput.Input.GetAxis("Mouse Y"), 3);

        state.QueueTouch(new PlatformInput.Touch(3, new Vector2(100, 50), Vector2.Zero, PlatformInput.TouchPhase.Began));
        Assert.Equal(0, PlatformInput.Input.TouchCount);
        // Starting the frame delivers the queued touch and also clears the mouse motion.
        state.BeginFrame();
        Assert.Equal(3, PlatformInput.Input.GetTouch(0).FingerId);
        Assert.Equal(0f, PlatformInput.Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void An_unknown_name_reads_as_nothing_and_is_logged()
    {
        Fresh();
        using var log = Gravelmortis.Platform.Device.Log.Capture();
        Assert.False(PlatformInput.Input.GetButton("NoSuchButton"));
        Assert.Equal(0f, PlatformInput.Input.GetAxis("NoSuchAxis"));
        // Each of the two lookups logs one error and returns a neutral value instead of throwing.
        Assert.Equal(2, log.ErrorTexts.Count());
    }
}
