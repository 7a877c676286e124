/*
 * Checks which enter, stay and exit events trigger colliders deliver, and to which objects. Build
 * supplies the usual pair of a trigger box and a visiting ball, each with a ContactLog, while the
 * last two tests set up their own objects. Movement is done by writing Transform.Position, and the
 * logs are read only after further frames, since the physics has to step before it notices a new
 * overlap.
 */
using System.Numerics;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Xunit;
using static Gravelmortis.Platform.Tests.Physics.PhysicsScene;

namespace Gravelmortis.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>A trigger box at the origin and a kinematic ball that the test walks through it.</summary>
    static (HeadlessRunner Run, ContactLog Zone, ContactLog Visitor, Rigidbody Ball) Build()
    {
        var run = Fresh();
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).GameObject.AddComponent<ContactLog>();
        var ball = Ball("Visitor", new Vector3(-5, 0, 0), kinematic: true);
        var visitor = ball.GameObject.AddComponent<ContactLog>();
        // This frame runs with the ball outside, at x = -5, so that a later enter comes from the
        // test's own move.
        run.Frame();
        return (run, zone, visitor, ball);
    }

    [Fact]
    public void Enter_stay_and_exit_reach_both_sides_across_frames()
    {
        var (run, zone, visitor, ball) = Build();
        Assert.Empty(zone.Events);

        ball.Transform.Position = Vector3.Zero;
        // Ten frames of 1/60 s cover about eight physics steps of 0.02 s, enough for the enter and
        // the five stays asked for below.
        run.Frames(10);
        ball.Transform.Position = new Vector3(5, 0, 0);
        run.Frames(3);

        Assert.Equal("enter Visitor", zone.Events[0]);
        Assert.Equal("exit Visitor", zone.Events[^1]);
        Assert.Equal(1, zone.Count("enter Visitor"));
        Assert.Equal(1, zone.Count("exit Visitor"));
        Assert.True(zone.Count("stay Visitor") >= 5);
        // With the names levelled to "x", both logs must hold the same events in the same order.
        Assert.Equal(zone.Events.Select(e => e.Replace("Visitor", "x")), visitor.Events.Select(e => e.Replace("Zone", "x")));
    }

    [Fact]
    public void An_object_destroyed_inside_leaves_with_an_exit_to_the_survivor()
    {
        var (run, zone, _, ball) = Build();
        ball.Transform.Position = Vector3.Zero;
        run.Frames(5);

        SceneObject.Destroy(ball.GameObject);
        run.Frames(5);

        // The exit must reach the zone even though its partner no longer exists, and only once.
        Assert.Equal("exit Visitor", zone.Events[^1]);
        Assert.Equal(1, zone.Count("exit Visitor"));
    }

    [Fact]
    public void Layers_that_ignore_each_other_and_still_scenery_never_report()
    {
        var (run, zone, _, ball) = Build();
        // The crate overlaps the zone from the start, but neither of them moves. One empty log
        // thus covers both this pair and the ignored layers.
        Box("Crate", new Vector3(0.5f, 0, 0), Vector3.One);
        ball.GameObject.Layer = Layers.Water;
        // The full name is needed because plain Physics would resolve to this test namespace
        // before the class.
        Gravelmortis.Platform.Physics.Physics.IgnoreLayerCollision(Layers.Default, Layers.Water);

        ball.Transform.Position = Vector3.Zero;
        run.Frames(5);

        Assert.Empty(zone.Events);
    }

    [Fact]
    public void The_rigid_bodys_object_hears_triggers_of_its_child_colliders()
    {
        var run = Fresh();
        Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var root = SceneObject.Create("Body", null, new Vector3(0, 5, 0));
        var log = root.AddComponent<ContactLog>();
        root.AddComponent<Rigidbody>(rb => rb.IsKinematic = true);
        // The local offset of -5 under a root at height 5 puts the hand at the origin, inside the
        // zone. The root has the body and the log but no collider of its own, so an event in the
        // log must have come up from the child.
        var hand = SceneObject.Create("Hand", root.Transform, new Vector3(0, -5, 0));
        hand.AddComponent<SphereCollider>(c => c.Radius = 0.2f);

        run.Frames(2);

        Assert.Contains("enter Zone", log.Events);
    }

    [Fact]
    public void A_sensor_without_a_rigid_body_finds_pickups_once_it_moves()
    {
        var run = Fresh();
        var pickup = Box("Medkit", new Vector3(5, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        var sensor = Sphere("Sensor", Vector3.Zero, 0.5f, trigger: true);
        var log = sensor.GameObject.AddComponent<ContactLog>();
        run.Frames(3);
        // The pickup is five units away, so nothing may be reported before the sensor moves.
        Assert.Empty(log.Events);

        sensor.Transform.Position = new Vector3(5, 0, 0);
        run.Frames(3);

        Assert.Contains("enter Medkit", log.Events);
        Assert.NotNull(pickup);
    }
}
