using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Gravelmortis.Platform.Physics;

/// <summary>
/// Finds which colliders overlap which triggers after each physics step (the library has no triggers of its
/// own) and tells both sides on enter, every step while inside, and on exit. A side that was destroyed or
/// switched off counts as gone: the one that remains hears the exit. Pairs need something that moves on one
/// side (a rigid body, a character controller, or a collider that has been moved); two pieces of still
/// level geometry never report, nor does a pair where no component on either side hears trigger events (a
/// level's barrier and the horde walking through it).
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld world)
{
    enum Kind { Enter, Stay, Exit }

    readonly List<IDynamicTreeProxy> candidates = new();
    readonly List<KinematicGroups.Part> parts = new();
    readonly List<(Collider A, Collider B, Kind Kind)> events = new();
    readonly List<(Collider A, Collider B, float Distance, int Order)> enters = new();
    Dictionary<long, (Collider A, Collider B)> inside = new();
    Dictionary<long, (Collider A, Collider B)> found = new();

    public void Run(IReadOnlyList<Collider> colliders)
    {
        found.Clear();
        var tree = world.World.DynamicTree;
        world.Kinematic.Freeze();
        try { FindPairs(colliders, tree); }
        finally { world.Kinematic.Thaw(); }
        Report();
    }

    void FindPairs(IReadOnlyList<Collider> colliders, DynamicTree tree)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger || trigger.Shape == null) continue;
            candidates.Clear();
            JBoundingBox box;
            if (KinematicGroups.Holds(trigger))
            {
                // A trigger on a kinematic part is where its transform is, within its reach of the body's origin.
                var at = trigger.Attached!.Transform.Position;
                var reach = new Vector3(trigger.Reach);
                box = new JBoundingBox((at - reach).ToJ(), (at + reach).ToJ());
            }
            else box = trigger.Shape.WorldBoundingBox;
            tree.Query(candidates, in box);
            foreach (var proxy in candidates)
                if (world.TryGetCollider(proxy, out var other) && !KinematicGroups.Holds(other)) Consider(trigger, other);
            var centre = (box.Min.ToVector3() + box.Max.ToVector3()) * 0.5f;
            world.Kinematic.Collect(centre, centre, (box.Max.ToVector3() - centre).Length(), parts, trigger.TriggerLayers, hearingOnly: !trigger.HearsTriggers);
            foreach (var part in parts) Consider(trigger, part.Collider);
        }
    }

    void Report()
    {
        foreach (var (key, pair) in inside)
            if (!found.ContainsKey(key)) events.Add((pair.A, pair.B, Kind.Exit));
        foreach (var (key, pair) in found)
            if (inside.ContainsKey(key)) events.Add((pair.A, pair.B, Kind.Stay));
        // What a trigger enters in one step is entered nearest first (a kick meets the part it is deepest in first).
        foreach (var (key, pair) in found)
            if (!inside.ContainsKey(key)) enters.Add((pair.A, pair.B, Vector3.DistanceSquared(Centre(pair.A), Centre(pair.B)), enters.Count));
        enters.Sort(static (x, y) => x.A.InstanceId != y.A.InstanceId ? x.A.InstanceId.CompareTo(y.A.InstanceId)
            : x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Order.CompareTo(y.Order));
        foreach (var (a, b, _, _) in enters) events.Add((a, b, Kind.Enter));
        enters.Clear();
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

    void Consider(Collider trigger, Collider other)
    {
        if (other == trigger || other.Shape == null) return;
        if (!Layers.Contains(trigger.TriggerLayers, other.GameObject.Layer)) return;
        // Two triggers are one pair, found from the side with the lower id, if each reports the other's layer.
        if (other.IsTrigger && (other.InstanceId < trigger.InstanceId || !Layers.Contains(other.TriggerLayers, trigger.GameObject.Layer))) return;
        if (!MayTouch(trigger, other) || !(trigger.HearsTriggers || other.HearsTriggers) || !Overlap(trigger, other)) return;
        found[Key(trigger, other)] = (trigger, other);
    }

    static Vector3 Centre(Collider c)
    {
        KinematicGroups.PoseOf(c, out var position, out _);
        return position.ToVector3();
    }

    static bool MayTouch(Collider trigger, Collider other)
    {
        if (!LayerCollisionMatrix.Collides(trigger.GameObject.Layer, other.GameObject.Layer)) return false;
        if (trigger.Attached != null && trigger.Attached == other.Attached) return false;
        return Moves(trigger) || Moves(other);
    }

    static bool Moves(Collider c) => c.Attached != null || c.IsMovable || c.HasMoved;

    static bool Overlap(Collider a, Collider b)
    {
        KinematicGroups.PoseOf(a, out var positionA, out var orientationA);
        KinematicGroups.PoseOf(b, out var positionB, out var orientationB);
        return NarrowPhase.Overlap(a.Shape!, b.Shape!, orientationA, orientationB, positionA, positionB);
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
