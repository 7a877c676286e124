using System.Numerics;

namespace Gravelmortis.Platform.Input;

/// <summary>
/// Keys, mouse buttons and mouse motion that a program holds and makes, as a person does with keyboard
/// and mouse. The device backend merges them into each frame's state as if the devices had reported
/// them, so they reach the game through the same edges, axes and bindings as a person's input.
/// </summary>
public sealed class InputScript
{
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> touched = new();
    readonly bool[] buttons = new bool[3];
    Vector2 motion;
    Vector2? pointer;
    bool pointerMoved;

    public void SetKey(Key key, bool down)
    {
        touched.Add(key);
        if (down) held.Add(key);
        else held.Remove(key);
    }

    public void SetButton(int button, bool down)
    {
        if (button is >= 0 and < 3) buttons[button] = down;
    }

    /// <summary>Moves the mouse by this many pixels (+Y up) before the next frame.</summary>
    public void MoveMouse(Vector2 pixels)
    {
        if (float.IsFinite(pixels.X) && float.IsFinite(pixels.Y)) motion += pixels;
    }

    /// <summary>Puts the pointer here (pixels from the bottom-left), as a hand moving a free mouse over the screen does.</summary>
    public void PointAt(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        pointer = position;
        pointerMoved = true;
    }

    /// <summary>Where the script last put the pointer, if it ever did.</summary>
    public Vector2? Pointer => pointer;

    /// <summary>The pointer's new place when it moved since the last call (a window warps its real pointer there).</summary>
    public bool TakePointerMove(out Vector2 position)
    {
        position = pointer ?? Vector2.Zero;
        var moved = pointerMoved;
        pointerMoved = false;
        return moved;
    }

    public bool Holds(Key key) => held.Contains(key);
    public bool HoldsButton(int button) => button is >= 0 and < 3 && buttons[button];

    /// <summary>The motion made since the last frame; it is handed out once.</summary>
    public Vector2 TakeMotion()
    {
        var m = motion;
        motion = Vector2.Zero;
        return m;
    }

    /// <summary>Writes the script as the frame's only device (no window): edges follow from what it held last frame.</summary>
    public void WriteFrame(InputState state)
    {
        state.BeginFrame();
        foreach (var key in touched) state.SetKey(key, held.Contains(key));
        for (var b = 0; b < buttons.Length; b++) state.SetButton(b, buttons[b]);
        state.MouseDelta = TakeMotion();
        if (pointer is { } at) state.MousePosition = at;
        pointerMoved = false;
        state.NoteActiveDevice();
    }
}
