/*
 * Checks ray casts, sphere casts and overlap tests against scenes whose distances can be worked
 * out by hand. The table-driven tests share BuildScene and take their cases from the TheoryData
 * properties, where a null or empty expectation means nothing may be found. The other tests build
 * scenes of their own to cover ordering, moved and scaled bodies, and colliders that are disabled
 * or destroyed. Most queries run without a frame after the last change, so they must see the scene
 * as it stands at that moment.
 */
using System.Numerics;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Xunit;
using static Gravelmortis.Platform.Tests.Physics.PhysicsScene;
using Q = Gravelmortis.Platform.Physics.Physics;

namespace Gravelmortis.Platform.Tests.Physics;

public class QueryTests
{
    const int Water = Layers.Water;

    // Ground top at y 0; a wall box in front (z 4.5..5.5); a trigger sphere to the right; a capsule on "Water" to the left.
    static void BuildScene()
    {
        // Resets the engine itself, so a caller needs no Fresh of its own. No frame is run
        // afterwards: the queries must find colliders that have only just been created.
        Fresh();
        Ground();
        Box("Wall", new Vector3(0, 1, 5), new Vector3(2, 2, 1));
        Sphere("Zone", new Vector3(3, 1, 0), 0.5f, trigger: true);
        Capsule("Zombie", new Vector3(-3, 1, 0), 0.4f, 2f, Water);
    }

    /// <summary>
    /// Distances are measured to the near surface: the wall at 5 - 0.5 = 4.5, the zone at 3 - 0.5 =
    /// 2.5, the capsule at 3 - 0.4 = 2.6. A reach of 4 therefore misses the wall. A ray that starts
    /// inside a collider does not report it, and a zero direction finds nothing.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, QueryTriggerInteraction, string?, float> RayCases => new()
    {
        // name, origin, direction, max distance, mask, triggers, expected collider, expected distance
        { "wall ahead", new(0, 1, 0), new(0, 0, 1), 100f, Layers.Everything, QueryTriggerInteraction.UseGlobal, "Wall", 4.5f },
        { "wall beyond reach", new(0, 1, 0), new(0, 0, 1), 4f, Layers.Everything, QueryTriggerInteraction.UseGlobal, null, 0f },
        { "ground below", new(0, 3, 0), new(0, -1, 0), 10f, Layers.Everything, QueryTriggerInteraction.UseGlobal, "Ground", 3f },
        { "unnormalised direction", new(0, 3, 0), new(0, -7, 0), 10f, Layers.Everything, QueryTriggerInteraction.UseGlobal, "Ground", 3f },
        { "trigger hit", new(0, 1, 0), new(1, 0, 0), 10f, Layers.Everything, QueryTriggerInteraction.Collide, "Zone", 2.5f },
        { "trigger ignored", new(0, 1, 0), new(1, 0, 0), 10f, Layers.Everything, QueryTriggerInteraction.Ignore, null, 0f },
        { "layer in mask", new(0, 1, 0), new(-1, 0, 0), 10f, 1 << Water, QueryTriggerInteraction.UseGlobal, "Zombie", 2.6f },
        { "layer masked out", new(0, 1, 0), new(-1, 0, 0), 10f, ~(1 << Water), QueryTriggerInteraction.UseGlobal, null, 0f },
        { "starts inside the wall", new(0, 1, 5), new(0, 0, 1), 10f, Layers.Everything, QueryTriggerInteraction.UseGlobal, null, 0f },
        { "zero direction", new(0, 1, 0), Vector3.Zero, 10f, Layers.Everything, QueryTriggerInteraction.UseGlobal, null, 0f },
    };

    [Theory, MemberData(nameof(RayCases))]
    public void Raycast_finds_the_nearest_accepted_collider(string name, Vector3 origin, Vector3 direction, float max, int mask,
        QueryTriggerInteraction triggers, string? expected, float distance)
    {
        BuildScene();
        var found = Q.Raycast(origin, direction, out var hit, max, mask, triggers);
        Assert.True(expected != null == found, name);
        // A miss leaves no hit to check. Leaving here also keeps the zero direction away from
        // Normalize below, which would turn it into NaN.
        if (expected == null) return;
        Assert.Equal(expected, hit.Collider.Name);
        // Distance is in metres whatever the length of the direction: (0, -7, 0) from y = 3 still
        // gives 3.
        Assert.Equal(distance, hit.Distance, 2);
        Assert.Equal(origin + Vector3.Normalize(direction) * distance, hit.Point, new VectorTolerance(0.02f));
        Assert.True(Vector3.Dot(hit.Normal, direction) < 0f, "the normal faces the caster");
    }

