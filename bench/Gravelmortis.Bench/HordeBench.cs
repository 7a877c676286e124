using BenchmarkDotNet.Attributes;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Bench;

/// <summary>
/// A headless horde of 200 zombies chasing 8 soldiers in a level zone: the cost of one simulated frame
/// (1/60 s), and over all measured frames the frames simulated per wall-clock second with the frame-time
/// median and 99th percentile (printed when the suite ends).
/// </summary>
[MemoryDiagnoser]
[IterationCount(10)]
[WarmupCount(2)]
[InvocationCount(60)]
public class HordeBench
{
    HordeScene horde = null!;
    readonly FrameStats frames = new();

    [GlobalSetup]
    public void Setup() => horde = new HordeScene();

    [Benchmark]
    public void Frame()
    {
        frames.BeginFrame();
        horde.Run.Frame();
        frames.EndFrame();
    }

    [GlobalCleanup]
    public void Report()
    {
        var alive = SceneObject.FindObjectsOfType<ZombieManager>().Count(z => !z.isDead);
        var median = frames.Percentile(50);
        Console.WriteLine($"horde: {frames.Count} frames, {1000.0 / median:F0} frames/s at the median frame, " +
                          $"p50 {median:F2} ms, p99 {frames.Percentile(99):F2} ms, {alive} zombies alive");
    }
}
