using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Input;

/// <summary>What the player does with keyboard, mouse and touch, read by name or by device.</summary>
public static class Input
{
    sealed class AxisSmoothing
    {
        public float Value;
        public long Frame = -1;
        public double RealTime = -1;
    }

    static readonly Dictionary<string, AxisSmoothing> Smoothed = new();

    /// <summary>The state the backend writes; tests press keys on it.</summary>
    public static InputState State { get; private set; } = new();

    /// <summary>What a program plays on keyboard and mouse; the device backend merges it into <see cref="State"/>.</summary>
    public static InputScript? Script { get; set; }

    /// <summary>A fresh state (a new run or test).</summary>
    public static void Reset()
    {
        State = new InputState();
        Script = null;
        Smoothed.Clear();
        Cursor.LockState = CursorLockMode.None;
        Cursor.Visible = true;
    }

    public static bool GetKey(Key key) => State.IsHeld(key);
    public static bool GetPadButton(PadButton button) => State.IsPadHeld(button);
    public static bool GetPadButtonDown(PadButton button) => State.WasPadPressed(button);
    public static bool GetKeyDown(Key key) => State.WasPressed(key);
    public static bool GetKeyUp(Key key) => State.WasReleased(key);
    public static bool AnyKey => State.AnyHeld;
    public static bool AnyKeyDown => State.AnyPressed;
    public static bool GetMouseButton(int button) => State.IsButtonHeld(button);
    public static bool GetMouseButtonDown(int button) => State.WasButtonPressed(button);
    public static bool GetMouseButtonUp(int button) => State.WasButtonReleased(button);
    public static Vector2 MousePosition => State.MousePosition;
    public static Vector2 MouseScrollDelta => State.Scroll;
    public static int TouchCount => State.Touches.Count;
    public static Touch GetTouch(int index) => State.Touches[index];
    public static IReadOnlyList<Touch> Touches => State.Touches;
    public static string InputString => State.TypedText;

    /// <summary>The device the player used last; prompts name its controls.</summary>
    public static InputDevice ActiveDevice => State.ActiveDevice;

    /// <summary>A named button is held ("Fire1", "Reload", …).</summary>
    public static bool GetButton(string name) => AnyBinding(name, Edge.Held);
    public static bool GetButtonDown(string name) => AnyBinding(name, Edge.Pressed);
    public static bool GetButtonUp(string name) => AnyBinding(name, Edge.Released);

    // Which moment of a press a binding is asked about (a switch, not a delegate: buttons are read every frame).
    enum Edge { Held, Pressed, Released }

    /// <summary>A named axis without smoothing: -1, 0 or 1 for keys; the mouse's scaled motion for "Mouse X"/"Mouse Y".</summary>
    public static float GetAxisRaw(string name)
    {
        switch (name)
        {
            // The mouse gives a displacement per frame; the stick a rate, turned into this frame's share.
            case "Mouse X": return State.MouseDelta.X * InputBindings.MouseAxisScale + PadLook(PadAxis.RightX);
            case "Mouse Y": return State.MouseDelta.Y * InputBindings.MouseAxisScale + PadLook(PadAxis.RightY);
            case "Mouse ScrollWheel": return State.Scroll.Y * 0.1f;
        }
        if (!InputBindings.KeyAxes.TryGetValue(name, out var axis)) return UnknownAxis(name);
        return Math.Clamp(KeyLevel(axis) + PadMove(name), -1f, 1f);
    }

    static float KeyLevel(KeyAxis axis)
    {
        var value = 0f;
        if (AnyHeld(axis.Positive)) value += 1f;
        if (AnyHeld(axis.Negative)) value -= 1f;
        return value;
    }

    /// <summary>The left stick on a move axis, with a radial dead zone and the rest of the travel rescaled.</summary>
    static float PadMove(string axis)
    {
        if (!State.PadConnected) return 0f;
        var stick = new Vector2(State.PadAxisValue(PadAxis.LeftX), State.PadAxisValue(PadAxis.LeftY));
        var scaled = DeadZoned(stick);
        return axis switch { "Horizontal" => scaled.X, "Vertical" => scaled.Y, _ => 0f };
    }

