namespace Gravelmortis.Rendering;

/// <summary>
/// The lighting shaders of one way of drawing (one object at a time, or many instances): lit at the
/// vertices (smooth, or flat for the eight-corner box), lit per pixel, and lit per pixel under the sun's
/// shadows (built when shadows first show). <see cref="BatchKey.PerPixel"/> and <see cref="BatchKey.FlatShaded"/> pick.
/// </summary>
public sealed class SurfaceShaders : IDisposable
{
    readonly string name;
    readonly string pixelVertex;
    readonly string? instanceAttribute;
    readonly LitShaders vertexLit;
    readonly LitShaders flatLit;
    readonly LitShaders pixelLit;
    LitShaders? shadowed;
    bool shadowedUnavailable;

    SurfaceShaders(string name, string pixelVertex, string? instanceAttribute, LitShaders vertexLit, LitShaders flatLit, LitShaders pixelLit)
    {
        this.flatLit = flatLit;
        this.name = name;
        this.pixelVertex = pixelVertex;
        this.instanceAttribute = instanceAttribute;
        this.vertexLit = vertexLit;
        this.pixelLit = pixelLit;
    }

    /// <summary>Null (the driver's message logged) when either way of lighting fails to build.</summary>
    public static SurfaceShaders? Load(string name, bool instanced)
    {
        var attribute = instanced ? "instanceTransform" : null;
        var pixelVertex = instanced ? ShaderSources.InstancedVertex : ShaderSources.ObjectVertex;
        var vertexLit = LitShaders.Load(name, lights => ShaderSources.VertexLitVertex(lights, instanced), _ => ShaderSources.VertexLitFragment(flat: false), attribute);
        var flatLit = LitShaders.Load(name + " flat", lights => ShaderSources.VertexLitVertex(lights, instanced, flat: true), _ => ShaderSources.VertexLitFragment(flat: true), attribute);
        var pixelLit = LitShaders.Load(name, _ => pixelVertex, lights => ShaderSources.PixelLitFragment(lights, shadows: false), attribute);
        if (vertexLit != null && flatLit != null && pixelLit != null) return new SurfaceShaders(name, pixelVertex, attribute, vertexLit, flatLit, pixelLit);
        vertexLit?.Dispose();
        flatLit?.Dispose();
        pixelLit?.Dispose();
        return null;
    }

    /// <summary>The shader for a batch under this many lights, with or without the sun's shadow map this frame.</summary>
    public SceneShader For(in BatchKey key, int lights, bool shadows)
    {
        if (!key.PerPixel) return (key.FlatShaded ? flatLit : vertexLit).For(lights);
        if (shadows && key.ReceivesShadows && Shadowed() is { } withShadows) return withShadows.For(lights);
        return pixelLit.For(lights);
    }

    LitShaders? Shadowed()
    {
        if (shadowed != null || shadowedUnavailable) return shadowed;
        shadowed = LitShaders.Load(name + " shadowed", _ => pixelVertex, lights => ShaderSources.PixelLitFragment(lights, shadows: true), instanceAttribute);
        shadowedUnavailable = shadowed == null;
        return shadowed;
    }

    public void Dispose()
    {
        vertexLit.Dispose();
        flatLit.Dispose();
        pixelLit.Dispose();
        shadowed?.Dispose();
    }
}
