using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Bench;

/// <summary>
/// A living horde: 200 bodies of sixteen kinematic parts that walk and swing every frame among 3,000
/// pieces of scenery, with eight soldiers' aim rays per frame. One op is one 60 Hz frame (physics steps
/// included when due); the parts' own animation is part of the cost.
/// </summary>
[MemoryDiagnoser]
[IterationCount(10)]
[WarmupCount(3)]
public class PhysicsHordeBench
{
    HeadlessRunner run = null!;
    readonly List<Rigidbody[]> horde = new();
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        run = HeadlessRunner.Fresh(seed: 5);
        var ground = SceneObject.Create("Ground", null, new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(200, 1, 200));
        for (var i = 0; i < 3000; i++)
            SceneObject.Create("Scenery", null, new Vector3(i % 100 * 2f - 100f, 0.5f, i / 100 * 2f + 30f)).AddComponent<BoxCollider>();
        for (var r = 0; r < 200; r++)
        {
            var parts = Ragdoll.Build(new Vector3(r % 20 * 3f - 30f, 1.2f, r / 20 * 3f - 15f), MathX.Euler(0, r * 37f, 0));
            foreach (var p in parts) { p.GameObject.Layer = Layers.Water; p.IsKinematic = true; }
            horde.Add(parts);
        }
        run.Frames(10);
    }

    [Benchmark]
    public int Frame()
    {
        frame++;
        var swing = MathF.Sin(frame * 0.2f) * 0.4f;
        foreach (var parts in horde)
        {
            parts[0].Transform.Parent!.Position += new Vector3(0, 0, 0.02f);
            for (var i = 4; i < parts.Length; i++) parts[i].Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, swing, 0);
        }
        var hits = 0;
        for (var s = 0; s < 8; s++)
            if (Physics.Raycast(new Vector3(s * 4f - 16f, 1.5f, -40f), Vector3.UnitZ, out _, 70f)) hits++;
        run.Frame();
        return hits;
    }
}
