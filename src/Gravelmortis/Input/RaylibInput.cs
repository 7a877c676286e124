using System.Numerics;
using System.Text;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Raylib_cs;
using GameInput = Gravelmortis.Platform.Input.Input;
using RMouseButton = Raylib_cs.MouseButton;

namespace Gravelmortis.InputBackend;

/// <summary>
/// Fills the game's input state from the window at the start of each frame: keys, mouse buttons,
/// position (pixels from the bottom-left), motion, wheel, typed text and touches. With
/// <see cref="MouseIsFinger"/> the left button is finger 0 of a touch screen instead of touches. A
/// scripted pad, when given, stands in for pad 0.
/// </summary>
public sealed class RaylibInput(bool mouseIsFinger, ScriptedPad? scriptedPad = null) : EngineSystem
{
    static readonly RMouseButton[] Buttons = [RMouseButton.Left, RMouseButton.Right, RMouseButton.Middle];

    readonly TouchTracker touches = new();
    readonly CursorControl cursor = new();
    readonly StringBuilder typed = new();
    readonly List<(int, Vector2)> fingers = new();

    public bool MouseIsFinger => mouseIsFinger;

    public override void OnInput()
    {
        var state = GameInput.State;
        state.BeginFrame();
        cursor.Apply();
        // A key pressed and let go within one frame still counts as a press and a release.
        // A program playing on keyboard and mouse (--human) counts as the devices themselves.
        var script = GameInput.Script;
        foreach (var (key, code) in KeyMap.All)
        {
            var down = Raylib.IsKeyDown(code) || script?.Holds(key) == true;
            if (!down && Raylib.IsKeyPressed(code)) state.SetKey(key, true);
            state.SetKey(key, down);
        }
        for (var b = 0; b < Buttons.Length; b++)
        {
            var down = Raylib.IsMouseButtonDown(Buttons[b]) || script?.HoldsButton(b) == true;
            if (!down && Raylib.IsMouseButtonPressed(Buttons[b])) state.SetButton(b, true);
            state.SetButton(b, down);
        }
        var height = Screen.Height;
        // A program's hand moves the window's own pointer, so the window sees it where the game does.
        if (script != null && script.TakePointerMove(out var pointTo)) Raylib.SetMousePosition((int)pointTo.X, (int)(height - pointTo.Y));
        var mouse = Raylib.GetMousePosition();
        state.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        var delta = Raylib.GetMouseDelta();
        state.MouseDelta = new Vector2(delta.X, -delta.Y) + (script?.TakeMotion() ?? Vector2.Zero);
        state.Scroll = Raylib.GetMouseWheelMoveV();
        state.TypedText = TypedText();
        fingers.Clear();
        if (mouseIsFinger)
        {
            if (Raylib.IsMouseButtonDown(RMouseButton.Left)) fingers.Add((0, state.MousePosition));
        }
        else
        {
            var count = Raylib.GetTouchPointCount();
            for (var i = 0; i < count; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                fingers.Add((Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y)));
            }
        }
        state.SetTouches(touches.Update(fingers));
        if (scriptedPad != null) scriptedPad.Read(state);
        else PadMap.Read(state);
        state.NoteActiveDevice();
    }

    /// <summary>The characters typed this frame, with '\b' for each backspace (repeats included) and '\n' for Enter (not Alt+Enter, the window's), as text fields expect.</summary>
    string TypedText()
    {
        typed.Clear();
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) typed.Append('\b');
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c is < 0xD800 or > 0xDFFF and <= 0x10FFFF) typed.Append(char.ConvertFromUtf32(c));
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (!alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))) typed.Append('\n');
        return typed.ToString();
    }
}
