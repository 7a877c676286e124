using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gravelmortis.Platform.Physics;

/// <summary>
/// Ties a library body to the transform it follows: the pose last handed over, and whether a small
/// kinematic move still waits for the next physics step.
/// </summary>
internal sealed class BodyFollower(RigidBody body, Transform transform, Func<bool> kinematic)
{
    public readonly RigidBody Body = body;
    public readonly Transform Transform = transform;
    /// <summary>Moves by velocity at physics steps (kinematic rigid bodies) rather than by jumps.</summary>
    public bool IsKinematic => kinematic();
    public Vector3 Position;
    public Quaternion Rotation;
    public int Version = -1;
    public bool DrivePending;

    public bool Moved => Transform.Version != Version;

    /// <summary>Records the transform's pose as handed over.</summary>
    public void Capture()
    {
        Position = Transform.Position;
        Rotation = Transform.Rotation;
        Version = Transform.Version;
        DrivePending = false;
    }

    /// <summary>Puts the body where the transform is, now.</summary>
    public void Jump()
    {
        Capture();
        Body.Position = Position.ToJ();
        Body.Orientation = Rotation.ToJ();
        if (!IsKinematic) return;
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        // What hangs on or rests against a moved kinematic body has to notice.
        foreach (var other in Body.Connections)
            if (other.MotionType == MotionType.Dynamic) other.SetActivationState(true);
    }

    /// <summary>Gives a kinematic body the velocity that carries it to the transform's pose over one step.</summary>
    public void Drive(float dt)
    {
        Capture();
        // A sleeping body would not move at all.
        if (!Body.IsActive) Body.SetActivationState(true);
        Body.Velocity = ((Position - Body.Position.ToVector3()) / dt).ToJ();
        Body.AngularVelocity = AngularVelocityBetween(Body.Orientation.ToQuaternion(), Rotation, dt).ToJ();
    }

    public bool IsFar(Vector3 p, Quaternion r, float tolerance, float angleTolerance) =>
        Vector3.DistanceSquared(p, Body.Position.ToVector3()) > tolerance * tolerance ||
        MathX.Angle(r, Body.Orientation.ToQuaternion()) > angleTolerance;

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }
}
