/*
 * Builds small scenes out of boxes, bakes a navigation mesh over them and checks both the paths it
 * plans and the agents that walk them. Path tests ask NavMesh directly; agent tests set a
 * destination and step the runner, reading the position as they go. The mesh is static state, so
 * each test makes a fresh scene and builds again, always after placing its boxes. Obstacles and
 * off-mesh links are added to a finished mesh without another build.
 */
using System.Numerics;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Xunit;
using static Gravelmortis.Platform.Tests.Physics.PhysicsScene;

namespace Gravelmortis.Platform.Tests.Navigation;

public class NavigationTests
{
    /// <summary>
    /// Centre and size: x and z run from -20 to 20, y from -3 to 7.
    /// </summary>
    static readonly Bounds Zone = new(new Vector3(0, 2, 0), new Vector3(40, 10, 40));

    /// <summary>Flat ground with a wall across the middle (x -8..8 at z 0) that an agent must walk round.</summary>
    static HeadlessRunner WallScene()
    {
        var run = Fresh();
        Ground();
        Box("Wall", new Vector3(0, 1.5f, 0), new Vector3(16, 3, 1));
        // Must follow the boxes, because the mesh is made from what stands in the scene at this
        // moment.
        NavMesh.Build(Zone);
        return run;
    }

    static NavMeshAgent Agent(Vector3 at, float speed = 4f)
    {
        var obj = SceneObject.Create("Walker", null, at);
        // Quick acceleration and turning keep the walks short. A speed of 0 gives an agent that
        // plans but does not move itself.
        return obj.AddComponent<NavMeshAgent>(a => { a.Speed = speed; a.Acceleration = 20f; a.AngularSpeed = 360f; });
    }

    /// <summary>Steps frames and records where the agent went.</summary>
    static List<Vector3> Follow(HeadlessRunner run, NavMeshAgent agent, float seconds)
    {
        var trail = new List<Vector3>();
        // Each step runs the whole scene, so every agent moves although only one is recorded.
        for (var t = 0f; t < seconds; t += run.Step) { run.Frame(); trail.Add(agent.Transform.Position); }
        return trail;
    }

    [Fact]
    public void An_agent_walks_around_a_wall_to_its_destination()
    {
        var run = WallScene();
        var agent = Agent(new Vector3(0, 0, -5));
        // A frame runs before the first order, because SetDestination throws for an agent that is
        // not on the mesh.
        run.Frame();
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);

