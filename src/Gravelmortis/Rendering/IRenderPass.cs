namespace Gravelmortis.Rendering;

/// <summary>
/// One pass of the window's frame: the 3D scene, effects, the UI overlay. Passes draw in order of
/// <see cref="Order"/> between the window's begin and end of drawing, reading the scene only.
/// </summary>
public interface IRenderPass : IDisposable
{
    /// <summary>Lower draws first: 0 the scene, 100 effects, 200 the UI overlay.</summary>
    int Order { get; }
    void Draw();
}
