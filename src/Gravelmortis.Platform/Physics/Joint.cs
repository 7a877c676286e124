using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Gravelmortis.Platform.Physics;

/// <summary>
/// Holds the rigid body on this object to <see cref="ConnectedBody"/> (or to the world when none).
/// A joint whose load exceeds its break force or torque breaks: it is removed, and the object hears
/// "OnJointBreak" with the force that broke it. Joined bodies do not collide with each other.
/// </summary>
public abstract class Joint : Component
{
    Rigidbody? connectedBody;
    Vector3 anchor;

    internal readonly List<Constraint> Constraints = new();

    /// <summary>The other body; changing it rebuilds the joint in the current pose.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; RequestRebuild(); }
    }

    /// <summary>The pivot in this object's local space.</summary>
    public Vector3 Anchor { get => anchor; set { anchor = value; RequestRebuild(); } }

    /// <summary>Newtons of pull that break the joint.</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;
    /// <summary>Newton-metres of twist and bend that break the joint.</summary>
    public float BreakTorque { get; set; } = float.PositiveInfinity;
    public bool IsBroken { get; private set; }

    internal Rigidbody? Owner => GetComponent<Rigidbody>();
    internal bool IsBreakable => !float.IsPositiveInfinity(BreakForce) || !float.IsPositiveInfinity(BreakTorque);

    protected override void OnEnable() => PhysicsWorld.Current.Add(this);
    protected override void OnDisable() => PhysicsWorld.Current.Remove(this);

    /// <summary>Builds the library's constraints between the bodies as they stand now.</summary>
    internal abstract void CreateConstraints(World world, RigidBody own, RigidBody other);

    /// <summary>The load of the last step: linear and angular impulse over the substep.</summary>
    internal (float Force, float Torque) MeasureLoad(float substep)
    {
        float linear = 0f, angular = 0f;
        foreach (var c in Constraints)
        {
            switch (c)
            {
                case BallSocket b: linear += b.Impulse.Length(); break;
                case FixedAngle f: angular += f.Impulse.Length(); break;
                case ConeLimit cone: angular += MathF.Abs(cone.Impulse); break;
                case TwistAngle twist: angular += MathF.Abs(twist.Impulse); break;
            }
        }
        return (linear / substep, angular / substep);
    }

    internal void MarkBroken(float force)
    {
        IsBroken = true;
        GameObject.SendMessage("OnJointBreak", force, SendMessageOptions.DontRequireReceiver);
        Destroy(this);
    }

    internal Vector3 WorldAnchor => Transform.TransformPoint(anchor);

    protected void RequestRebuild()
    {
        if (GameObject == null || !IsActiveAndEnabled) return;
        PhysicsWorld.Current.Rebuild(this);
    }
}
