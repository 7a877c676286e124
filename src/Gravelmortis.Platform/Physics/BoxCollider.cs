/*
 * Builds a box from its full edge lengths times the scale, and requests a rebuild whenever the
 * size is set.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gravelmortis.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around the center.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = size * scale;
        // A flat or negative edge becomes 0.0001.
        return new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }
}
