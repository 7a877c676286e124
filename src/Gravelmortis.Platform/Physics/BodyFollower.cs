using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gravelmortis.Platform.Physics;

/// <summary>
/// Ties a library body to the transform it follows: the pose last handed over, and whether the transform
/// has moved since. The transform tells its followers when its world pose goes stale, so a query looks
/// only at the bodies that moved rather than at all of them.
/// </summary>
internal sealed class BodyFollower
{
    readonly Action<BodyFollower> moved;

    public BodyFollower(RigidBody body, Transform transform, Action<BodyFollower> moved)
    {
        Body = body;
        Transform = transform;
        this.moved = moved;
        (transform.Followers ??= new List<BodyFollower>(1)).Add(this);
    }

    public readonly RigidBody Body;
    public readonly Transform Transform;
    public Vector3 Position;
    public Quaternion Rotation;
    public int Version = -1;
    /// <summary>Waiting in the world's list of moved bodies.</summary>
    public bool Queued;
    /// <summary>Left the world: a queued entry is dropped.</summary>
    public bool Detached;
    /// <summary>Follows a kinematic rigid body: queries test its shapes where the transform is, so it is not queued.</summary>
    public bool KinematicPart;

    public bool Moved => Transform.Version != Version;

    /// <summary>The top of a kinematic group: the groups are told when it moves.</summary>
    public KinematicGroups? Groups;
    public int GroupIndex;

    /// <summary>The transform's world pose went stale.</summary>
    public void PoseStale()
    {
        if (KinematicPart)
        {
            Groups?.TopMoved(GroupIndex);
            return;
        }
        if (Queued || Detached) return;
        Queued = true;
        moved(this);
    }

    public void Detach()
    {
        Detached = true;
        Transform.Followers?.Remove(this);
    }

    /// <summary>Records the transform's pose as handed over.</summary>
    public void Capture()
    {
        Position = Transform.Position;
        Rotation = Transform.Rotation;
        Version = Transform.Version;
    }

    /// <summary>Puts the body where the transform is, now.</summary>
    public void Jump()
    {
        Capture();
        Body.Position = Position.ToJ();
        Body.Orientation = Rotation.ToJ();
        if (Body.MotionType != MotionType.Kinematic) return;
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        // What hangs on or rests against a moved kinematic body has to notice.
        foreach (var other in Body.Connections)
            if (other.MotionType == MotionType.Dynamic) other.SetActivationState(true);
    }

    public bool IsFar(Vector3 p, Quaternion r, float tolerance, float angleTolerance) =>
        Vector3.DistanceSquared(p, Body.Position.ToVector3()) > tolerance * tolerance ||
        MathX.Angle(r, Body.Orientation.ToQuaternion()) > angleTolerance;
}
