/*
 * Measures two navigation costs over one seeded obstacle level: building and removing the grid,
 * and stepping a running chase. BuildLevel lays out the same ground and boxes in a fresh engine
 * for either benchmark, and SetupChase adds the grid, the moving targets and the agents. During
 * the chase each Circler moves its target every frame, while each Chaser re-aims its agent on a
 * repeating timer. The world is not reset between invocations, so each measured second continues
 * from the last.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Bench;

/// <summary>
/// A 200 m × 200 m zone with 300 buildings and crates: building its grid, and 200 agents that chase eight
/// moving targets and re-plan every half second, for one simulated second at 60 frames a second.
/// </summary>
[MemoryDiagnoser]
[IterationCount(10)]
[WarmupCount(2)]
public class NavigationBench
{
    const int AgentCount = 200;
    const int TargetCount = 8;
    static readonly Bounds Zone = new(new Vector3(0, 5, 0), new Vector3(200, 20, 200));

    HeadlessRunner run = null!;

    sealed class Chaser : Component
    {
        public Transform[] Targets = [];
        public NavMeshAgent Agent = null!;

        protected override void Start()
        {
            Agent = GetComponent<NavMeshAgent>()!;
            // Staggered, so the re-plans spread over the frames as a real horde's would.
            InvokeRepeating(nameof(Replan), Rng.Range(0f, 0.5f), 0.5f);
        }

        public void Replan()
        {
            // Picks by straight-line distance, not path length. The first target seeds the search,
            // so the array must not be empty, and a tie keeps the earlier target.
            var nearest = Targets[0].Position;
            foreach (var t in Targets)
                if (Vector3.DistanceSquared(t.Position, Transform.Position) < Vector3.DistanceSquared(nearest, Transform.Position)) nearest = t.Position;
            if (Agent.IsOnNavMesh) Agent.SetDestination(nearest);
        }
    }

    sealed class Circler : Component
    {
        public float Phase;
        protected override void Update()
        {
            // The phase grows 0.1 rad a second, and the 1.3 factor on z turns the circle into a
            // weaving curve within 70 m of the origin on each axis.
            Phase += Time.deltaTime * 0.1f;
            Transform.Position = new Vector3(MathF.Cos(Phase) * 70f, 0f, MathF.Sin(Phase * 1.3f) * 70f);
        }
    }

    [GlobalSetup(Target = nameof(BuildZone))]
    public void SetupBuild() => BuildLevel();

    [GlobalSetup(Target = nameof(ChaseOneSecond))]
    public void SetupChase()
    {
        BuildLevel();
        NavMesh.Build(Zone);
        var targets = new Transform[TargetCount];
        for (var i = 0; i < TargetCount; i++)
            targets[i] = SceneObject.Create("Target" + i, null, Vector3.Zero).AddComponent<Circler>(c => c.Phase = i * 0.8f).Transform;
        var random = new Random(5);
        // Only a point that lands on the grid advances the count; a rejected one is drawn again,
        // so the loop ends with exactly 200 agents.
        for (var placed = 0; placed < AgentCount;)
        {
            var p = new Vector3(random.NextSingle() * 190f - 95f, 0f, random.NextSingle() * 190f - 95f);
            if (!NavMesh.SamplePosition(p, out var hit, 2f)) continue;
            var obj = SceneObject.Create("Zombie" + placed, null, hit.Position);
            obj.AddComponent<NavMeshAgent>(a => { a.Speed = 3.5f; a.Acceleration = 20f; a.AngularSpeed = 60f; a.StoppingDistance = 0.3f; });
            obj.AddComponent<Chaser>(c => c.Targets = targets);
            placed++;
        }
        // Longer than the greatest first delay of 0.5 s, so agents are already chasing when
        // measurement begins.
        run.GameSeconds(1);
    }

    [Benchmark]
    public NavMeshData BuildZone()
    {
        var data = NavMesh.Build(Zone);
        data.Remove();
        return data;
    }

    /// <summary>One simulated second: 60 frames of 200 agents steering, 400 re-plans.</summary>
    [Benchmark]
    public void ChaseOneSecond() => run.Frames(60);

    void BuildLevel()
    {
        run = HeadlessRunner.Fresh(seed: 11);
        var ground = SceneObject.Create("Ground", null, new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(200, 1, 200));
        var random = new Random(11);
        for (var i = 0; i < 300; i++)
        {
            // The first 60 are buildings 6 to 16 m wide, the other 240 crates 1 to 2 m wide. The
            // centre is lifted by half the height to stand on the ground's top at y = 0: an 8 m
            // building sits at y = 4.
            var size = i < 60 ? new Vector3(6 + random.NextSingle() * 10, 8, 6 + random.NextSingle() * 10) : new Vector3(1 + random.NextSingle(), 1.2f, 1 + random.NextSingle());
            var at = new Vector3(random.NextSingle() * 190f - 95f, size.Y / 2f, random.NextSingle() * 190f - 95f);
            var obj = SceneObject.Create(i < 60 ? "Building" : "Crate", null, at, MathX.Euler(0, random.NextSingle() * 90f, 0));
            obj.AddComponent<BoxCollider>(c => c.Size = size);
        }
        run.Frame();
    }
}
