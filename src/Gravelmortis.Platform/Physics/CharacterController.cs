using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Jitter2.Collision.Shapes;

namespace Gravelmortis.Platform.Physics;

/// <summary>
/// An upright capsule moved by the game rather than by forces: <see cref="Move"/> slides it along what
/// it touches, climbs steps up to <see cref="StepOffset"/> and walkable slopes up to <see cref="SlopeLimit"/>,
/// and records whether it stands on ground. Rigid bodies bump into it; it does not push them.
/// Its size ignores the object's scale.
/// </summary>
public sealed class CharacterController : Collider
{
    /// <summary>The gap kept between the capsule and what it touches.</summary>
    const float ContactOffset = 0.01f;
    const int MaxSlides = 4;
    const int MaxDepenetrationPasses = 3;

    float height = 2f;
    float radius = 0.5f;
    readonly List<(Vector3 Push, float Depth)> penetrations = new();

    public CharacterController() => Center = new Vector3(0f, 1f, 0f);

    /// <summary>Total height, end caps included (never less than the diameter).</summary>
    public float Height { get => height; set { height = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>Steepest slope in degrees that counts as ground.</summary>
    public float SlopeLimit { get; set; } = 45f;
    /// <summary>Moves shorter than this are ignored.</summary>
    public float MinMoveDistance { get; set; } = 0.001f;

    /// <summary>The last move ended on walkable ground.</summary>
    public bool IsGrounded { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }
    /// <summary>The velocity of the last move, from where it started to where it ended.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool IsMovable => true;

    internal override RigidBodyShape CreateShape(Vector3 scale) => CapsuleCollider.Build(EffectiveRadius, EffectiveHeight, CapsuleDirection.Y, Vector3.One);

    float EffectiveRadius => MathF.Max(radius, 0.01f);
    float EffectiveHeight => MathF.Max(height, 2f * EffectiveRadius);
    float HalfLength => EffectiveHeight * 0.5f - EffectiveRadius;

    /// <summary>
    /// Moves by <paramref name="motion"/> in world space, stopping at and sliding along what is in the way.
    /// A switched-off controller does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return CollisionFlags.None;
        var queries = PhysicsWorld.Current.Queries;
        var start = Transform.Position;
        var center = start + Center;
        Depenetrate(queries, ref center);
        var feetY = center.Y - EffectiveHeight * 0.5f;
        var flags = CollisionFlags.None;
        if (motion.LengthSquared() >= MinMoveDistance * MinMoveDistance)
        {
            var horizontal = new Vector3(motion.X, 0f, motion.Z);
            var moving = horizontal.LengthSquared() > 1e-10f;
            var step = moving && IsGrounded ? StepOffset : 0f;

            // Up: the rising part of the move plus the step height, so the side pass clears low steps.
            var rise = MathF.Max(motion.Y, 0f) + step;
            var risen = 0f;
            if (rise > 0f)
            {
                var before = center.Y;
                if (Slide(queries, ref center, new Vector3(0f, rise, 0f), SlideKind.Vertical, feetY) != Contact.None) flags |= CollisionFlags.Above;
                risen = MathF.Min(center.Y - before, step);
            }
            if (moving && Slide(queries, ref center, horizontal, SlideKind.Side, feetY) != Contact.None) flags |= CollisionFlags.Sides;
            // Down: the falling part of the move plus whatever the step lifted.
            var fall = MathF.Max(-motion.Y, 0f) + risen;
            if (fall > 0f)
                flags |= Slide(queries, ref center, new Vector3(0f, -fall, 0f), SlideKind.Down, feetY) switch
                {
                    Contact.Ground => CollisionFlags.Below,
                    Contact.Other => CollisionFlags.Sides,
                    _ => CollisionFlags.None,
                };
        }
        Transform.Position = center - Center;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        var dt = Time.deltaTime;
        Velocity = dt > 0f ? (Transform.Position - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> metres per second horizontally for this frame, with gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.deltaTime;
        var fallSpeed = IsGrounded ? 0f : Velocity.Y;
        fallSpeed += PhysicsWorld.Current.Gravity.Y * dt;
        Move(new Vector3(speed.X, fallSpeed, speed.Z) * dt);
        return IsGrounded;
    }

    enum SlideKind { Vertical, Side, Down }
    enum Contact { None, Ground, Other }

    /// <summary>Sweeps along <paramref name="move"/>, sliding on what it meets; says whether it met ground, something else or nothing.</summary>
    Contact Slide(PhysicsQueries queries, ref Vector3 center, Vector3 move, SlideKind kind, float feetY)
    {
        var met = Contact.None;
        var minGroundY = MathF.Cos(SlopeLimit * MathX.Deg2Rad);
        var remaining = move;
        for (var i = 0; i < MaxSlides; i++)
        {
            var distance = remaining.Length();
            if (distance < 1e-5f) break;
            var dir = remaining / distance;
            if (!queries.SweepCapsule(center, EffectiveRadius, HalfLength, dir, distance + ContactOffset, GameObject.Layer, this, out var hit))
            {
                center += remaining;
                break;
            }
            var travel = Math.Clamp(hit.Distance - ContactOffset, 0f, distance);
            center += dir * travel;
            var normal = hit.Normal;
            var walkable = normal.Y >= minGroundY || (kind == SlideKind.Down && hit.Point.Y <= feetY + StepOffset + ContactOffset && StandsOnEdge(queries, center, hit.Point, minGroundY));
            if (kind == SlideKind.Vertical) return Contact.Other;
            // Ground stops a fall; a slope too steep to stand on lets it slide down.
            if (kind == SlideKind.Down && walkable) return Contact.Ground;
            met = Contact.Other;
            // Walking, a wall, a steep slope or an edge above step height is a vertical wall to go along,
            // never a ramp to climb (the rounded bottom would otherwise ride up any edge).
            if (kind == SlideKind.Side && (!walkable || hit.Point.Y > feetY + StepOffset + ContactOffset)) normal = MathX.SafeNormalize(new Vector3(normal.X, 0f, normal.Z));
            var left = dir * (distance - travel);
            remaining = left - normal * Vector3.Dot(left, normal);
        }
        return met;
    }

    /// <summary>
    /// The rounded bottom meets the edge of a step with a steep contact normal; what counts is the surface
    /// just beyond the edge, which a short ray straight down reads.
    /// </summary>
    bool StandsOnEdge(PhysicsQueries queries, Vector3 center, Vector3 contact, float minGroundY)
    {
        if (contact.Y > center.Y - HalfLength) return false;
        var outward = MathX.SafeNormalize(new Vector3(contact.X - center.X, 0f, contact.Z - center.Z));
        var probe = contact + outward * 0.02f + new Vector3(0f, 0.05f, 0f);
        return queries.RaycastAs(this, GameObject.Layer, probe, -MathX.Up, 0.1f, out var ground) && ground.Normal.Y >= minGroundY;
    }

    /// <summary>Pushes the capsule out of anything it has come to overlap (spawned inside, something moved into it).</summary>
    void Depenetrate(PhysicsQueries queries, ref Vector3 center)
    {
        for (var pass = 0; pass < MaxDepenetrationPasses; pass++)
        {
            // A slightly fatter capsule, so what merely touches is also pushed to the contact gap.
            queries.Penetrations(center, EffectiveRadius + ContactOffset, HalfLength, GameObject.Layer, this, penetrations);
            if (penetrations.Count == 0) return;
            var deepest = penetrations[0];
            foreach (var p in penetrations) if (p.Depth > deepest.Depth) deepest = p;
            center += deepest.Push * deepest.Depth;
        }
    }
}
