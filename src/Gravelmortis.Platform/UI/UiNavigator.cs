using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Platform.UI;

/// <summary>
/// The keyboard in windows: Tab and the arrow keys move the focus between the controls of the top
/// window in reading order (Shift+Tab backwards), Enter presses the focused control, Escape closes the
/// top window. Only acts while a <see cref="UiWindow"/> is open, so play is left alone.
/// </summary>
public sealed class UiNavigator : EngineSystem
{
    Selectable? focused;

    /// <summary>Windows that are enabled now (they add and remove themselves), so finding the top one scans no scene.</summary>
    internal readonly HashSet<UiWindow> OpenWindows = new(ReferenceEqualityComparer.Instance);

    public Selectable? Focused => focused is { IsInteractable: true } ? focused : null;

    /// <summary>A control that takes the next press for itself (a key-binding entry) holds the navigator meanwhile.</summary>
    public bool Held { get; set; }

    public static UiNavigator Of(Engine engine) => engine.GetOrAddSystem<UiNavigator>();

    public override void OnInput()
    {
        if (Held || UiEventSystem.Of(Engine).Focused != null) return; // a text field has the keyboard
        var top = UiWindow.Top;
        if (top == null) { Focus(null); return; }
        if (focused != null && (!focused.IsInteractable || focused.GetComponentInParent<UiWindow>() != top)) Focus(null);
        var shift = PlatformInput.GetKey(Key.LeftShift) || PlatformInput.GetKey(Key.RightShift);
        // A pad walks the windows too: the D-pad moves, A presses, B goes back.
        if (PlatformInput.GetKeyDown(Key.Tab)) Move(top, shift ? -1 : 1);
        else if (PlatformInput.GetKeyDown(Key.DownArrow) || PlatformInput.GetKeyDown(Key.RightArrow) || PadDown(PadButton.DPadDown) || PadDown(PadButton.DPadRight)) Move(top, 1);
        else if (PlatformInput.GetKeyDown(Key.UpArrow) || PlatformInput.GetKeyDown(Key.LeftArrow) || PadDown(PadButton.DPadUp) || PadDown(PadButton.DPadLeft)) Move(top, -1);
        else if ((PlatformInput.GetKeyDown(Key.Enter) || PadDown(PadButton.A)) && Focused is { } f) UiDriver.Click(f);
        else if (PlatformInput.GetKeyDown(Key.Escape) || PadDown(PadButton.B)) top.Escape();
    }

    public override void OnSceneUnloading()
    {
        focused = null;
        Held = false;
    }

    /// <summary>The controls of a window in reading order: top to bottom, then left to right.</summary>
    public static List<Selectable> ControlsOf(UiWindow window) =>
        window.GameObject.GetComponentsInChildren<Selectable>()
            .Where(s => s.IsInteractable && s.GetComponentInParent<UiWindow>() == window && s.GameObject.GetComponent<RectTransform>() != null)
            .OrderByDescending(s => MathF.Round(s.GameObject.GetComponent<RectTransform>()!.CanvasRect.Center.Y / 8f))
            .ThenBy(s => s.GameObject.GetComponent<RectTransform>()!.CanvasRect.Center.X)
            .ToList();

    void Move(UiWindow window, int step)
    {
        var controls = ControlsOf(window);
        if (controls.Count == 0) return;
        var at = Focused == null ? (step > 0 ? -1 : 0) : controls.IndexOf(Focused);
        Focus(controls[((at + step) % controls.Count + controls.Count) % controls.Count]);
    }

    void Focus(Selectable? next)
    {
        if (focused == next) return;
        if (focused != null) focused.HasFocus = false;
        focused = next;
        if (focused == null) return;
        focused.HasFocus = true;
        if (focused.GetComponentInParent<ScrollList>() is { } list && focused.GameObject.GetComponent<RectTransform>() is { } rect) list.ScrollIntoView(rect);
    }

    static bool PadDown(PadButton button) => PlatformInput.GetPadButtonDown(button);
}
