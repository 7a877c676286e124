using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.UI;

/// <summary>The canvases to draw and hit-test, in drawing order, and the text marks floating in the world.</summary>
public sealed class UiRegistry : EngineSystem
{
    public HashSet<Canvas> Canvases { get; } = new();
    public HashSet<FloatingText> FloatingTexts { get; } = new();

    public static UiRegistry Of(Engine engine) => engine.GetOrAddSystem<UiRegistry>();

    /// <summary>Root canvases from the bottom of the stack to the top: those in the world first, then the screen's.</summary>
    public IEnumerable<Canvas> InDrawingOrder() =>
        Canvases.Where(c => c.IsRootCanvas && c.IsActiveAndEnabled)
            .OrderBy(c => c.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1).ThenBy(c => c.SortingOrder).ThenBy(c => c.Order);
}
