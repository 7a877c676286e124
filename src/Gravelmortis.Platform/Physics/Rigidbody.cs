using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Jitter2.Dynamics;

namespace Gravelmortis.Platform.Physics;

/// <summary>
/// Puts an object under physics: the colliders on it and below it (down to the next rigid body) move
/// as one body. Dynamic bodies write their pose back to the transform after every physics step;
/// kinematic bodies follow the transform and push dynamic ones without being pushed.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    bool useGravity = true;
    bool isKinematic;
    float drag;
    float angularDrag = 0.05f;

    /// <summary>The body in the physics library while the component is enabled.</summary>
    internal RigidBody? Body;
    internal readonly List<Collider> Colliders = new();
    internal BodyFollower? Follower;
    internal int Depth;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be above zero");
            mass = value;
            if (Body != null) Body.SetMassInertia(mass);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body follows its transform; switching back to dynamic hands it to the simulation.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            PhysicsWorld.Current.OnMotionChanged(this);
        }
    }

    /// <summary>Linear damping per second (velocity shrinks by 1/(1 + drag·dt) each step).</summary>
    public float Drag { get => drag; set => drag = MathF.Max(0f, value); }
    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0f, value); }
    /// <summary>Spin is capped at this many radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    public Vector3 Velocity
    {
        get => Body?.Velocity.ToVector3() ?? Vector3.Zero;
        set
        {
            if (Body == null || isKinematic) return;
            Body.Velocity = value.ToJ();
            Body.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.ToVector3() ?? Vector3.Zero;
        set
        {
            if (Body == null || isKinematic) return;
            Body.AngularVelocity = MathX.ClampMagnitude(value, MaxAngularVelocity).ToJ();
            Body.SetActivationState(true);
        }
    }

    /// <summary>Where the body is: a dynamic body where the simulation put it, a kinematic one at its transform.</summary>
    public Vector3 Position => Body != null && !isKinematic ? Body.Position.ToVector3() : Transform.Position;
    /// <summary>The centre of mass in world space (the body's origin: shapes are balanced around it).</summary>
    public Vector3 WorldCenterOfMass => Position;

    /// <summary>Asleep: the simulation stopped moving it until something touches or pushes it.</summary>
    public bool IsSleeping() => Body != null && !isKinematic && !Body.IsActive;

    /// <summary>At rest: asleep, or moving and turning so slowly that it might as well be.</summary>
    public bool IsAtRest(float maxSpeed = 0.05f, float maxAngularSpeed = 0.1f) =>
        Body == null || isKinematic || IsSleeping() ||
        (Body.Velocity.LengthSquared() <= maxSpeed * maxSpeed && Body.AngularVelocity.LengthSquared() <= maxAngularSpeed * maxAngularSpeed);

    /// <summary>Puts the body and everything touching it to sleep now.</summary>
    public void Sleep()
    {
        if (Body != null && !isKinematic) PhysicsWorld.Current.Sleep(this);
    }

    public void WakeUp()
    {
        if (Body != null && !isKinematic) Body.SetActivationState(true);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Push(force, null, mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) => Push(force, position, mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || isKinematic || !IsFinite(torque)) return;
        var step = Engine.Clock.FixedDeltaTime;
        var delta = mode switch
        {
            ForceMode.Force => Jitter2.LinearMath.JVector.Transform((torque * step).ToJ(), Body.InverseInertia).ToVector3(),
            ForceMode.Impulse => Jitter2.LinearMath.JVector.Transform(torque.ToJ(), Body.InverseInertia).ToVector3(),
            ForceMode.Acceleration => torque * step,
            _ => torque,
        };
        Body.AngularVelocity = MathX.ClampMagnitude(Body.AngularVelocity.ToVector3() + delta, MaxAngularVelocity).ToJ();
        Body.SetActivationState(true);
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: the push points from the blast (lowered by the upward
    /// modifier, which lifts the body) to the centre of mass and fades linearly to nothing at the radius
    /// (a radius of 0 gives full strength at any distance).
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || isKinematic) return;
        var center = WorldCenterOfMass;
        var distance = Vector3.Distance(center, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        var falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var direction = MathX.SafeNormalize(center - from);
        if (direction == Vector3.Zero) direction = MathX.Up;
        Push(direction * (explosionForce * falloff), null, mode);
    }

    protected override void OnEnable() => PhysicsWorld.Current.Add(this);
    protected override void OnDisable() => PhysicsWorld.Current.Remove(this);

    void Push(Vector3 amount, Vector3? at, ForceMode mode)
    {
        if (Body == null || isKinematic || !IsFinite(amount)) return;
        var impulse = amount * ImpulseScale(mode);
        if (at is { } point && IsFinite(point)) Body.ApplyImpulse(impulse.ToJ(), point.ToJ(), true);
        else Body.ApplyImpulse(impulse.ToJ(), true);
        ClampSpin();
    }

    // Every mode becomes an impulse: forces act over one fixed step, accelerations and velocity changes ignore mass.
    float ImpulseScale(ForceMode mode) => mode switch
    {
        ForceMode.Force => Engine.Clock.FixedDeltaTime,
        ForceMode.Acceleration => Engine.Clock.FixedDeltaTime * mass,
        ForceMode.Impulse => 1f,
        _ => mass,
    };

    internal void ClampSpin()
    {
        if (Body == null) return;
        var w = Body.AngularVelocity.ToVector3();
        if (w.LengthSquared() > MaxAngularVelocity * MaxAngularVelocity) Body.AngularVelocity = MathX.ClampMagnitude(w, MaxAngularVelocity).ToJ();
    }

    /// <summary>The library's per-step damping factors for this step length.</summary>
    internal (float Linear, float Angular) DampingFor(float dt) =>
        (drag * dt / (1f + drag * dt), angularDrag * dt / (1f + angularDrag * dt));

    internal int ComputeDepth()
    {
        var depth = 0;
        for (var t = Transform.Parent; t != null; t = t.Parent) depth++;
        return depth;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
