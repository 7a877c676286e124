using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gravelmortis.Game.Hud;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Bench;

/// <summary>
/// One pass of the sweep radar's worker over the zombie marker cap: it runs about a thousand passes a
/// second off the main thread, so a pass must stay far below a millisecond and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HudBench
{
    const int Zombies = 400;
    readonly Vector3[] zombies = new Vector3[Zombies];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(3);
        for (var i = 0; i < Zombies; i++) zombies[i] = new Vector3(random.Next(-60, 60), 0, random.Next(-60, 60));
    }

    [Benchmark]
    public float SweepWorkerPass()
    {
        var sum = 0f;
        foreach (var zombie in zombies) sum += radarProcessing.Contribution(MathX.Forward, Vector3.Zero, zombie, out _);
        return sum;
    }
}