    [Fact]
    public void RaycastAll_reports_each_collider_nearest_first()
    {
        Fresh();
        for (var i = 1; i <= 4; i++) Box("Plate" + i, new Vector3(0, 0, i * 2), new Vector3(1, 1, 0.2f));
        Box("Glass", new Vector3(0, 0, 3), new Vector3(1, 1, 0.2f), trigger: true);

        // The ray ends at z = 6.5. The plates' near faces are at 1.9, 3.9, 5.9 and 7.9, so the
        // fourth is out of reach, and the glass at z = 3 is left out as a trigger.
        var hits = Q.RaycastAll(new Vector3(0, 0, -1), Vector3.UnitZ, 7.5f, Layers.Everything, QueryTriggerInteraction.Ignore);

        Assert.Equal(["Plate1", "Plate2", "Plate3"], hits.Select(h => h.Collider.Name));
        // Fresh leaves QueriesHitTriggers on, so without the Ignore argument the glass joins the
        // three plates.
        Assert.Equal(4, Q.RaycastAll(new Vector3(0, 0, -1), Vector3.UnitZ, 7.5f).Length);
    }

    /// <summary>
    /// The distance is how far the centre travels before touching. In the grazing case the centre
    /// passes 0.3 m beside the wall's edge at x = 1, so contact comes sqrt(0.5² - 0.3²) = 0.4 m
    /// before the face, at 4.1. At x = 1.6 the gap of 0.6 exceeds the radius. A ball that starts in
    /// the ground does not report it and goes on to the wall at 4.5 - 0.5 = 4.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, string?, float> SphereCastCases => new()
    {
        // name, origin, radius, direction, expected, distance travelled
        { "down onto ground", new(0, 3, 0), 0.5f, new(0, -1, 0), "Ground", 2.5f },
        { "grazes the wall edge", new(1.3f, 1, 0), 0.5f, new(0, 0, 1), "Wall", 4.5f - 0.4f },
        { "passes beside the wall", new(1.6f, 1, 0), 0.5f, new(0, 0, 1), null, 0f },
        { "starts overlapping the ground", new(0, 0.2f, 0), 0.5f, new(0, 0, 1), "Wall", 4.0f },
    };

