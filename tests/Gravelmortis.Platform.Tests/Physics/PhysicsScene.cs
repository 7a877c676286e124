/*
 * Supplies the scene builders and the event recorder that the physics tests share. A test calls
 * Fresh first, because it resets engine-wide state, and then adds shapes, each on a root object of
 * its own. The shape builders return the collider and Ball returns the Rigidbody; either leads to
 * the rest through GameObject. ContactLog is added to an object whose contacts a test wants to
 * read back.
 */
using System.Numerics;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Tests.Physics;

/// <summary>Builds small physics scenes in a fresh engine.</summary>
internal static class PhysicsScene
{
    public static HeadlessRunner Fresh()
    {
        var run = HeadlessRunner.Fresh();
        // These settings are static and outlive a test, so a change made by one would otherwise
        // reach the next.
        Gravelmortis.Platform.Physics.Physics.ResetLayerCollisions();
        Gravelmortis.Platform.Physics.Physics.QueriesHitTriggers = true;
        return run;
    }

    /// <summary>A 40 m square slab whose top is at y = 0.</summary>
    public static BoxCollider Ground(float size = 40f) => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false, Quaternion? rotation = null)
    {
        var obj = SceneObject.Create(name, null, position, rotation);
        // The layer is set before the collider is added, so the collider joins an object that
        // already has its final layer.
        obj.Layer = layer;
        return obj.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = Layers.Default, bool trigger = false)
    {
        var obj = SceneObject.Create(name, null, position);
        obj.Layer = layer;
        return obj.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });
    }

    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int layer = Layers.Default)
    {
        var obj = SceneObject.Create(name, null, position);
        obj.Layer = layer;
        return obj.AddComponent<CapsuleCollider>(c => { c.Radius = radius; c.Height = height; });
    }

    /// <summary>A dynamic (or kinematic) rigid body with a sphere collider.</summary>
    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.25f, bool kinematic = false, int layer = Layers.Default)
    {
        // The collider goes on first and the body joins it on the same object, which makes the
        // sphere the body's shape.
        var collider = Sphere(name, position, radius, layer);
        return collider.GameObject.AddComponent<Rigidbody>(rb => rb.IsKinematic = kinematic);
    }
}

/// <summary>Records the notifications an object hears.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Entries keep the order in which they were heard: a verb, a space and the other collider's
    /// name. Tests compare these strings, so after a changed verb a DoesNotContain check would pass
    /// without testing anything.
    /// </summary>
    public readonly List<string> Events = new();

    protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected override void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    /// <summary>
    /// Collisions use other verbs than triggers, so a test can tell which kind of contact was
    /// reported.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision) => Events.Add("collide " + collision.Collider.Name);
    protected override void OnCollisionExit(Collision collision) => Events.Add("part " + collision.Collider.Name);

    /// <summary>
    /// Matches whole entries, so "enter Post" does not count "enter Post2".
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);
}
