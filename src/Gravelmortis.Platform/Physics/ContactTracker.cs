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
    readonly List<(Rigidbody Self, Arbiter Arbiter, bool Begins)> queued = new();
    readonly List<(Rigidbody Self, Arbiter Arbiter, bool Begins)> batch = new();
    readonly Lock gate = new();

    public void Watch(Rigidbody rb)
    {
        var body = rb.Body!;
        // The library may raise these on its worker threads.
        body.BeginCollide += arbiter => { lock (gate) queued.Add((rb, arbiter, true)); };
        body.EndCollide += arbiter => { lock (gate) queued.Add((rb, arbiter, false)); };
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
        try
        {
            foreach (var (self, arbiter, begins) in batch)
            {
                var own = self.Body;
                if (own == null || self.Colliders.Count == 0) continue;
                var otherBody = arbiter.Body1 == own ? arbiter.Body2 : arbiter.Body1;
                var other = ColliderOf(otherBody);
                if (other == null) continue;
                var mine = self.Colliders[0];
                var (point, normal) = begins ? ContactOf(arbiter, own) : (own.Position.ToVector3(), Vector3.Zero);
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
