using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gravelmortis.Platform.Physics;

/// <summary>A sphere around the center; the largest scale axis sizes it.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(Positive(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
}
