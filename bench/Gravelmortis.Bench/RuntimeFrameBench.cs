using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Bench;

/// <summary>
/// The runtime's own cost per frame for a horde-sized scene: 200 bodies of sixteen parts, each body with
/// a per-frame component that moves its parts and a routine that waits on game time.
/// </summary>
[MemoryDiagnoser]
public class RuntimeFrameBench
{
    sealed class Shuffler : Component
    {
        public Transform[] Parts = [];
        float phase;

        protected override void Start() => StartRoutine(Breathe());

        protected override void Update()
        {
            phase += Time.deltaTime;
            for (var i = 0; i < Parts.Length; i++)
                Parts[i].LocalRotation = Quaternion.CreateFromYawPitchRoll(0, MathF.Sin(phase + i) * 0.3f, 0);
            Transform.Position += Transform.Forward * Time.deltaTime;
        }

        IEnumerator Breathe()
        {
            var wait = new WaitSeconds(0.5f);
            while (true) yield return wait;
        }
    }

    HeadlessRunner run = null!;
    Transform[] allParts = [];

    [GlobalSetup]
    public void Setup()
    {
        run = HeadlessRunner.Fresh();
        var parts = new List<Transform>();
        for (var b = 0; b < 200; b++)
        {
            var body = new SceneObject("body" + b);
            body.Transform.Position = new Vector3(b % 20, 0, b / 20);
            var bodyParts = new Transform[16];
            for (var p = 0; p < 16; p++)
            {
                bodyParts[p] = new SceneObject("part" + p, p == 0 ? body.Transform : bodyParts[p / 2]).Transform;
                bodyParts[p].LocalPosition = new Vector3(0, 0.1f * p, 0);
            }
            parts.AddRange(bodyParts);
            body.AddComponent<Shuffler>(s => s.Parts = bodyParts);
        }
        allParts = parts.ToArray();
        run.Frames(3);
    }

    /// <summary>One frame plus reading every part's world matrix, as the renderer does.</summary>
    [Benchmark]
    public float FrameAndWorldMatrices()
    {
        run.Frame();
        var sum = 0f;
        foreach (var t in allParts) sum += t.LocalToWorldMatrix.M41;
        return sum;
    }
}