    [Theory, MemberData(nameof(SphereCastCases))]
    public void SphereCast_sweeps_a_ball(string name, Vector3 origin, float radius, Vector3 direction, string? expected, float distance)
    {
        BuildScene();
        var found = Q.SphereCast(origin, radius, direction, out var hit, 20f, Layers.Everything, QueryTriggerInteraction.Ignore);
        Assert.True(expected != null == found, name);
        if (expected == null) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 1);
    }

    /// <summary>
    /// The sphere at x = 2.6 is 0.4 m from the zone's centre and so inside it, found or not
    /// according to the trigger setting. The one at (-3, 0.2, 0) touches both ground and capsule
    /// until the mask leaves only the capsule's layer.
    /// </summary>
    public static TheoryData<Vector3, float, int, QueryTriggerInteraction, string[]> OverlapCases => new()
    {
        { new(0, 1, 0), 0.5f, Layers.Everything, QueryTriggerInteraction.Collide, [] },
        { new(0, 0.3f, 0), 0.5f, Layers.Everything, QueryTriggerInteraction.Collide, ["Ground"] },
        { new(2.6f, 1, 0), 0.2f, Layers.Everything, QueryTriggerInteraction.Collide, ["Zone"] },
        { new(2.6f, 1, 0), 0.2f, Layers.Everything, QueryTriggerInteraction.Ignore, [] },
        { new(-3, 0.2f, 0), 0.5f, Layers.Everything, QueryTriggerInteraction.Collide, ["Ground", "Zombie"] },
        { new(-3, 0.2f, 0), 0.5f, 1 << Water, QueryTriggerInteraction.Collide, ["Zombie"] },
        { new(0, 1, 4), 0.6f, Layers.Everything, QueryTriggerInteraction.Collide, ["Wall"] },
    };

    [Theory, MemberData(nameof(OverlapCases))]
    public void OverlapSphere_and_CheckSphere_agree_on_what_touches(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers, string[] expected)
    {
        BuildScene();
        // Both sides are sorted, because the order of overlap results is not part of what is
        // tested.
        var found = Q.OverlapSphere(center, radius, mask, triggers).Select(c => c.Name).Order().ToArray();
        Assert.Equal(expected.Order(), found);
        // CheckSphere must say yes exactly when OverlapSphere, given the same arguments, returns
        // something.
        Assert.Equal(expected.Length > 0, Q.CheckSphere(center, radius, mask, triggers));
    }

    [Fact]
    public void A_moved_kinematic_body_answers_in_the_same_frame()
    {
        Fresh();
        var body = Ball("Target", new Vector3(0, 1, 10), 0.5f, kinematic: true);
        // One frame passes with the body at z = 10 and none after the move, so an answer based on
        // the last step would give 9.5 instead of 2.5.
        new HeadlessRunner().Frame();
        body.Transform.Position = new Vector3(0, 1, 3);

        Assert.True(Q.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(2.5f, hit.Distance, 2);
        Assert.Same(body, hit.Rigidbody);
        Assert.Same(body.Transform, hit.Transform);
    }

    [Fact]
    public void A_kinematic_body_moved_a_little_every_frame_keeps_up_and_pushes_what_it_meets()
    {
        var run = Fresh();
        Ground();
        var mover = Ball("Mover", new Vector3(0, 0.5f, 0), 0.5f, kinematic: true);
        var ball = Ball("Ball", new Vector3(0, 0.25f, 3), 0.25f);
        run.GameSeconds(2);

        for (var i = 1; i <= 60; i++)
        {
            mover.Transform.Position = new Vector3(0, 0.5f, i * 0.05f);
            run.Frame();
            Assert.True(Q.Raycast(new Vector3(0, 0.5f, -5), Vector3.UnitZ, out var hit, 20f, 1 << Layers.Default));
            // The near side of the mover is its centre less the 0.5 radius, seen from z = -5. At i
            // = 20 the centre is at z = 1 and the distance is 5 + 1 - 0.5 = 5.5.
            Assert.Equal(5f + i * 0.05f - 0.5f, hit.Distance, 2);
        }
        // Nothing is written in these frames, so the mover must stay at z = 3 and not coast on;
        // the distance remains 7.5.
        run.Frames(3);

        Assert.True(Q.Raycast(new Vector3(0, 0.5f, -5), Vector3.UnitZ, out var last, 20f));
        Assert.Equal(7.5f, last.Distance, 2);
        // The mover's front ends at z = 3.5 and the ball started at 3, so the ball can be beyond
        // it only if it was pushed.
        Assert.True(ball.Transform.Position.Z > 3.5f, "pushed ahead, z = " + ball.Transform.Position.Z);
    }

    [Fact]
    public void A_child_collider_of_a_scaled_rigid_body_is_found_where_it_stands()
    {
        var run = Fresh();
        var root = SceneObject.Create("Body", null, new Vector3(0, 0, 10), MathX.Euler(0, 90, 0));
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        root.AddComponent<Rigidbody>(rb => rb.IsKinematic = true);
        var arm = SceneObject.Create("Arm", root.Transform, new Vector3(0, 1, 0));
        arm.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.5f, 0.5f));
        run.Frame();

        // The parent's scale doubles both offset and size: the arm stands at y = 2 as a 1 m cube,
        // with its near face at 10 - 0.5 = 9.5.
        Assert.True(Q.Raycast(new Vector3(0, 2, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Arm", hit.Collider.Name);
        Assert.Equal(9.5f, hit.Distance, 2);
        // At y = 1, where an unscaled offset would have put the arm, there is nothing, since the
        // root has no collider of its own.
        Assert.False(Q.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20f));
    }

    [Fact]
    public void Disabled_and_destroyed_colliders_are_not_found()
    {
        var run = Fresh();
        var wall = Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Q.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        wall.Enabled = false;
        // Switching a collider off or on must show in the very next query, with no frame between;
        // destruction is checked only after a frame has run.
        Assert.False(Q.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        wall.Enabled = true;
        Assert.True(Q.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        SceneObject.Destroy(wall.GameObject);
        run.Frame();
        Assert.False(Q.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Uses the straight-line distance, so errors on the three axes add up together: with a
    /// tolerance of 0.02, being off by 0.015 on two axes fails.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash, and closeness cannot be mapped to distinct
    /// hashes without breaking that, so one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
