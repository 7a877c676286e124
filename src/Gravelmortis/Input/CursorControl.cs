using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Input;
using Raylib_cs;

namespace Gravelmortis.InputBackend;

/// <summary>
/// Applies the game's <see cref="Cursor"/> to the window: locked is hidden and captured (the mouse
/// gives motion only), confined keeps the pointer inside the window, and visibility follows the game.
/// Changes are applied when they happen, since capturing re-centres the pointer.
/// </summary>
public sealed class CursorControl
{
    CursorLockMode appliedLock = CursorLockMode.None;
    bool appliedVisible = true;

    public void Apply()
    {
        var mode = Cursor.LockState;
        var visible = Cursor.Visible;
        if (mode != appliedLock)
        {
            // Capturing hides the pointer and letting go shows it again; between the others it stays as it is.
            if (mode == CursorLockMode.Locked)
            {
                Raylib.DisableCursor();
                appliedVisible = false;
            }
            else if (appliedLock == CursorLockMode.Locked)
            {
                Raylib.EnableCursor();
                appliedVisible = true;
            }
            appliedLock = mode;
        }
        if (mode != CursorLockMode.Locked && visible != appliedVisible)
        {
            if (visible) Raylib.ShowCursor();
            else Raylib.HideCursor();
            appliedVisible = visible;
        }
        if (mode == CursorLockMode.Confined && Raylib.IsWindowFocused()) KeepInside();
    }

    static void KeepInside()
    {
        var p = Raylib.GetMousePosition();
        var x = Math.Clamp((int)p.X, 0, Math.Max(0, Screen.Width - 1));
        var y = Math.Clamp((int)p.Y, 0, Math.Max(0, Screen.Height - 1));
        if (x != (int)p.X || y != (int)p.Y) Raylib.SetMousePosition(x, y);
    }
}
