using BenchmarkDotNet.Attributes;
using Gravelmortis.Game;
using Gravelmortis.Game.Content;
using Gravelmortis.Game.Content.Showcase;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Rendering;

namespace Gravelmortis.Bench;

/// <summary>
/// The renderer's work on the main thread before it talks to the GPU, for the horde demo street
/// (200 walking figures of sixteen primitives among some 1,500 primitives of scenery): culling,
/// far boxes and batching of one frame, and a whole headless frame of the walking horde for scale.
/// </summary>
[MemoryDiagnoser]
public class RenderVisibleSetBench
{
    HeadlessRunner run = null!;
    Camera camera = null!;
    RenderRegistry registry = null!;
    readonly VisibleSet visible = new();

    [GlobalSetup]
    public void Setup()
    {
        run = GameWorld.StartHeadless();
        GameContent.Register(new GameStartOptions(Briefing: false));
        run.Engine.Scenes.LoadNow(HordeDemo.DayScene);
        run.Frames(3);
        camera = Camera.Main ?? throw new InvalidOperationException("the horde demo has no camera");
        registry = RenderRegistry.Of(run.Engine);
    }

    [Benchmark]
    public int CollectVisible()
    {
        visible.Collect(camera, registry.Renderers, ViewProjection.Of(camera, (float)Screen.Width / Screen.Height));
        return visible.Batches.Count;
    }

    [Benchmark]
    public void HordeFrameHeadless() => run.Frame();
}
