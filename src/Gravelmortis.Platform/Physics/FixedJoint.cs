using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Gravelmortis.Platform.Physics;

/// <summary>Welds two bodies together in the pose they have when the joint is made.</summary>
public sealed class FixedJoint : Joint
{
    internal override void CreateConstraints(World world, RigidBody own, RigidBody other)
    {
        var socket = world.CreateConstraint<BallSocket>(own, other);
        socket.Initialize(WorldAnchor.ToJ());
        var angle = world.CreateConstraint<FixedAngle>(own, other);
        angle.Initialize();
        Constraints.Add(socket);
        Constraints.Add(angle);
    }
}
