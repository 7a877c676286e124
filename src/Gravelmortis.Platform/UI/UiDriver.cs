using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.UI;

/// <summary>
/// Presses buttons and reads windows by object name, the way a player would: only a control that is
/// shown, interactable and not covered by another window can be pressed, and the press goes through
/// the same pointer steps as a mouse click. The headless host, tests and the autopilot walk menus with it.
/// </summary>
public static class UiDriver
{
    /// <summary>
    /// Presses the shown control of that name (a button clicks, a toggle flips); throws with the reason
    /// when it cannot. A row of a scroll list is scrolled into view first, as a player would.
    /// </summary>
    public static void Press(string name)
    {
        ScrollIntoView(name);
        var target = Pressable(name, out var why) ?? throw new UiDriverException("cannot press \"" + name + "\": " + why);
        Click(target);
    }

    /// <summary>Clicks a control through its pointer steps, as a mouse press and release on its centre would.</summary>
    public static void Click(Selectable target)
    {
        var centre = ScreenCentre(target.RectTransform());
        var e = new PointerEvent(PointerEvent.MouseId, centre, Vector2.Zero, centre);
        var handlers = target.GameObject.Components.OfType<IPointerHandler>().ToArray();
        foreach (var h in handlers) h.OnPointerEnter(e);
        foreach (var h in handlers) h.OnPointerDown(e);
        foreach (var h in handlers) h.OnPointerUp(e);
        foreach (var h in handlers) h.OnPointerClick(e);
        foreach (var h in handlers) h.OnPointerExit(e);
    }

    /// <summary>Where on the screen (pixels from the bottom-left) the control of that name could be clicked now; null when it cannot be pressed.</summary>
    public static Vector2? ScreenPointOf(string name) => Pressable(name, out _) is { } target ? ScreenCentre(target.RectTransform()) : null;

    /// <summary>Whether a control of that name could be pressed now (scrolling a list to it if need be).</summary>
    public static bool CanPress(string name)
    {
        ScrollIntoView(name);
        return Pressable(name, out _) != null;
    }

    static void ScrollIntoView(string name)
    {
        foreach (var s in SceneObject.FindObjectsOfType<Selectable>())
            if (s.GameObject.Name == name && s.IsInteractable && s.GetComponentInParent<ScrollList>() is { } list && s.GameObject.GetComponent<RectTransform>() is { } rect)
                list.ScrollIntoView(rect);
    }

    /// <summary>Why the control of that name cannot be pressed now ("" when it can).</summary>
    public static string WhyNot(string name) => Pressable(name, out var why) != null ? "" : why;

    /// <summary>Whether an object of that name is shown (active in the hierarchy).</summary>
    public static bool IsShown(string name) => Shown(name).Any();

    /// <summary>The text on the shown object of that name or its first shown child text; null when nothing of that name is shown.</summary>
    public static string? TextOf(string name)
    {
        var obj = Shown(name).FirstOrDefault();
        if (obj == null) return null;
        return (obj.GetComponent<Text>() ?? obj.GetComponentInChildren<Text>())?.Value ?? "";
    }

    /// <summary>The state of the shown toggle of that name, or null when there is none.</summary>
    public static bool? ToggleState(string name) => Shown(name).Select(o => o.GetComponent<Toggle>()).FirstOrDefault(t => t != null)?.IsOn;

    /// <summary>The names of every control that could be pressed now, topmost canvas first.</summary>
    public static IReadOnlyList<string> PressableNames() =>
        SceneObject.FindObjectsOfType<Selectable>()
            .Where(s => s.IsInteractable && Uncovered(s))
            .Select(s => s.GameObject.Name).Distinct().ToList();

    static IEnumerable<SceneObject> Shown(string name) =>
        SceneObject.FindObjectsOfType<RectTransform>().Select(r => r.GameObject).Where(o => o.Name == name && o.ActiveInHierarchy);

    static Selectable? Pressable(string name, out string why)
    {
        var candidates = SceneObject.FindObjectsOfType<Selectable>().Where(s => s.GameObject.Name == name).ToList();
        if (candidates.Count == 0) { why = "no control of that name is shown"; return null; }
        var usable = candidates.Where(s => s.IsInteractable).ToList();
        if (usable.Count == 0) { why = "it is disabled"; return null; }
        var open = usable.Where(Uncovered).ToList();
        if (open.Count == 0)
        {
            why = "it is covered by \"" + (CoveringObject(usable[0])?.Name ?? "?") + "\"";
            return null;
        }
        if (open.Count > 1) { why = open.Count + " controls of that name are shown"; return null; }
        why = "";
        return open[0];
    }

    static bool Uncovered(Selectable s) => CoveringObject(s) == s.GameObject;

    /// <summary>The object a click at the control's centre would reach.</summary>
    static SceneObject? CoveringObject(Selectable s)
    {
        var canvas = s.RectTransform().Canvas;
        if (canvas == null || canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay) return s.GameObject;
        var hit = UiEventSystem.Of(Engine.Instance).Raycast(ScreenCentre(s.RectTransform()));
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject.Components.Any(c => c is IPointerHandler && c.IsActiveAndEnabled)) return t.GameObject;
        return hit?.GameObject;
    }

    static RectTransform RectTransform(this Selectable s) =>
        s.GameObject.GetComponent<RectTransform>() ?? throw new UiDriverException("\"" + s.GameObject.Name + "\" has no rectangle");

    static Vector2 ScreenCentre(RectTransform rect)
    {
        var canvas = rect.Canvas;
        var scale = canvas?.ScaleFactor ?? 1f;
        // Pointer positions, like canvas units, grow upward from the bottom-left corner.
        return rect.CanvasRect.Center * scale;
    }
}

/// <summary>A control the driver was asked to press cannot be pressed; the message says why.</summary>
public sealed class UiDriverException(string message) : Exception(message);
