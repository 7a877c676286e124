using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Jitter2.Dynamics;

namespace Gravelmortis.Platform.Physics;

/// <summary>
/// Collects the library's contact begin and end events of rigid bodies during a step and delivers them
/// afterwards as collision notifications to both sides (a static side hears them through the moving one).
/// </summary>
internal sealed class ContactTracker
{
    readonly List<Event> queued = new();
    readonly List<Event> batch = new();
    readonly Lock gate = new();
    long sequence;

    /// <summary>
    /// One begin or end. The bodies are read when it happens: the library recycles an arbiter once its
    /// contact ends, so by delivery it may belong to another pair.
    /// </summary>
    readonly record struct Event(Rigidbody Self, RigidBody Other, Arbiter Arbiter, RigidBody Body1, RigidBody Body2, bool Begins, long Sequence);

    public void Watch(Rigidbody rb)
    {
        var body = rb.Body!;
        // The library may raise these on its worker threads.
        body.BeginCollide += arbiter => Queue(rb, body, arbiter, true);
        body.EndCollide += arbiter => Queue(rb, body, arbiter, false);
    }

    void Queue(Rigidbody rb, RigidBody body, Arbiter arbiter, bool begins)
    {
        var (b1, b2) = (arbiter.Body1, arbiter.Body2);
        var other = b1 == body ? b2 : b1;
        lock (gate) queued.Add(new Event(rb, other, arbiter, b1, b2, begins, sequence++));
    }

    public void Forget(Rigidbody rb)
    {
        lock (gate) queued.RemoveAll(q => q.Self == rb);
    }

    public void Deliver()
    {
        lock (gate)
        {
            if (queued.Count == 0) return;
            batch.AddRange(queued);
            queued.Clear();
        }
        // Worker threads queue in whatever order they finish; deliver in one that repeats from run to run.
        batch.Sort(static (a, b) =>
        {
            var bySelf = a.Self.InstanceId.CompareTo(b.Self.InstanceId);
            if (bySelf != 0) return bySelf;
            var byOther = a.Other.RigidBodyId.CompareTo(b.Other.RigidBodyId);
            // One pair's begin and end keep the order they happened in.
            return byOther != 0 ? byOther : a.Sequence.CompareTo(b.Sequence);
        });
        try
        {
            foreach (var e in batch)
            {
                var (self, otherBody, begins) = (e.Self, e.Other, e.Begins);
                var own = self.Body;
                if (own == null || self.Colliders.Count == 0 || otherBody == null) continue;
                var other = ColliderOf(otherBody);
                if (other == null) continue;
                var mine = self.Colliders[0];
                var stillOurs = e.Arbiter.Body1 == e.Body1 && e.Arbiter.Body2 == e.Body2;
                var (point, normal) = begins && stillOurs ? ContactOf(e.Arbiter, own) : (own.Position.ToVector3(), Vector3.Zero);
                var relative = own.Velocity.ToVector3() - otherBody.Velocity.ToVector3();
                Notify(self.GameObject, new Collision { Collider = other, Point = point, Normal = normal, RelativeVelocity = relative }, begins);
                // A static or controller side has no events of its own.
                if (otherBody.Tag is Collider)
                    Notify(other.GameObject, new Collision { Collider = mine, Point = point, Normal = -normal, RelativeVelocity = -relative }, begins);
            }
        }
        finally { batch.Clear(); }
    }

    static Collider? ColliderOf(RigidBody body) => body.Tag switch
    {
        Collider c => c,
        Rigidbody { Colliders.Count: > 0 } r => r.Colliders[0],
        _ => null,
    };

    /// <summary>The first contact point and the normal pointing toward <paramref name="self"/>.</summary>
    static (Vector3 Point, Vector3 Normal) ContactOf(Arbiter arbiter, RigidBody self)
    {
        ref var data = ref arbiter.Handle.Data;
        if ((data.UsageMask & ContactData.MaskContact0) == 0) return (self.Position.ToVector3(), Vector3.Zero);
        var point = arbiter.Body1.Position.ToVector3() + data.Contact0.RelativePosition1.ToVector3();
        // The library's normal pushes body 2 away from body 1.
        var normal = data.Contact0.Normal.ToVector3();
        return (point, arbiter.Body2 == self ? normal : -normal);
    }

    static void Notify(SceneObject obj, Collision collision, bool begins)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (begins) c.OnCollisionEnter(collision);
                else c.OnCollisionExit(collision);
            }
            catch (Exception e) { Log.Error(c + ": OnCollision" + (begins ? "Enter" : "Exit") + " failed: " + e); }
        }
    }
}
