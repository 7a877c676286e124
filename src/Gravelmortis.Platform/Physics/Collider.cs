using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gravelmortis.Platform.Physics;

/// <summary>
/// The shape of an object for physics queries, contacts and triggers. A collider belongs to the nearest
/// enabled <see cref="Rigidbody"/> on its object or above it; without one it is static level geometry.
/// Its size is taken (with the object's scale) when it joins the world; changing a size property rebuilds it.
/// </summary>
public abstract class Collider : Component
{
    Vector3 center;

    bool isTrigger;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (value == isTrigger) return;
            // The world keeps its triggers apart: the collider takes its place again as the other kind.
            if (Shape != null) PhysicsWorld.Current.Remove(this);
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// The layers a trigger reports (all by default). A zombie's hand that only hurts soldiers names their
    /// layer, and the trigger pass never tests it against the zombie's own body or the street.
    /// </summary>
    public int TriggerLayers { get; set; } = Layers.Everything;

    /// <summary>Offset of the shape from the object's origin, in local space.</summary>
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>The world box around the shape (empty while the collider is not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape == null) return new Bounds(Transform.Position, Vector3.Zero);
            PhysicsWorld.Current.SyncTransforms();
            PhysicsWorld.Current.Place(this);
            var box = Shape.WorldBoundingBox;
            return Bounds.FromMinMax(box.Min.ToVector3(), box.Max.ToVector3());
        }
    }

    // Membership in the physics world, kept by PhysicsWorld.
    internal RigidBodyShape? Shape;
    /// <summary>How far the shape reaches from its body's origin, whichever way the body turns.</summary>
    internal float Reach;
    internal RigidBody? Holder;
    internal Rigidbody? Attached;
    /// <summary>The collider has a body of its own (static geometry, a character controller).</summary>
    internal bool OwnsHolder;
    internal BodyFollower? Follower;
    /// <summary>A collider without a rigid body that has moved since it joined: a sensor on something that walks, not scenery.</summary>
    internal bool HasMoved;

    // Whether a component here or on the rigid body's object hears trigger events, for the components as they were.
    SceneObject? heardBody;
    int heardVersion = -1, heardBodyVersion = -1;
    bool hears;

    /// <summary>Whether a trigger event with this collider on one side would reach a component on this side.</summary>
    internal bool HearsTriggers
    {
        get
        {
            var body = Attached?.GameObject;
            if (body == GameObject) body = null;
            if (heardVersion == GameObject.ComponentsVersion && heardBody == body && (body == null || heardBodyVersion == body.ComponentsVersion))
                return hears;
            heardVersion = GameObject.ComponentsVersion;
            heardBody = body;
            heardBodyVersion = body?.ComponentsVersion ?? -1;
            hears = Listens(GameObject) || (body != null && Listens(body));
            return hears;
        }
    }

    static bool Listens(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i].Steps.TriggerEvents) return true;
        return false;
    }

    /// <summary>Moves with its own kinematic body rather than standing still (character controllers).</summary>
    internal virtual bool IsMovable => false;

    /// <summary>The shape at the collider's own origin, sized by <paramref name="scale"/>, before the center offset.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    protected sealed override void OnEnable() => PhysicsWorld.Current.MarkPending(this);
    protected sealed override void OnDisable() => PhysicsWorld.Current.Remove(this);

    /// <summary>Rebuilds the shape after a size change.</summary>
    protected void ShapeChanged()
    {
        if (GameObject != null && IsActiveAndEnabled) PhysicsWorld.Current.MarkPending(this);
    }

    /// <summary>The shape placed within its holder body: offset by the center and by its pose relative to the body.</summary>
    internal RigidBodyShape BuildPlacedShape(Transform holderTransform)
    {
        var scale = Transform.LossyScale;
        var absScale = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        var shape = CreateShape(absScale);
        var offset = center * scale;
        var rotation = Quaternion.Identity;
        if (holderTransform != Transform)
        {
            // The body itself has no scale: the offset is in metres, in the body's own axes.
            var inverse = Quaternion.Inverse(holderTransform.Rotation);
            offset = Vector3.Transform(Transform.TransformPoint(center) - holderTransform.Position, inverse);
            rotation = inverse * Transform.Rotation;
        }
        if (offset.LengthSquared() < 1e-12f && MathX.Angle(rotation, Quaternion.Identity) < 0.01f) return shape;
        return new TransformedShape(shape, offset.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()));
    }

    internal static float Positive(float v) => MathF.Max(v, 1e-4f);
}
