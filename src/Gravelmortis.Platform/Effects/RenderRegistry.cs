using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Effects;

/// <summary>What the renderer draws this frame, kept up to date by the components as they are enabled and disabled.</summary>
public sealed class RenderRegistry : EngineSystem
{
    public HashSet<MeshRenderer> Renderers { get; } = new();
    public HashSet<Light> Lights { get; } = new();
    public HashSet<BlobShadow> Shadows { get; } = new();
    public HashSet<Camera> Cameras { get; } = new();

    public static RenderRegistry Of(Engine engine) => engine.GetOrAddSystem<RenderRegistry>();

    public override void OnSceneUnloading() => RenderSettings.Reset();
}