    static float PadLook(PadAxis axis)
    {
        if (!State.PadConnected) return 0f;
        var stick = DeadZoned(new Vector2(State.PadAxisValue(PadAxis.RightX), State.PadAxisValue(PadAxis.RightY)));
        var value = axis == PadAxis.RightX ? stick.X : stick.Y;
        // Squared for fine aim near the centre, full speed at the edge.
        return MathF.Sign(value) * value * value * InputBindings.PadLookUnitsPerSecond * KeyBindings.PadLookSensitivity * Time.unscaledDeltaTime;
    }

    static Vector2 DeadZoned(Vector2 stick)
    {
        var length = stick.Length();
        var zone = KeyBindings.DeadZone;
        if (length <= zone || length < 1e-6f) return Vector2.Zero;
        var level = Math.Min(1f, (length - zone) / (1f - zone));
        return stick / length * level;
    }

    /// <summary>A named axis; key axes ease toward their target as a stick would.</summary>
    public static float GetAxis(string name)
    {
        if (!InputBindings.KeyAxes.TryGetValue(name, out var keyAxis)) return GetAxisRaw(name);
        // A stick is already analog: it bypasses the easing that makes keys feel like one.
        var pad = PadMove(name);
        if (pad != 0f) return Math.Clamp(pad + KeyLevel(keyAxis), -1f, 1f);
        if (!Smoothed.TryGetValue(name, out var s)) Smoothed[name] = s = new AxisSmoothing();
        var frame = Time.frameCount;
        if (s.Frame == frame) return s.Value;
        s.Frame = frame;
        var target = GetAxisRaw(name);
        // Eases by the real time since the last read, so an axis read now and then still moves at its rate.
        var now = Time.realtimeSinceStartupAsDouble;
        var dt = s.RealTime < 0 ? Time.unscaledDeltaTime : (float)Math.Min(now - s.RealTime, 1.0);
        s.RealTime = now;
        if (target != 0f && MathF.Sign(target) != MathF.Sign(s.Value) && s.Value != 0f) s.Value = 0f;
        var rate = target == 0f ? InputBindings.KeyAxisGravity : InputBindings.KeyAxisSensitivity;
        s.Value = MathX.MoveTowards(s.Value, target, rate * dt);
        return s.Value;
    }

    static bool AnyHeld(Key[] keys)
    {
        foreach (var k in keys)
            if (State.IsHeld(k)) return true;
        return false;
    }

    static bool AnyBinding(string name, Edge edge)
    {
        var state = State;
        if (!InputBindings.Buttons.TryGetValue(name, out var bindings))
        {
            UnknownAxis(name);
            return false;
        }
        foreach (var b in bindings)
        {
            if (b.StartsWith("Mouse", StringComparison.Ordinal) && int.TryParse(b.AsSpan(5), out var button))
            {
                if (edge switch { Edge.Held => state.IsButtonHeld(button), Edge.Pressed => state.WasButtonPressed(button), _ => state.WasButtonReleased(button) })
                    return true;
            }
            else if (b.StartsWith(KeyBindings.PadPrefix, StringComparison.Ordinal) && Enum.TryParse<PadButton>(b.AsSpan(KeyBindings.PadPrefix.Length), out var padButton))
            {
                if (edge switch { Edge.Held => state.IsPadHeld(padButton), Edge.Pressed => state.WasPadPressed(padButton), _ => state.WasPadReleased(padButton) })
                    return true;
            }
            else if (Enum.TryParse<Key>(b, out var k) &&
                     (edge switch { Edge.Held => state.IsHeld(k), Edge.Pressed => state.WasPressed(k), _ => state.WasReleased(k) }))
                return true;
        }
        return false;
    }

    static float UnknownAxis(string name)
    {
        Log.Error("Input: no axis or button named \"" + name + "\"");
        return 0f;
    }
}

/// <summary>The mouse cursor as the game wants it; the window applies it each frame.</summary>
public static class Cursor
{
    public static CursorLockMode LockState { get; set; }
    public static bool Visible { get; set; } = true;
}
