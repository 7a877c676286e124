using System.Numerics;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.UI;

/// <summary>
/// Turns the mouse and touches into UI events each frame, right after input is read. A pointer hits
/// the topmost graphic under it (later canvases and later siblings are on top); the event goes to the
/// first object from there upward that has a pointer handler. A press that turns into a drag inside a
/// scroll list scrolls it instead of clicking.
/// </summary>
public sealed class UiEventSystem : EngineSystem
{
    /// <summary>Screen pixels a press may move before it becomes a drag of the list under it.</summary>
    public const float DragThreshold = 10f;

    sealed class Press
    {
        public SceneObject? Target;
        public Vector2 Start;
        public Vector2 Last;
        public ScrollList? Dragging;
    }

    readonly Dictionary<int, Press> presses = new();
    SceneObject? hovered;

    public TextField? Focused { get; private set; }

    public static UiEventSystem Of(Engine engine) => engine.GetOrAddSystem<UiEventSystem>();

    /// <summary>The topmost graphic that pointers hit at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        hitBuffer.Clear();
        CollectHits(screen, hitBuffer, firstOnly: true);
        return hitBuffer.Count > 0 ? hitBuffer[0] : null;
    }

    /// <summary>Every hit graphic at a screen point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screen)
    {
        var hits = new List<Graphic>();
        CollectHits(screen, hits, firstOnly: false);
        return hits;
    }

    // Asked every frame (is the pointer over the UI?): the lists are kept between calls.
    readonly List<UiDrawItem> drawItems = new();
    readonly List<Graphic> hitBuffer = new();
    readonly List<Canvas> canvasBuffer = new();

    void CollectHits(Vector2 screen, List<Graphic> hits, bool firstOnly)
    {
        UiRegistry.Of(Engine).InDrawingOrder(canvasBuffer);
        for (var k = canvasBuffer.Count - 1; k >= 0; k--)
        {
            var canvas = canvasBuffer[k];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay) continue;
            var p = canvas.ScreenToCanvas(screen);
            var items = UiDrawList.Build(canvas, drawItems);
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var (g, clip) = items[i];
                if (!g.RaycastTarget) continue;
                if (clip is { } c && !c.Contains(p)) continue;
                if (!g.RectTransform.ContainsCanvasPoint(p)) continue;
                hits.Add(g);
                if (firstOnly) return;
            }
        }
    }

    /// <summary>Whether the pointer (mouse or finger id) is over a UI element, so the game can ignore it.</summary>
    public bool IsPointerOverUi(int pointerId = PointerEvent.MouseId)
    {
        if (presses.TryGetValue(pointerId, out var press) && press.Target != null) return true;
        if (pointerId == PointerEvent.MouseId) return Raycast(Input.Input.MousePosition) != null;
        foreach (var t in Input.Input.Touches)
            if (t.FingerId == pointerId) return Raycast(t.Position) != null;
        return false;
    }

    /// <summary>Gives the keyboard to a text field (null: to nobody); the previous one ends its edit.</summary>
    public void Focus(TextField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        if (old != null) { old.IsFocused = false; old.EndEdit(); }
        if (field != null) field.IsFocused = true;
    }

    public override void OnInput()
    {
        var state = Input.Input.State;
        var mouse = state.MousePosition;
        Hover(mouse);
        // Desktop windows report a mouse press as a touch as well: while fingers are about, the
        // touches alone drive the UI, so no press counts twice.
        if (state.Touches.Count == 0 && !presses.Keys.Any(id => id != PointerEvent.MouseId))
        {
            if (state.WasButtonPressed(MouseButton.Left)) Down(PointerEvent.MouseId, mouse);
            if (state.IsButtonHeld(MouseButton.Left)) Drag(PointerEvent.MouseId, mouse);
            if (state.WasButtonReleased(MouseButton.Left)) Up(PointerEvent.MouseId, mouse);
        }
        else presses.Remove(PointerEvent.MouseId);
        if (state.Scroll != Vector2.Zero && hovered?.GetComponentInParent<ScrollList>() is { } list) list.OnScroll(state.Scroll);
        foreach (var t in state.Touches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began: Down(t.FingerId, t.Position); break;
                case TouchPhase.Moved or TouchPhase.Stationary: Drag(t.FingerId, t.Position); break;
                case TouchPhase.Ended: Up(t.FingerId, t.Position); break;
                case TouchPhase.Canceled: presses.Remove(t.FingerId); break;
            }
        }
        if (Focused is { } field)
        {
            if (field.IsActiveAndEnabled) field.TakeKeyboard();
            else Focus(null);
        }
    }

    public override void OnSceneUnloading()
    {
        presses.Clear();
        hovered = null;
        Focused = null;
    }

    SceneObject? TargetAt(Vector2 screen)
    {
        for (var t = Raycast(screen)?.Transform; t != null; t = t.Parent)
            if (t.GameObject.Components.Any(c => c is IPointerHandler && c.IsActiveAndEnabled)) return t.GameObject;
        return null;
    }

    static void Tell(SceneObject? target, Action<IPointerHandler> call)
    {
        if (target == null || target.IsDestroyed) return;
        foreach (var c in target.Components.ToArray())
            if (c is IPointerHandler h && c.IsActiveAndEnabled) call(h);
    }

    void Hover(Vector2 screen)
    {
        var now = TargetAt(screen);
        if (now == hovered) return;
        var e = new PointerEvent(PointerEvent.MouseId, screen, Vector2.Zero, screen);
        Tell(hovered, h => h.OnPointerExit(e));
        hovered = now;
        Tell(hovered, h => h.OnPointerEnter(e));
    }

    void Down(int id, Vector2 screen)
    {
        var target = TargetAt(screen);
        presses[id] = new Press { Target = target, Start = screen, Last = screen };
        if (target?.GetComponent<TextField>() == null) Focus(null);
        var e = new PointerEvent(id, screen, Vector2.Zero, screen);
        Tell(target, h => h.OnPointerDown(e));
    }

    void Drag(int id, Vector2 screen)
    {
        if (!presses.TryGetValue(id, out var press) || screen == press.Last) return;
        var e = new PointerEvent(id, screen, screen - press.Last, press.Start);
        press.Last = screen;
        if (press.Dragging == null && press.Target?.GetComponent<Slider>() == null && Vector2.Distance(screen, press.Start) > DragThreshold)
        {
            press.Dragging = (press.Target ?? TargetAt(press.Start))?.GetComponentInParent<ScrollList>()
                             ?? Raycast(press.Start)?.GameObject.GetComponentInParent<ScrollList>();
            if (press.Dragging != null)
            {
                var up = e;
                Tell(press.Target, h => h.OnPointerUp(up));
                press.Target = null;
                press.Dragging.OnDrag(e with { Delta = screen - press.Start });
                return;
            }
        }
        if (press.Dragging != null) { press.Dragging.OnDrag(e); return; }
        Tell(press.Target, h => h.OnDrag(e));
    }

    void Up(int id, Vector2 screen)
    {
        if (!presses.Remove(id, out var press)) return;
        var e = new PointerEvent(id, screen, screen - press.Last, press.Start);
        Tell(press.Target, h => h.OnPointerUp(e));
        if (press.Target != null && TargetAt(screen) == press.Target) Tell(press.Target, h => h.OnPointerClick(e));
    }
}
