namespace Gravelmortis.Platform.Input;

/// <summary>Buttons of a standard game pad, named by their place (A is the bottom face button).</summary>
public enum PadButton
{
    A, B, X, Y,
    LeftBumper, RightBumper,
    LeftTrigger, RightTrigger,
    Back, Start,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>Analog controls of a game pad: sticks from -1 to 1 (+Y up), triggers from 0 to 1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>The kind of device the player used last, so prompts name its controls.</summary>
public enum InputDevice { KeyboardMouse, Gamepad }
