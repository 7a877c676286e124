using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Bench;

/// <summary>
/// 200 ragdolls of sixteen bodies (a horde killed at once) on open ground: one physics step while they
/// tumble just after the fall begins, and one step once they have settled and been put to sleep.
/// </summary>
[MemoryDiagnoser]
[IterationCount(10)]
[WarmupCount(3)]
[InvocationCount(50)]
public class PhysicsRagdollBench
{
    const int Ragdolls = 200;
    HeadlessRunner run = null!;
    readonly List<Rigidbody[]> bodies = new();

    /// <summary>Whether body parts collide with parts (their own and other corpses'), or only with the ground.</summary>
    [Params(true, false)]
    public bool PartsCollide { get; set; }

    [GlobalSetup(Target = nameof(Tumbling))]
    public void SetupTumbling() => Build();

    [GlobalSetup(Target = nameof(Settled))]
    public void SetupSettled()
    {
        Build();
        run.GameSeconds(8);
        foreach (var ragdoll in bodies) ragdoll[0].Sleep();
        run.GameSeconds(0.5);
    }

    /// <summary>Stands every body up again and lets it fall, so each iteration measures a second of tumbling.</summary>
    [IterationSetup(Target = nameof(Tumbling))]
    public void Drop()
    {
        foreach (var ragdoll in bodies)
        for (var i = 0; i < ragdoll.Length; i++)
        {
            ragdoll[i].IsKinematic = true;
            ragdoll[i].Transform.SetLocalPositionAndRotation(Ragdoll.Layout[i], Quaternion.Identity);
        }
        foreach (var ragdoll in bodies)
        foreach (var body in ragdoll) body.IsKinematic = false;
        run.GameSeconds(0.1);
    }

    /// <summary>One 0.02 s physics step while the horde falls.</summary>
    [Benchmark]
    public void Tumbling() => PhysicsWorld.Current.OnPhysicsStep(0.02f);

    /// <summary>One physics step with the corpses at rest.</summary>
    [Benchmark]
    public void Settled() => PhysicsWorld.Current.OnPhysicsStep(0.02f);

    static Vector3 Origin(int r) => new((r % 20) * 3f - 30f, 1.2f + (r % 3) * 0.3f, (r / 20) * 3f - 15f);

    void Build()
    {
        run = HeadlessRunner.Fresh(seed: 3);
        Physics.IgnoreLayerCollision(Layers.Water, Layers.Water, !PartsCollide);
        var ground = SceneObject.Create("Ground", null, new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(200, 1, 200));
        bodies.Clear();
        for (var r = 0; r < Ragdolls; r++) bodies.Add(Ragdoll.Build(Origin(r), MathX.Euler(20, r * 37f, 10)));
        run.Frame();
    }
}

/// <summary>A sixteen-part body: pelvis, two torso parts, head, and three parts per limb.</summary>
internal static class Ragdoll
{
    /// <summary>Where each part stands in the body, in build order.</summary>
    public static readonly List<Vector3> Layout = new();

    public static Rigidbody[] Build(Vector3 at, Quaternion facing)
    {
        var root = SceneObject.Create("Ragdoll", null, at, facing);
        var parts = new List<Rigidbody>();
        var hips = Part(root.Transform, null, "hips", Vector3.Zero, 0.15f, 0.3f, parts);
        var lowTorso = Part(root.Transform, hips, "lowTorso", new Vector3(0, 0.25f, 0), 0.14f, 0.3f, parts);
        var upTorso = Part(root.Transform, lowTorso, "upTorso", new Vector3(0, 0.5f, 0), 0.16f, 0.35f, parts);
        Part(root.Transform, upTorso, "head", new Vector3(0, 0.8f, 0), 0.11f, 0.25f, parts);
        foreach (var side in new[] { -1f, 1f })
        {
            var shoulder = Part(root.Transform, upTorso, "upperArm", new Vector3(side * 0.3f, 0.55f, 0), 0.06f, 0.3f, parts);
            var arm = Part(root.Transform, shoulder, "foreArm", new Vector3(side * 0.3f, 0.25f, 0), 0.05f, 0.28f, parts);
            Part(root.Transform, arm, "hand", new Vector3(side * 0.3f, 0.02f, 0), 0.05f, 0.12f, parts);
            var thigh = Part(root.Transform, hips, "thigh", new Vector3(side * 0.12f, -0.3f, 0), 0.08f, 0.42f, parts);
            var shin = Part(root.Transform, thigh, "shin", new Vector3(side * 0.12f, -0.72f, 0), 0.06f, 0.4f, parts);
            Part(root.Transform, shin, "foot", new Vector3(side * 0.12f, -0.98f, 0.05f), 0.05f, 0.15f, parts);
        }
        return parts.ToArray();
    }

    static Rigidbody Part(Transform root, Rigidbody? parent, string name, Vector3 local, float radius, float height, List<Rigidbody> parts)
    {
        if (Layout.Count < 16) Layout.Add(local);
        var obj = SceneObject.Create(name, root, local);
        obj.Layer = Layers.Water;
        obj.AddComponent<CapsuleCollider>(c => { c.Radius = radius; c.Height = height; });
        var body = obj.AddComponent<Rigidbody>(rb => { rb.Mass = 3f; rb.AngularDrag = 0.5f; rb.Drag = 0.1f; });
        if (parent != null)
            obj.AddComponent<CharacterJoint>(j => { j.ConnectedBody = parent; j.Anchor = new Vector3(0, height * 0.5f, 0); j.Axis = Vector3.UnitY; });
        parts.Add(body);
        return body;
    }
}
