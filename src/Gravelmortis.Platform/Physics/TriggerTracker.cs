using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Gravelmortis.Platform.Physics;

/// <summary>
/// Finds which colliders overlap which triggers after each physics step (the library has no triggers of its
/// own) and tells both sides on enter, every step while inside, and on exit. A side that was destroyed or
/// switched off counts as gone: the one that remains hears the exit. Pairs need something that moves on one
/// side (a rigid body, a character controller, or a collider that has been moved); two pieces of still
/// level geometry never report.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld world)
{
    enum Kind { Enter, Stay, Exit }

    readonly List<IDynamicTreeProxy> candidates = new();
    readonly List<(Collider A, Collider B, Kind Kind)> events = new();
    Dictionary<long, (Collider A, Collider B)> inside = new();
    Dictionary<long, (Collider A, Collider B)> found = new();

    public void Run(IReadOnlyList<Collider> colliders)
    {
        found.Clear();
        var tree = world.World.DynamicTree;
        for (var i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger || trigger.Shape == null) continue;
            candidates.Clear();
            var box = trigger.Shape.WorldBoundingBox;
            tree.Query(candidates, in box);
            foreach (var proxy in candidates)
            {
                if (!world.TryGetCollider(proxy, out var other) || other == trigger) continue;
                // Two triggers are one pair, found from the side with the lower id.
                if (other.IsTrigger && other.InstanceId < trigger.InstanceId) continue;
                if (!MayTouch(trigger, other) || !Overlap(trigger.Shape, other.Shape!)) continue;
                found[Key(trigger, other)] = (trigger, other);
            }
        }
        foreach (var (key, pair) in inside)
            if (!found.ContainsKey(key)) events.Add((pair.A, pair.B, Kind.Exit));
        foreach (var (key, pair) in found)
            events.Add((pair.A, pair.B, inside.ContainsKey(key) ? Kind.Stay : Kind.Enter));
        (inside, found) = (found, inside);
        try
        {
            foreach (var (a, b, kind) in events)
            {
                Deliver(a, b, kind);
                Deliver(b, a, kind);
            }
        }
        finally { events.Clear(); }
    }

    static bool MayTouch(Collider trigger, Collider other)
    {
        if (!LayerCollisionMatrix.Collides(trigger.GameObject.Layer, other.GameObject.Layer)) return false;
        if (trigger.Attached != null && trigger.Attached == other.Attached) return false;
        return Moves(trigger) || Moves(other);
    }

    static bool Moves(Collider c) => c.Attached != null || c.IsMovable || c.HasMoved;

    static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody; var bodyB = b.RigidBody;
        return NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    static long Key(Collider a, Collider b) => ((long)a.InstanceId << 32) | (uint)b.InstanceId;

    /// <summary>Tells the components of <paramref name="self"/>'s object and of its rigid body's object.</summary>
    static void Deliver(Collider self, Collider other, Kind kind)
    {
        if (self.IsDestroyed || !self.GameObject.ActiveInHierarchy) return;
        DeliverTo(self.GameObject, other, kind);
        var body = self.Attached?.GameObject;
        if (body != null && body != self.GameObject) DeliverTo(body, other, kind);
    }

    static void DeliverTo(SceneObject obj, Collider other, Kind kind)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: c.OnTriggerEnter(other); break;
                    case Kind.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Log.Error(c + ": OnTrigger" + kind + " failed: " + e); }
        }
    }
}
