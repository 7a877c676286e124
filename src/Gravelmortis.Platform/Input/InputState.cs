using System.Numerics;

namespace Gravelmortis.Platform.Input;

/// <summary>
/// The devices' state for the current frame. A backend (the window, or a test) writes it at the
/// start of each frame; the game reads it through <see cref="Input"/>. Pointer positions are pixels
/// from the bottom-left corner of the window.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> pressed = new();
    readonly HashSet<Key> released = new();
    readonly bool[] buttons = new bool[3];
    readonly bool[] buttonsDown = new bool[3];
    readonly bool[] buttonsUp = new bool[3];
    readonly List<Touch> touches = new();
    readonly List<Touch> nextTouches = new();
    readonly HashSet<PadButton> padHeld = new();
    readonly HashSet<PadButton> padPressed = new();
    readonly HashSet<PadButton> padReleased = new();
    readonly float[] padAxes = new float[Enum.GetValues<PadAxis>().Length];

    public Vector2 MousePosition { get; set; }
    /// <summary>Pixels the mouse moved this frame (+Y up).</summary>
    public Vector2 MouseDelta { get; set; }
    /// <summary>Wheel notches this frame (+Y away from the player).</summary>
    public Vector2 Scroll { get; set; }
    public IReadOnlyList<Touch> Touches => touches;
    public string TypedText { get; set; } = "";

    public bool IsHeld(Key key) => held.Contains(key);
    public bool WasPressed(Key key) => pressed.Contains(key);
    public bool WasReleased(Key key) => released.Contains(key);
    public bool AnyHeld => held.Count > 0 || buttons.Any(b => b);
    public bool AnyPressed => pressed.Count > 0 || buttonsDown.Any(b => b);
    public bool IsButtonHeld(int button) => button is >= 0 and < 3 && buttons[button];
    public bool WasButtonPressed(int button) => button is >= 0 and < 3 && buttonsDown[button];
    public bool WasButtonReleased(int button) => button is >= 0 and < 3 && buttonsUp[button];

    /// <summary>A game pad is plugged in (the backend checks every frame, so one can come and go mid-level).</summary>
    public bool PadConnected { get; private set; }
    public string PadName { get; private set; } = "";
    public bool IsPadHeld(PadButton button) => padHeld.Contains(button);
    public bool WasPadPressed(PadButton button) => padPressed.Contains(button);
    public bool WasPadReleased(PadButton button) => padReleased.Contains(button);
    public float PadAxisValue(PadAxis axis) => padAxes[(int)axis];

    /// <summary>The device used last: a pad press or a stick pushed past rest makes it the pad; a key, click or mouse move the keyboard.</summary>
    public InputDevice ActiveDevice { get; private set; }

    /// <summary>Called by the backend once it has written the frame.</summary>
    public void NoteActiveDevice()
    {
        var padActive = padPressed.Count > 0 || padAxes.Any(v => MathF.Abs(v) > 0.5f);
        var desktopActive = pressed.Count > 0 || buttonsDown.Any(b => b) || MouseDelta.LengthSquared() > 4f || Scroll != Vector2.Zero;
        if (desktopActive) ActiveDevice = InputDevice.KeyboardMouse;
        else if (padActive) ActiveDevice = InputDevice.Gamepad;
    }

    /// <summary>Starts a frame: this-frame edges and deltas clear, held keys stay, queued touches take effect.</summary>
    public void BeginFrame()
    {
        pressed.Clear();
        released.Clear();
        Array.Clear(buttonsDown);
        Array.Clear(buttonsUp);
        padPressed.Clear();
        padReleased.Clear();
        MouseDelta = Vector2.Zero;
        Scroll = Vector2.Zero;
        TypedText = "";
        touches.Clear();
        touches.AddRange(nextTouches);
        nextTouches.Clear();
    }

    public void SetKey(Key key, bool down)
    {
        if (down) { if (held.Add(key)) pressed.Add(key); }
        else if (held.Remove(key)) released.Add(key);
    }

    public void SetButton(int button, bool down)
    {
        if (button is < 0 or >= 3 || buttons[button] == down) return;
        buttons[button] = down;
        if (down) buttonsDown[button] = true;
        else buttonsUp[button] = true;
    }

    /// <summary>Plugs a pad in or out; unplugging lets go of everything it held.</summary>
    public void SetPadConnected(bool connected, string name = "")
    {
        PadName = connected ? name : "";
        if (PadConnected == connected) return;
        PadConnected = connected;
        if (connected) return;
        foreach (var b in padHeld.ToArray()) SetPad(b, false);
        Array.Clear(padAxes);
    }

    public void SetPad(PadButton button, bool down)
    {
        if (down) { if (padHeld.Add(button)) padPressed.Add(button); }
        else if (padHeld.Remove(button)) padReleased.Add(button);
    }

    public void SetPadAxis(PadAxis axis, float value) =>
        padAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, axis >= PadAxis.LeftTrigger ? 0f : -1f, 1f) : 0f;

    /// <summary>Sets this frame's touches (a backend calls it after <see cref="BeginFrame"/>).</summary>
    public void SetTouches(IEnumerable<Touch> current)
    {
        touches.Clear();
        touches.AddRange(current);
    }

    /// <summary>Queues a touch for the next frame (tests script gestures this way).</summary>
    public void QueueTouch(Touch touch) => nextTouches.Add(touch);

    public void ReleaseAll()
    {
        foreach (var k in held.ToArray()) SetKey(k, false);
        for (var b = 0; b < 3; b++) SetButton(b, false);
        foreach (var b in padHeld.ToArray()) SetPad(b, false);
        Array.Clear(padAxes);
    }
}
