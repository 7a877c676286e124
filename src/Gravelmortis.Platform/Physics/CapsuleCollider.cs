/*
 * Turns a radius, a total height and an axis into a library shape, requesting a rebuild when any
 * of them is set. Build is static and takes everything as arguments, so CharacterController makes
 * its upright capsule with it too.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gravelmortis.Platform.Physics;

/// <summary>A capsule of total <see cref="Height"/> (end caps included) along a local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public float Height { get => height; set { height = value; ShapeChanged(); } }
    public CapsuleDirection Direction { get => direction; set { direction = value; ShapeChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale) => Build(radius, height, direction, scale);

    internal static RigidBodyShape Build(float radius, float height, CapsuleDirection direction, Vector3 scale)
    {
        // The cross-section must stay round, so the larger of the two sideways scales widens the
        // radius.
        var (along, across) = direction switch
        {
            CapsuleDirection.X => (scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleDirection.Z => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        var r = Positive(radius * across);
        // Radius 0.5 and height 2 at scale 1 leave a straight part of 1. At height 1 or less none
        // is left, and a sphere of the same radius stands in.
        var h = height * along;
        // The library's capsule stands on Y and counts only the straight part between the caps.
        RigidBodyShape capsule = h > 2f * r + 1e-4f ? new CapsuleShape(r, h - 2f * r) : new SphereShape(r);
        // A quarter turn about Z lays the Y axis along X; one about X lays it along Z.
        return direction switch
        {
            CapsuleDirection.X => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationZ(MathF.PI / 2f)),
            CapsuleDirection.Z => new TransformedShape(capsule, JVector.Zero, JMatrix.CreateRotationX(MathF.PI / 2f)),
            _ => capsule,
        };
    }
}

public enum CapsuleDirection { X, Y, Z }