        var trail = Follow(run, agent, 12f);

        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 5)) < 0.3f, "ended at " + agent.Transform.Position);
        // It went round an end of the wall, never through it, keeping its distance.
        Assert.Contains(trail, p => MathF.Abs(p.X) > 8.2f);
        // The wall reaches x 8 and z 0.5, so this zone adds 0.3 on each side: entering it would
        // mean cutting the corner or passing through.
        Assert.DoesNotContain(trail, p => MathF.Abs(p.X) < 8.3f && MathF.Abs(p.Z) < 0.8f);
        Assert.Equal(0f, agent.RemainingDistance, 1);
    }

    [Theory]
    [InlineData(0f)]      // between two rows of cell centres (cells of 0.5 from z -20)
    [InlineData(0.25f)]   // on a row of centres
    [InlineData(0.1f)]
    public void A_wall_thinner_than_a_cell_blocks_wherever_it_stands_on_the_grid(float z)
    {
        Fresh();
        Ground();
        // At z 0 the wall covers -0.15 to 0.15 and misses the nearest cell centres at -0.25 and
        // 0.25, so testing centres alone would let a path through. At 0.25 it covers a row of
        // centres.
        Box("ThinWall", new Vector3(0, 1.5f, z), new Vector3(16, 3, 0.3f));
        NavMesh.Build(Zone);

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Contains(path.Corners, c => MathF.Abs(c.X) > 8f);
        // The reach of 0.1 is kept short so that open ground beside the wall cannot answer for it.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, z), out _, 0.1f), "the wall's own ground is walkable");
    }

    [Fact]
    public void An_agent_crosses_an_off_mesh_link_over_a_gap()
    {
        var run = Fresh();
        // The slabs end at z -2 and start at z 2, with their tops at y 0. The link ends at -1.5
        // and 1.5 hang half a metre out over the gap, so they have to be matched to the nearest
        // mesh.
        Box("Near", new Vector3(0, -0.5f, -6), new Vector3(10, 1, 8));
        Box("Far", new Vector3(0, -0.5f, 6), new Vector3(10, 1, 8));
        var start = SceneObject.Create("LinkStart", null, new Vector3(0, 0, -1.5f));
        var end = SceneObject.Create("LinkEnd", null, new Vector3(0, 0, 1.5f));
        NavMesh.Build(Zone);
        var agent = Agent(new Vector3(2, 0, -6));
        run.Frame();
        // Without the link the two slabs are separate, so the best plan stops at the near edge.
        Assert.Equal(NavMeshPathStatus.PathPartial, PathTo(agent, new Vector3(0, 0, 6)));

        SceneObject.Create("Gap", null, Vector3.Zero).AddComponent<OffMeshLink>(l => { l.StartTransform = start.Transform; l.EndTransform = end.Transform; });
        Assert.Equal(NavMeshPathStatus.PathComplete, PathTo(agent, new Vector3(0, 0, 6)));
        var sawLink = false;
        // Stops at the first frame on the link, since the flag is true only while crossing; the
        // next six seconds finish the walk.
        for (var t = 0f; t < 10f && !sawLink; t += run.Step) { run.Frame(); sawLink |= agent.IsOnOffMeshLink; }
        Follow(run, agent, 6f);

        Assert.True(sawLink);
        Assert.False(agent.IsOnOffMeshLink);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 6)) < 0.3f, "ended at " + agent.Transform.Position);
    }

    /// <summary>
    /// Reads the status straight after the order, so it relies on the path being planned within the
    /// call.
    /// </summary>
    static NavMeshPathStatus PathTo(NavMeshAgent agent, Vector3 target)
    {
        agent.SetDestination(target);
        return agent.PathStatus;
    }

    [Theory]
    [InlineData(5f, 0.5f, -5f, 1f, true, 0.5f)]    // straight above the ground
    [InlineData(0f, 0f, 0.6f, 1f, true, 0.35f)]    // inside the wall's clearance, nearest open ground is beside it
    [InlineData(0f, 0f, 0.6f, 0.2f, false, 0f)]    // ... but not within 0.2 m
    [InlineData(30f, 0f, 0f, 5f, false, 0f)]       // off the zone
    [InlineData(22f, 0f, 0f, 5f, true, 2.25f)]       // off the zone, the edge within reach
    public void SamplePosition_succeeds_within_its_distance_and_fails_beyond(float x, float y, float z, float max, bool found, float distance)
    {
        // The point at x 22 is 2.25 from x 19.75, the centre of the last 0.5 cell inside the zone.
        // The point at z 0.6 is 0.1 from the wall's face, too close for an agent, and open ground
        // is about 0.35 away: found within 1, not within 0.2.
        WallScene();
        Assert.Equal(found, NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, max, NavMesh.AllAreas));
        if (!found) return;
        Assert.True(hit.Hit);
        // The tolerance covers the grid, whose cells are half a metre wide.
        Assert.InRange(hit.Distance, distance - 0.4f, distance + 0.4f);
        Assert.True(hit.Distance <= max);
        Assert.Equal(0f, hit.Position.Y, 2);
    }

    [Fact]
    public void A_carving_obstacle_is_planned_around_and_can_be_removed()
    {
        var run = Fresh();
        Ground();
        NavMesh.Build(Zone);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path));
        // Two corners, start and end, mean a straight line.
        Assert.Equal(2, path.CornerCount);

        // Added after the build, so the plan must take it in without baking again. It is 4 wide,
        // so a way round has a corner beyond x 2.
        var crate = SceneObject.Create("Crate", null, Vector3.Zero).AddComponent<NavMeshObstacle>(o => { o.Shape = NavMeshObstacleShape.Box; o.Size = new Vector3(4, 2, 1); });
        NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path);
        Assert.True(path.CornerCount > 2);
        Assert.Contains(path.Corners, c => MathF.Abs(c.X) > 2f);

        Component.Destroy(crate);
        // The removal needs a frame to take effect before the straight line can return.
        run.Frame();
        NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path);
        Assert.Equal(2, path.CornerCount);
    }

    [Fact]
    public void A_planner_only_agent_follows_its_object_and_points_along_the_path()
    {
        var run = WallScene();
        var agent = Agent(new Vector3(0, 0, -5), speed: 0f);
        run.Frame();
        agent.SetDestination(new Vector3(0, 0, 5));
        // Not the destination but the next corner of the path, which here lies past an end of the
        // wall.
        var firstCorner = agent.SteeringTarget;
        Assert.True(MathF.Abs(firstCorner.X) > 8f, "steers for an end of the wall: " + firstCorner);

        run.Frames(10);
        // Exact equality holds because an agent with speed 0 must not touch the transform at all.
        Assert.Equal(new Vector3(0, 0, -5), agent.Transform.Position);

        // Root motion carries the body to the corner; the agent goes with it and steers for the next one.
        agent.Transform.Position = new Vector3(firstCorner.X, 0, firstCorner.Z);
        // NextPosition catches up with the moved object during these frames, and the reached
        // corner is dropped from the path.
        run.Frames(2);
        Assert.Equal(firstCorner.X, agent.NextPosition.X, 1);
        Assert.NotEqual(firstCorner, agent.SteeringTarget);
    }

    [Fact]
    public void An_unreachable_target_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        Fresh();
        Ground();
        // A closed pen: the inside cannot be reached from outside.
        Box("North", new Vector3(0, 1, 3), new Vector3(6, 2, 0.5f));
        Box("South", new Vector3(0, 1, -3), new Vector3(6, 2, 0.5f));
        Box("East", new Vector3(3, 1, 0), new Vector3(0.5f, 2, 6));
        Box("West", new Vector3(-3, 1, 0), new Vector3(0.5f, 2, 6));
        NavMesh.Build(Zone);
        var path = new NavMeshPath();

        // Still true for a target that cannot be reached: a partial path counts as a result, so
        // callers must look at Status.
        Assert.True(NavMesh.CalculatePath(new Vector3(10, 0, 0), Vector3.Zero, NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The pen's outer faces are 3.25 from the centre, so the path ends just outside one of
        // them.
        Assert.InRange(Vector3.Distance(path.Corners[^1], Vector3.Zero), 3f, 4.5f);
    }

    [Fact]
    public void Calls_on_a_disabled_agent_raise_the_error_callers_catch()
    {
        var run = WallScene();
        var agent = Agent(new Vector3(0, 0, -5));
        run.Frame();
        agent.Enabled = false;

        // Orders and path queries throw on a disabled agent, even the IsStopped setter, while
        // IsOnNavMesh and Warp just answer false.
        Assert.Throws<InvalidOperationException>(() => agent.SetDestination(Vector3.Zero));
        Assert.Throws<InvalidOperationException>(() => agent.IsStopped = true);
        Assert.Throws<InvalidOperationException>(() => _ = agent.RemainingDistance);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.Warp(Vector3.Zero));

        // Enabled but 50 m above the ground, too far to join the mesh, so it throws like a
        // disabled one.
        var stray = Agent(new Vector3(0, 50, 0));
        run.Frame();
        Assert.False(stray.IsOnNavMesh);
        Assert.Throws<InvalidOperationException>(() => stray.SetDestination(Vector3.Zero));
    }

    [Fact]
    public void Stopping_and_braking_end_the_walk_short_of_the_target()
    {
        var run = WallScene();
        var agent = Agent(new Vector3(-5, 0, -5));
        agent.StoppingDistance = 2f;
        run.Frame();
        agent.SetDestination(new Vector3(5, 0, -5));
        Follow(run, agent, 6f);
        // The walk ends 2 m short, give or take 0.3 for braking.
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(5, 0, -5)), 1.7f, 2.3f);

        agent.SetDestination(new Vector3(-5, 0, -5));
        // The stop comes after the new order and must win over it: the agent already stands still,
        // so its position may not change at all.
        agent.IsStopped = true;
        var before = agent.Transform.Position;
        Follow(run, agent, 1f);
        Assert.Equal(before, agent.Transform.Position);
    }

    [Fact]
    public void Walking_agents_sent_to_one_spot_do_not_stand_inside_each_other()
    {
        var run = WallScene();
        var pack = Enumerable.Range(0, 6).Select(i => Agent(new Vector3(-6 + i * 2, 0, -8))).ToArray();
        // Two radii make 0.8; the 0.6 asked for below allows a little overlap in the crush.
        foreach (var a in pack) a.Radius = 0.4f;
        run.Frame();
        foreach (var a in pack) a.SetDestination(new Vector3(0, 0, -4));

        Follow(run, pack[0], 6f);

        // Starting j after i checks each pair once and keeps an agent from being compared with
        // itself.
        for (var i = 0; i < pack.Length; i++)
        for (var j = i + 1; j < pack.Length; j++)
            Assert.True(Vector3.Distance(pack[i].Transform.Position, pack[j].Transform.Position) > 0.6f, $"agents {i} and {j} overlap");
        // Six agents cannot share one point, so each only has to end near it; this also rules out
        // keeping apart by never arriving.
        Assert.All(pack, a => Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(0, 0, -4)) < 2.5f));
    }
}
