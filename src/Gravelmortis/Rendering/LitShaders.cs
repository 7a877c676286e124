namespace Gravelmortis.Rendering;

/// <summary>
/// One lighting shader compiled once for each light count of <see cref="ShaderSources.LightVariants"/>:
/// a frame draws with the smallest that holds its lights.
/// </summary>
public sealed class LitShaders : IDisposable
{
    readonly SceneShader[] variants;

    LitShaders(SceneShader[] variants) => this.variants = variants;

    /// <summary>Null (the driver's message logged) when any variant fails to build.</summary>
    public static LitShaders? Load(string name, Func<int, string> vertex, Func<int, string> fragment, string? instanceAttribute = null)
    {
        var built = new List<SceneShader>();
        foreach (var lights in ShaderSources.LightVariants)
        {
            var shader = SceneShader.Load(name, vertex(lights), fragment(lights), instanceAttribute, lights);
            if (shader == null)
            {
                foreach (var b in built) b.Dispose();
                return null;
            }
            built.Add(shader);
        }
        return new LitShaders(built.ToArray());
    }

    /// <summary>The variant for this many lights (at most <see cref="ShaderSources.MaxLights"/>).</summary>
    public SceneShader For(int lights)
    {
        foreach (var v in variants)
            if (v.Lights >= lights) return v;
        throw new ArgumentOutOfRangeException(nameof(lights), lights, "more lights than the shaders hold");
    }

    public void Dispose()
    {
        foreach (var v in variants) v.Dispose();
    }
}
