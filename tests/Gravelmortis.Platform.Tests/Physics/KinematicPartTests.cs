/*
 * Checks that kinematic parts, moved only by writing transforms, are found by queries, fire
 * triggers and push dynamic bodies. Body builds a three-part figure in a fresh engine and runs it
 * for two frames; the tests then move or turn the hips and expect the spine and arm to follow
 * through their parents. Queries are asked straight after the move, with no frame between, whereas
 * trigger events and pushing are checked after further frames. Ask lets one theory run the same
 * check through four kinds of query.
 */
using System.Numerics;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Xunit;
using static Gravelmortis.Platform.Tests.Physics.PhysicsScene;
using Q = Gravelmortis.Platform.Physics.Physics;

namespace Gravelmortis.Platform.Tests.Physics;

/// <summary>Kinematic bodies are not stepped: every query must still find their shapes where their transforms stand.</summary>
public class KinematicPartTests
{
    /// <summary>A body of three kinematic parts (hips, a spine on it, an arm on the spine), the arm reaching out along +X.</summary>
    static (HeadlessRunner Run, Rigidbody Hips, Rigidbody Arm) Body(Vector3 at)
    {
        var run = Fresh();
        var hips = Ball("Hips", at, 0.2f, kinematic: true);
        // Child positions are local, so the arm's centre stands at the hips plus (0.6, 0.5, 0).
        // With the hips at (0, 1, 0) that is (0.6, 1.5, 0), the point many of the tests aim at.
        var spine = SceneObject.Create("Spine", hips.Transform, new Vector3(0, 0.5f, 0));
        spine.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
        spine.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var arm = SceneObject.Create("Arm", spine.Transform, new Vector3(0.6f, 0, 0));
        arm.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.1f, 0.1f));
        var armBody = arm.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        run.Frames(2);
        return (run, hips, armBody);
    }

    /// <summary>
    /// Each name selects a branch in Ask. A name without its own case there falls through to the
    /// CheckSphere branch, so a new query needs both an entry here and a case.
    /// </summary>
    public static TheoryData<string> Queries => ["ray", "sphere cast", "overlap", "check"];

    /// <summary>
    /// Returns null when nothing is found. CheckSphere gives only a yes or no, so its hit becomes a
    /// fixed word; callers should test for null and not compare names.
    /// </summary>
    static string? Ask(string query, Vector3 at)
    {
        switch (query)
        {
            // The ray starts 5 m before the point and is 10 m long, so it passes through the point
            // and ends 5 m behind it.
            case "ray": return Q.Raycast(at + new Vector3(0, 0, -5), Vector3.UnitZ, out var hit, 10f) ? hit.Collider.Name : null;
            case "sphere cast": return Q.SphereCast(at + new Vector3(0, 0, -5), 0.05f, Vector3.UnitZ, out var cast, 10f) ? cast.Collider.Name : null;
            case "overlap": return Q.OverlapSphere(at, 0.05f).FirstOrDefault()?.Name;
            default: return Q.CheckSphere(at, 0.05f, Layers.Everything) ? "something" : null;
        }
    }

    [Theory]
    [MemberData(nameof(Queries))]
    public void A_body_moved_between_steps_is_found_where_it_now_stands_and_no_longer_where_it_was(string query)
    {
        var (_, hips, _) = Body(new Vector3(0, 1, 0));
        var oldArm = new Vector3(0.6f, 1.5f, 0);
        Assert.NotNull(Ask(query, oldArm));

        // No frame runs between this write and the queries, so they must take the new place from
        // the transforms. Only the hips are moved; the arm arrives at x = 20.6 through its
        // parents.
        hips.Transform.Position = new Vector3(20, 1, 0);
        Assert.Null(Ask(query, oldArm));
        Assert.NotNull(Ask(query, new Vector3(20.6f, 1.5f, 0)));
    }

    [Fact]
    public void A_part_turned_by_its_parent_is_hit_at_its_new_place()
    {
        var (_, hips, arm) = Body(new Vector3(0, 1, 0));
        // A quarter turn about Y swings the arm from +X round to -Z.
        hips.Transform.Rotation = MathX.Euler(0, 90, 0);
        Assert.True(Q.Raycast(new Vector3(-5, 1.5f, -0.6f), Vector3.UnitX, out var hit, 10f));
        Assert.Same(arm, hit.Rigidbody);
        // The turned box shows its 0.1 m side to the ray, so the hit is at 5 - 0.05 = 4.95. A box
        // that had moved without turning would be met at 4.75.
        Assert.Equal(4.95f, hit.Distance, 1);
        Assert.False(Q.Raycast(new Vector3(0.6f, 1.5f, -5), Vector3.UnitZ, 10f, Layers.Everything));
    }

    [Fact]
    public void The_nearest_of_a_kinematic_part_and_scenery_is_hit()
    {
        var (_, _, arm) = Body(new Vector3(0, 1, 0));
        Box("Wall", new Vector3(0.6f, 1.5f, 2f), Vector3.One);
        // Along +Z the arm's face at z = -0.05 comes before the wall's at 1.5; the ray back from z
        // = 5 meets the wall first. Together they show that distance decides, not the kind of
        // body.
        Assert.True(Q.Raycast(new Vector3(0.6f, 1.5f, -5), Vector3.UnitZ, out var first, 20f));
        Assert.Same(arm, first.Rigidbody);
        Assert.True(Q.Raycast(new Vector3(0.6f, 1.5f, 5), -Vector3.UnitZ, out var back, 20f));
        Assert.Equal("Wall", back.Collider.Name);
        Assert.Equal(new[] { "Arm", "Wall" }, Q.RaycastAll(new Vector3(0.6f, 1.5f, -5), Vector3.UnitZ, 20f).Select(h => h.Collider.Name));
    }

    [Fact]
    public void A_trigger_on_a_moving_part_enters_and_leaves_what_it_meets()
    {
        var (run, hips, arm) = Body(new Vector3(0, 1, 0));
        var hand = SceneObject.Create("Hand", arm.Transform, new Vector3(0.3f, 0, 0));
        hand.AddComponent<SphereCollider>(c => { c.Radius = 0.1f; c.IsTrigger = true; });
        var log = hand.AddComponent<ContactLog>();
        Box("Post", new Vector3(10.9f, 1.5f, 0), new Vector3(0.2f, 2f, 0.2f));
        run.Frames(3);
        Assert.DoesNotContain("enter Post", log.Events);

        // The hand sits 0.9 m to the side of the hips, so it lands at x = 10.9, in the middle of
        // the post. The frames that follow give the engine time to report the contact.
        hips.Transform.Position = new Vector3(10, 1, 0);
        run.Frames(3);
        Assert.Contains("enter Post", log.Events);
        hips.Transform.Position = Vector3.Zero;
        run.Frames(3);
        Assert.Contains("exit Post", log.Events);
    }

    [Fact]
    public void A_trigger_that_reports_one_layer_meets_a_soldier_there_and_not_its_own_body_other_bodies_or_scenery()
    {
        var (run, hips, arm) = Body(new Vector3(0, 1, 0));
        var hand = SceneObject.Create("Hand", arm.Transform, new Vector3(0.3f, 0, 0));
        hand.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; c.TriggerLayers = 1 << Layers.Player; });
        var log = hand.AddComponent<ContactLog>();
        var other = Ball("OtherBody", new Vector3(0.9f, 1.5f, 0.3f), 0.2f, kinematic: true);
        Box("Post", new Vector3(0.9f, 1.5f, -0.3f), new Vector3(0.2f, 2f, 0.2f));
        var soldier = Box("Soldier", new Vector3(10.9f, 1.5f, 0), new Vector3(0.4f, 1.8f, 0.4f), layer: Layers.Player);
        soldier.GameObject.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var soldierLog = soldier.GameObject.AddComponent<ContactLog>();
        run.Frames(3);
        Assert.Empty(log.Events);   // the arm it hangs on, the other body and the post are all in its reach

        hips.Transform.Position = new Vector3(10, 1, 0);
        // The other body travels along into the hand's reach, so its absence from the log comes
        // from the layer filter and not from distance.
        other.Transform.Position = new Vector3(10.9f, 1.5f, 0.3f);
        run.Frames(3);
        Assert.Equal("enter Soldier", log.Events[0]);
        // Stay events may follow the enter, so the check is on the name alone; the leading space
        // makes it match the whole name.
        Assert.All(log.Events, e => Assert.EndsWith(" Soldier", e));
        // The soldier hears of the hand as well, although the layer filter is set only on the
        // hand's collider.
        Assert.Contains("enter Hand", soldierLog.Events);
    }

    [Fact]
    public void A_dynamic_ball_in_the_way_of_a_moving_kinematic_body_is_pushed()
    {
        var (run, hips, _) = Body(new Vector3(0, 0.3f, 0));
        Ground();
        var ball = Ball("Ball", new Vector3(0, 0.25f, 2), 0.25f);
        // Lets the ball come to rest first, so that any later movement is due to the push.
        run.GameSeconds(2);
        for (var i = 1; i <= 60; i++)
        {
            // Sixty steps of 5 cm take the hips to z = 3, past the ball's start at 2. The spine
            // and arm pass above the ball, whose top is at 0.5.
            hips.Transform.Position = new Vector3(0, 0.3f, i * 0.05f);
            run.Frame();
        }
        Assert.True(ball.Transform.Position.Z > 2.3f, "pushed ahead, z = " + ball.Transform.Position.Z);
    }

    [Fact]
    public void Overlaps_fill_a_given_array_without_making_one()
    {
        Fresh();
        Sphere("A", Vector3.Zero, 0.5f);
        Sphere("B", new Vector3(0.3f, 0, 0), 0.5f);
        Sphere("Far", new Vector3(9, 0, 0), 0.5f);
        var results = new Collider[1];
        // Both A and B touch the sphere, but the count stops at the length of the array.
        Assert.Equal(1, Q.OverlapSphereNonAlloc(Vector3.Zero, 0.2f, results));
        var room = new Collider[4];
        Assert.Equal(2, Q.OverlapSphereNonAlloc(Vector3.Zero, 0.2f, room));
        // Taking two leaves out the unfilled slots, and sorting keeps the test independent of the
        // order in which colliders are found.
        Assert.Equal(new[] { "A", "B" }, room.Take(2).Select(c => c.Name).Order());
    }
}
