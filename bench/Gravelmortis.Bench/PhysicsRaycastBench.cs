/*
 * Compares the physics raycast with a linear scan over the same colliders and the same precomputed
 * rays. Setup fills both shared collections from one seeded generator and runs a frame before any
 * ray is cast. Both benchmarks count the rays that hit something within Range, so their results
 * can be checked against each other. The scan finds its distances with RaySphere and RayBox, which
 * report a miss as infinity.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Bench;

/// <summary>
/// One bullet ray against a street of 3,000 colliders (boxes and spheres over 200 m × 200 m), through the
/// physics layer's tree, against a brute-force reference that tests every collider in turn.
/// </summary>
[MemoryDiagnoser]
public class PhysicsRaycastBench
{
    const int ColliderCount = 3000;
    const int RayCount = 256;

    readonly List<Collider> colliders = new();
    (Vector3 Origin, Vector3 Direction)[] rays = [];

    [Params(50f, 300f)]
    public float Range { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var run = HeadlessRunner.Fresh(seed: 7);
        var random = new Random(7);
        for (var i = 0; i < ColliderCount; i++)
        {
            var position = new Vector3(random.NextSingle() * 200f - 100f, random.NextSingle() * 4f, random.NextSingle() * 200f - 100f);
            var obj = SceneObject.Create("Thing" + i, null, position, MathX.Euler(0, random.NextSingle() * 360f, 0));
            // Every third collider is a sphere, giving 1,000 spheres and 2,000 boxes.
            colliders.Add(i % 3 == 0
                ? obj.AddComponent<SphereCollider>(c => c.Radius = 0.3f + random.NextSingle())
                : obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f + random.NextSingle() * 3f, 0.5f + random.NextSingle() * 3f, 0.5f + random.NextSingle() * 3f)));
        }
        rays = new (Vector3, Vector3)[RayCount];
        for (var i = 0; i < RayCount; i++)
        {
            var origin = new Vector3(random.NextSingle() * 200f - 100f, 1.5f, random.NextSingle() * 200f - 100f);
            var angle = random.NextSingle() * MathF.Tau;
            // The y part lies within ±0.1, so rays run nearly level, and the vector is slightly
            // longer than one.
            rays[i] = (origin, new Vector3(MathF.Cos(angle), (random.NextSingle() - 0.5f) * 0.2f, MathF.Sin(angle)));
        }
        run.Frame();
    }

    /// <summary>
    /// One invocation casts all 256 rays, and the reported time is divided by that number to give
    /// the cost per ray.
    /// </summary>
    [Benchmark(OperationsPerInvoke = RayCount)]
    public int Tree()
    {
        var hits = 0;
        foreach (var (origin, direction) in rays)
            if (Physics.Raycast(origin, direction, out _, Range)) hits++;
        return hits;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RayCount)]
    public int BruteForce()
    {
        var hits = 0;
        foreach (var (origin, direction) in rays)
        {
            // The sphere and box tests return distances in metres only for a unit direction.
            var dir = Vector3.Normalize(direction);
            // Starting at Range makes it the cut-off: a collider must be strictly nearer to count.
            var nearest = Range;
            foreach (var c in colliders)
            {
                var d = c switch
                {
                    SphereCollider s => RaySphere(origin, dir, s.Transform.Position, s.Radius),
                    BoxCollider b => RayBox(origin, dir, b.Transform, b.Size * 0.5f),
                    _ => float.PositiveInfinity,
                };
                if (d < nearest) nearest = d;
            }
            if (nearest < Range) hits++;
        }
        return hits;
    }

    /// <summary>
    /// Solves the ray-sphere quadratic for the entry point. With the centre 5 m straight ahead and
    /// radius 1, b = -5, c = 24 and disc = 1, so t = 5 - 1 = 4.
    /// </summary>
    static float RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, dir);
        var c = m.LengthSquared() - radius * radius;
        // The origin is outside the sphere and the ray points away from it, so the square root can
        // be skipped.
        if (c > 0f && b > 0f) return float.PositiveInfinity;
        var disc = b * b - c;
        if (disc < 0f) return float.PositiveInfinity;
        var t = -b - MathF.Sqrt(disc);
        // An origin inside the sphere gives a negative entry distance, which counts as a miss.
        return t > 0f ? t : float.PositiveInfinity;
    }

    // Slab test in the box's own frame.
    static float RayBox(Vector3 origin, Vector3 dir, Transform box, Vector3 half)
    {
        // Rotating the ray into the box's frame keeps lengths, so distances found there hold in
        // the world too.
        var inverse = Quaternion.Inverse(box.Rotation);
        var o = Vector3.Transform(origin - box.Position, inverse);
        var d = Vector3.Transform(dir, inverse);
        float tMin = 0f, tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            // A ray parallel to this pair of faces would divide by almost zero; it misses if it
            // starts outside them, and otherwise this axis sets no limit.
            if (MathF.Abs(da) < 1e-8f)
            {
                if (MathF.Abs(oa) > ha) return float.PositiveInfinity;
                continue;
            }
            // Distances to the two faces: with oa = -5, ha = 1 and da = 1 they are 4 and 6. A
            // negative da reverses them, hence the swap.
            var t1 = (-ha - oa) / da; var t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1); tMax = MathF.Min(tMax, t2);
            // The spans of the axes no longer overlap, so the ray leaves one slab before it enters
            // another.
            if (tMin > tMax) return float.PositiveInfinity;
        }
        // tMin stays 0 when the ray starts inside the box, which is a miss here as it is for
        // spheres.
        return tMin > 0f ? tMin : float.PositiveInfinity;
    }
}
