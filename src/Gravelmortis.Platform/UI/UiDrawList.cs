namespace Gravelmortis.Platform.UI;

/// <summary>A graphic in drawing order, with the mask rectangle (canvas units) that clips it, if any.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, UiRect? Clip);

/// <summary>
/// The graphics of a canvas in the order they are drawn: depth first, an element before its children,
/// children in sibling order, so a later sibling covers an earlier one. Hidden objects, disabled
/// graphics and everything below a hidden window are left out. Drawing and hit testing share it.
/// </summary>
public static class UiDrawList
{
    public static List<UiDrawItem> Build(Canvas canvas) => Build(canvas, new List<UiDrawItem>());

    /// <summary>Fills <paramref name="list"/> (emptied first) so a caller that draws every frame allocates nothing.</summary>
    public static List<UiDrawItem> Build(Canvas canvas, List<UiDrawItem> list)
    {
        list.Clear();
        Walk(canvas.Transform, null, list);
        return list;
    }

    static void Walk(Runtime.Transform t, UiRect? clip, List<UiDrawItem> list)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf) return;
        if (obj.GetComponent<RectMask>() is { Enabled: true } && obj.GetComponent<RectTransform>() is { } rect)
            clip = clip is { } outer ? outer.Intersect(rect.CanvasRect) : rect.CanvasRect;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } g) list.Add(new UiDrawItem(g, clip));
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], clip, list);
    }
}
