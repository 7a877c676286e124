/*
 * Copies the state of pad 0 into the game's input state, once per frame when RaylibInput has no
 * scripted pad. Read checks for the pad first, then polls the buttons in the table, then converts
 * the axes to the game's ranges and signs. The two triggers are written both as axes and as
 * buttons, the button being worked out from the axis.
 */
using Gravelmortis.Platform.Input;
using Raylib_cs;

namespace Gravelmortis.InputBackend;

/// <summary>The window's game pad buttons and axes by the game's names for them.</summary>
static class PadMap
{
    /// <summary>
    /// Face buttons are paired by position, so A is the lowest of the right-hand four. LeftTrigger
    /// and RightTrigger are left out because Read sets them itself.
    /// </summary>
    public static readonly (PadButton Button, GamepadButton Code)[] Buttons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>Reads pad 0 into the state; a pad plugged in or out mid-level is picked up here.</summary>
    public static void Read(InputState state)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
        {
            // With no pad present, this returns before any button or axis is written.
            state.SetPadConnected(false);
            return;
        }
        state.SetPadConnected(true, Raylib.GetGamepadName_(pad));
        foreach (var (button, code) in Buttons) state.SetPad(button, Raylib.IsGamepadButtonDown(pad, code));
        // Sticks report +Y down; the game's +Y is up. Triggers rest at -1 and pull to 1.
        state.SetPadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
        state.SetPadAxis(PadAxis.LeftY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        state.SetPadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
        state.SetPadAxis(PadAxis.RightY, -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        // Shifts -1..1 to 0..1: at rest -1 gives 0, half pulled 0 gives 0.5, fully pulled 1 gives
        // 1.
        var left = (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) / 2f;
        var right = (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) / 2f;
        state.SetPadAxis(PadAxis.LeftTrigger, left);
        state.SetPadAxis(PadAxis.RightTrigger, right);
        // Either source counts as a press: the rescaled pull strictly above the threshold, or the
        // pad's own digital trigger button.
        state.SetPad(PadButton.LeftTrigger, left > InputBindings.TriggerThreshold || Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2));
        state.SetPad(PadButton.RightTrigger, right > InputBindings.TriggerThreshold || Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2));
    }
}
