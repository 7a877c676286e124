using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Gravelmortis.Platform.Physics;

/// <summary>
/// Steps a small private world once at start, so the library's step, contact and constraint code is
/// compiled before the first level: otherwise the first physics step of a level carries it (60–90 ms on a
/// loaded machine). On the main thread before any scene, since the library numbers bodies from one
/// process-wide counter and a seeded run must number its own bodies the same every time.
/// </summary>
public static class PhysicsWarmUp
{
    const int Steps = 30;
    static bool done;

    public static void Run()
    {
        if (done) return;
        done = true;
        var world = new World { SubstepCount = PhysicsWorld.SubstepCount, SolveMode = SolveMode.Deterministic };
        try
        {
            world.Gravity = new JVector(0f, -9.81f, 0f);
            var ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(20f, 1f, 20f));
            ground.Position = new JVector(0f, -0.5f, 0f);
            ground.MotionType = MotionType.Static;
            var post = world.CreateRigidBody();
            post.AddShape(new CapsuleShape(0.3f, 1f));
            post.Position = new JVector(1.5f, 1f, 0f);
            post.MotionType = MotionType.Kinematic;
            var ball = Drop(world, new SphereShape(0.3f), new JVector(0f, 1f, 0f));
            var crate = Drop(world, new BoxShape(0.5f), new JVector(0.2f, 2f, 0.1f));
            var limb = Drop(world, new CapsuleShape(0.1f, 0.4f), new JVector(1.4f, 2.5f, 0f));
            var socket = world.CreateConstraint<BallSocket>(ball, crate);
            socket.Initialize(new JVector(0.1f, 1.5f, 0.05f));
            var cone = world.CreateConstraint<ConeLimit>(ball, crate);
            cone.Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 45f));
            var twist = world.CreateConstraint<TwistAngle>(ball, crate);
            twist.Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-20f, 20f));
            for (var i = 0; i < Steps; i++) world.Step(0.02f, multiThread: false);
            world.DynamicTree.RayCast(new JVector(0f, 5f, 0f), -JVector.UnitY, null, null, out _, out _, out _);
            NarrowPhase.RayCast(limb.Shapes[0], limb.Orientation, limb.Position, new JVector(1.4f, 5f, 0f), -JVector.UnitY, out _, out _);
        }
        catch (Exception e)
        {
            Device.Log.Warning("PhysicsWarmUp: " + e.Message);
        }
        finally
        {
            world.Dispose();
        }
    }

    static RigidBody Drop(World world, RigidBodyShape shape, JVector at)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = at;
        return body;
    }
}
