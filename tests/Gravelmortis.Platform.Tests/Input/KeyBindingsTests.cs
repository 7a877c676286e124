/*
 * Checks that actions can be rebound, stored and read by keyboard, mouse and gamepad, and that
 * prompts name the right control. KeyBindings, PrefsStore and Input are all static, so every test
 * begins with an empty store in a temp directory and ends by restoring them. Tests change the raw
 * input state for a frame, then ask Input by action or axis name, which goes through the bindings.
 */
using System.Numerics;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Xunit;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Platform.Tests.Input;

public sealed class KeyBindingsTests : IDisposable
{
    readonly string dataDir = Directory.CreateTempSubdirectory("gm-bindings-").FullName;

    public KeyBindingsTests()
    {
        // The store must be open before Load, which reads the bindings from it.
        PrefsStore.Open(dataDir);
        KeyBindings.Load();
        PlatformInput.Reset();
    }

    public void Dispose()
    {
        PrefsStore.Open(null);
        // Loading again after leaving the temp store keeps rebound keys from leaking into other
        // tests.
        KeyBindings.Load();
        PlatformInput.Reset();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// Starts a new input frame on the shared state, which ends old edges but leaves held keys
    /// down.
    /// </summary>
    static InputState Frame()
    {
        var state = PlatformInput.State;
        state.BeginFrame();
        return state;
    }

    [Fact]
    public void A_rebound_key_drives_its_button_and_survives_a_restart_until_defaults_come_back()
    {
        // The returned list names the actions that already use the key, so empty means no
        // conflict.
        Assert.Empty(KeyBindings.Rebind("Fire1", "K"));
        Frame().SetKey(Key.K, true);
        Assert.True(PlatformInput.GetButtonDown("Fire1"));
        Frame().SetKey(Key.K, false);

        // Only the keyboard-and-mouse slot changed: the pad trigger still fires.
        Assert.Equal(["K", "LeftControl", "PadRightTrigger"], KeyBindings.Of("Fire1"));

        // Nothing was saved by hand, so finding K after reopening proves that Rebind wrote it to
        // disk. ResetToDefaults is held to the same rule below.
        PrefsStore.Open(dataDir);
        KeyBindings.Load();
        Assert.Equal("K,LeftControl,PadRightTrigger", PrefsStore.GetString(KeyBindings.PrefsPrefix + "Fire1"));
        Assert.Equal("K", KeyBindings.Of("Fire1")[0]);

        KeyBindings.ResetToDefaults();
        PrefsStore.Open(dataDir);
        KeyBindings.Load();
        Assert.Equal("Mouse0", KeyBindings.Of("Fire1")[0]);
    }

    [Fact]
    public void Move_keys_rebind_on_their_axis_and_take_keys_only()
    {
        KeyBindings.Rebind("MoveForward", "I");
        var state = Frame();
        state.SetKey(Key.W, true);
        Assert.Equal(0f, PlatformInput.GetAxisRaw("Vertical"));
        state.SetKey(Key.I, true);
        Assert.Equal(1f, PlatformInput.GetAxisRaw("Vertical"));
        // Mouse0 is a valid name for Fire1, but an axis direction accepts keys only. An unknown
        // action throws too, unlike an unknown button read through Input.
        Assert.Throws<ArgumentException>(() => KeyBindings.Rebind("MoveForward", "Mouse0"));
        Assert.Throws<ArgumentException>(() => KeyBindings.Rebind("NoSuchAction", "K"));
    }

    [Fact]
    public void A_binding_shared_with_another_action_is_reported_as_a_conflict()
    {
        // A conflict is a report, not a refusal: the second line finds Reload on G, so the binding
        // was made.
        Assert.Equal(["Grenade"], KeyBindings.Rebind("Reload", "G"));
        Assert.Equal(["Reload"], KeyBindings.ConflictsOf("Grenade", "G"));
    }

    [Fact]
    public void Damaged_stored_bindings_keep_what_is_valid()
    {
        // Only T names a control. The bare 12 matters because parsing an enum would normally
        // accept a number. NaN fails every comparison, so a plain range check could let it
        // through; the default dead zone must come back.
        PrefsStore.SetString(KeyBindings.PrefsPrefix + "Reload", "Bogus, Mouse9 ,T,12");
        PrefsStore.SetFloat(KeyBindings.DeadZoneKey, float.NaN);
        KeyBindings.Load();
        Assert.Equal(["T"], KeyBindings.Of("Reload"));
        Assert.Equal(KeyBindings.DefaultDeadZone, KeyBindings.DeadZone);
    }

    [Fact]
    public void The_left_stick_moves_past_its_dead_zone_and_unplugging_lets_go()
    {
        var state = Frame();
        state.SetPadConnected(true, "test pad");
        // 0.15 lies inside the dead zone and reads as 0, while full deflection still reaches 1.
        state.SetPadAxis(PadAxis.LeftX, 0.15f);
        Assert.Equal(0f, PlatformInput.GetAxisRaw("Horizontal"));
        state.SetPadAxis(PadAxis.LeftX, 1f);
        Assert.Equal(1f, PlatformInput.GetAxisRaw("Horizontal"), 3);
        // The eased axis is already at 1 in the same frame, so a stick is not smoothed as keys
        // are.
        Assert.Equal(1f, PlatformInput.GetAxis("Horizontal"), 3);
        state.SetPad(PadButton.RightTrigger, true);
        Assert.True(PlatformInput.GetButton("Fire1"));

        state = Frame();
        state.SetPadConnected(false);
        // Unplugging releases the held trigger, so the button gets a normal Up edge and cannot
        // stay stuck.
        Assert.True(PlatformInput.GetButtonUp("Fire1"));
        Assert.Equal(0f, PlatformInput.GetAxisRaw("Horizontal"));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void One_second_of_mouse_or_stick_turns_the_view_the_same_at_any_frame_rate(int framesPerSecond)
    {
        var run = HeadlessRunner.Fresh(1f / framesPerSecond);
        PlatformInput.Reset();
        float mouse = 0f, stick = 0f;
        for (var frame = 0; frame < framesPerSecond; frame++)
        {
            run.Frame();
            var state = PlatformInput.State;
            state.BeginFrame();
            state.SetPadConnected(true);
            // 600 pixels of mouse travel over the second, however the frames cut it.
            state.MouseDelta = new Vector2(600f / framesPerSecond, 0f);
            state.SetPadAxis(PadAxis.RightX, 1f);
            mouse += PlatformInput.State.MouseDelta.X * InputBindings.MouseAxisScale;
            // The axis adds mouse and stick together, so the mouse share is taken off to leave the
            // stick's. That share is a rate multiplied by frame time, so its sum over one second
            // should not depend on the frame rate.
            stick += PlatformInput.GetAxisRaw("Mouse X") - PlatformInput.State.MouseDelta.X * InputBindings.MouseAxisScale;
        }
        // 600 pixels at a scale of 0.1 make 60 units, whether cut into 30 frames or 144.
        Assert.Equal(60f, mouse, 2);
        Assert.Equal(InputBindings.PadLookUnitsPerSecond, stick, 0);
    }

    [Fact]
    public void Prompts_name_the_control_of_the_device_in_use()
    {
        var state = Frame();
        state.SetButton(MouseButton.Left, true);
        state.NoteActiveDevice();
        Assert.Equal("LMB", KeyBindings.Prompt("Fire1"));

        state = Frame();
        state.SetPadConnected(true);
        // The left mouse button is still held from the frame before, yet the new pad press decides
        // the active device.
        state.SetPad(PadButton.X, true);
        state.NoteActiveDevice();
        Assert.Equal(InputDevice.Gamepad, PlatformInput.ActiveDevice);
        Assert.Equal("Pad X", KeyBindings.Prompt("Reload"));
        Assert.Equal("Pad RT", KeyBindings.Prompt("Fire1"));
    }
}
