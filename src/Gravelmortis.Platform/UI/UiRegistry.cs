using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.UI;

/// <summary>The canvases to draw and hit-test, in drawing order, and the text marks floating in the world.</summary>
public sealed class UiRegistry : EngineSystem
{
    public HashSet<Canvas> Canvases { get; } = new();
    public HashSet<FloatingText> FloatingTexts { get; } = new();

    public static UiRegistry Of(Engine engine) => engine.GetOrAddSystem<UiRegistry>();

    /// <summary>
    /// Root canvases from the bottom of the stack to the top, those in the world first, then the screen's,
    /// into a list the caller keeps (cleared first), so a frame makes no garbage.
    /// </summary>
    public void InDrawingOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in Canvases)
            if (c.IsRootCanvas && c.IsActiveAndEnabled) into.Add(c);
        into.Sort(DrawingOrder);
    }

    static readonly Comparison<Canvas> DrawingOrder = static (a, b) =>
    {
        var world = (a.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1).CompareTo(b.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1);
        if (world != 0) return world;
        var sorting = a.SortingOrder.CompareTo(b.SortingOrder);
        return sorting != 0 ? sorting : a.Order.CompareTo(b.Order);
    };
}
