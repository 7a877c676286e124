using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Gravelmortis.Platform.Physics;

/// <summary>
/// A ragdoll joint: a ball socket whose body may swing within a cone around the twist axis and twist
/// about it between two limits. Either motion can be freed.
/// </summary>
public sealed class CharacterJoint : Joint
{
    Vector3 axis = Vector3.UnitX;
    float swingLimit = 40f;
    float lowTwistLimit = -20f;
    float highTwistLimit = 70f;
    JointMotion swingMotion = JointMotion.Limited;
    JointMotion twistMotion = JointMotion.Limited;

    /// <summary>The twist axis in this object's local space.</summary>
    public Vector3 Axis { get => axis; set { axis = value; RequestRebuild(); } }
    /// <summary>Degrees the body may swing away from the twist axis.</summary>
    public float SwingLimit { get => swingLimit; set { swingLimit = value; RequestRebuild(); } }
    public float LowTwistLimit { get => lowTwistLimit; set { lowTwistLimit = value; RequestRebuild(); } }
    public float HighTwistLimit { get => highTwistLimit; set { highTwistLimit = value; RequestRebuild(); } }
    public JointMotion SwingMotion { get => swingMotion; set { swingMotion = value; RequestRebuild(); } }
    public JointMotion TwistMotion { get => twistMotion; set { twistMotion = value; RequestRebuild(); } }

    /// <summary>Frees every angular motion: the body keeps only its pivot.</summary>
    public void FreeAngularMotion()
    {
        swingMotion = JointMotion.Free;
        twistMotion = JointMotion.Free;
        RequestRebuild();
    }

    internal override void CreateConstraints(World world, RigidBody own, RigidBody other)
    {
        var socket = world.CreateConstraint<BallSocket>(own, other);
        socket.Initialize(WorldAnchor.ToJ());
        Constraints.Add(socket);
        var worldAxis = Vector3.Normalize(Transform.TransformDirection(axis.LengthSquared() > 1e-8f ? axis : Vector3.UnitX)).ToJ();
        if (swingMotion != JointMotion.Free)
        {
            var cone = world.CreateConstraint<ConeLimit>(own, other);
            var limit = swingMotion == JointMotion.Locked ? 0.5f : Math.Clamp(swingLimit, 0.5f, 177f);
            cone.Initialize(worldAxis, AngularLimit.FromDegree(0f, limit));
            Constraints.Add(cone);
        }
        if (twistMotion != JointMotion.Free)
        {
            var twist = world.CreateConstraint<TwistAngle>(own, other);
            var (low, high) = twistMotion == JointMotion.Locked ? (-0.5f, 0.5f) : (Math.Clamp(lowTwistLimit, -177f, 0f), Math.Clamp(highTwistLimit, 0f, 177f));
            twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(low, high));
            Constraints.Add(twist);
        }
    }
}

/// <summary>How a joint treats one kind of rotation.</summary>
public enum JointMotion { Locked, Limited, Free }
