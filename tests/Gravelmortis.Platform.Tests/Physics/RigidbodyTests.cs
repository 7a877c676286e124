/*
 * Drives rigid bodies through a headless physics run and checks the position, velocity or contact
 * log that comes out. Each test calls Fresh before it creates anything, sets its bodies up, lets
 * frames or game seconds pass and then asserts. The landing checks rest on one number: a ball
 * lying on the ground has its centre at about 0.25.
 */
using System.Numerics;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Xunit;
using static Gravelmortis.Platform.Tests.Physics.PhysicsScene;

namespace Gravelmortis.Platform.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void Kinematic_bodies_hold_still_and_fall_once_switched_to_dynamic()
    {
        var run = Fresh();
        Ground();
        var ball = Ball("Part", new Vector3(0, 3, 0), kinematic: true);

        run.GameSeconds(0.5);
        // Half a second of free fall would have cost more than a metre, so an unchanged height
        // shows that gravity is not acting.
        Assert.Equal(3f, ball.Transform.Position.Y, 3);

        ball.IsKinematic = false;
        run.GameSeconds(2);
        Assert.Equal(0.25f, ball.Transform.Position.Y, 1);
        Assert.True(ball.IsAtRest());
    }

    [Fact]
    public void Gravity_off_keeps_a_body_floating()
    {
        var run = Fresh();
        var ball = Ball("Balloon", new Vector3(0, 3, 0));
        ball.UseGravity = false;
        run.GameSeconds(1);
        Assert.Equal(3f, ball.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Impulse and Force divide by the mass, the other two ignore it; Force and Acceleration also
    /// act for one 0.02 s step. That gives 4 / 2 = 2, plain 4, 100 * 0.02 / 2 = 1 and 100 * 0.02 =
    /// 2.
    /// </summary>
    public static TheoryData<ForceMode, float, float> PushCases => new()
    {
        // mode, amount pushed on a 2 kg body, expected speed afterwards
        { ForceMode.Impulse, 4f, 2f },
        { ForceMode.VelocityChange, 4f, 4f },
        { ForceMode.Force, 100f, 1f },       // 100 N for one 0.02 s step on 2 kg
        { ForceMode.Acceleration, 100f, 2f },
    };

    [Theory, MemberData(nameof(PushCases))]
    public void Pushes_follow_their_mode(ForceMode mode, float amount, float speed)
    {
        var run = Fresh();
        var ball = Ball("Ball", Vector3.Zero);
        ball.Mass = 2f;
        ball.UseGravity = false;
        run.Frame();

        ball.AddForce(new Vector3(amount, 0, 0), mode);
        // No frame runs between the push and this read, so AddForce has to show in Velocity at
        // once.
        Assert.Equal(speed, ball.Velocity.X, 2);
    }

    [Fact]
    public void An_explosion_pushes_away_and_up_fading_with_distance()
    {
        var run = Fresh();
        var near = Ball("Near", new Vector3(1, 0, 0));
        var far = Ball("Far", new Vector3(3, 0, 0));
        var outside = Ball("Outside", new Vector3(6, 0, 0));
        foreach (var b in new[] { near, far, outside }) b.UseGravity = false;
        run.Frame();

        // The blast has a radius of 5 around the origin, and the balls sit at distances 1, 3 and
        // 6, so the last one must stay untouched.
        foreach (var b in new[] { near, far, outside }) b.AddExplosionForce(10f, Vector3.Zero, 5f, 1f, ForceMode.VelocityChange);

        Assert.True(near.Velocity.X > far.Velocity.X && far.Velocity.X > 0f);
        Assert.True(near.Velocity.Y > 0f, "the upward modifier lifts");
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void Spin_is_capped_and_damping_slows_the_body()
    {
        var run = Fresh();
        var ball = Ball("Ball", Vector3.Zero);
        ball.UseGravity = false;
        ball.MaxAngularVelocity = 7f;
        ball.Drag = 2f;
        run.Frame();
        ball.AddTorque(new Vector3(0, 1000, 0), ForceMode.VelocityChange);
        ball.AddForce(new Vector3(10, 0, 0), ForceMode.VelocityChange);

        run.GameSeconds(1);

        Assert.True(ball.AngularVelocity.Length() <= 7.01f);
        // Undamped, the ball would keep its speed of 10. Exponential decay with a drag of 2 leaves
        // about 10 * e^-2 = 1.35 after a second, and the wide range leaves room for other damping
        // formulas.
        Assert.InRange(ball.Velocity.X, 1f, 6f);
    }

    [Fact]
    public void A_falling_body_reports_its_collision_to_both_sides()
    {
        var run = Fresh();
        var groundLog = Ground().GameObject.AddComponent<ContactLog>();
        var grenade = Ball("Grenade", new Vector3(0, 1, 0));
        var log = grenade.GameObject.AddComponent<ContactLog>();

        run.GameSeconds(1);

        // One entry per side over the whole second: lying on the ground after the landing must not
        // add another.
        Assert.Equal(1, log.Count("collide Ground"));
        Assert.Equal(1, groundLog.Count("collide Grenade"));
    }

    [Fact]
    public void Gore_on_the_noCollision_layer_touches_only_level_geometry()
    {
        var run = Fresh();
        Ground();
        Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, Layers.Water);
        var piece = Ball("Hand", new Vector3(0, 2, 0), layer: Layers.NoCollision);

        run.GameSeconds(2);

        // The crate fills the heights 0 to 1 right under the ball. Had it stopped the fall, the
        // centre would rest near 1.25, so 0.25 means the ball went through it and landed on the
        // ground.
        Assert.Equal(0.25f, piece.Transform.Position.Y, 1);
    }
}
