using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Physics;

/// <summary>What a ray or sweep struck: the point, the surface normal facing the caster and the distance travelled.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public float Distance { get; internal set; }
    public Collider Collider { get; internal set; }
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    /// <summary>The rigid body's transform when the collider belongs to one, else the collider's own.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
}
