using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Gravelmortis.Platform.Physics;

// Joints: built once both bodies exist, rebuilt in place when changed, broken when overloaded.
public sealed partial class PhysicsWorld
{
    readonly List<Joint> joints = new();
    /// <summary>Bodies held together by a joint, which therefore do not collide.</summary>
    readonly HashSet<(ulong, ulong)> jointPairs = new();
    bool jointsPending;

    internal void Add(Joint joint)
    {
        if (!joints.Contains(joint)) joints.Add(joint);
        jointsPending = true;
    }

    internal void Remove(Joint joint)
    {
        DropConstraints(joint);
        joints.Remove(joint);
    }

    /// <summary>Rebuilds the joint now, in the pose the bodies have at this moment.</summary>
    internal void Rebuild(Joint joint)
    {
        DropConstraints(joint);
        FlushColliders();
        if (joints.Contains(joint)) BuildConstraints(joint);
        if (joint.Constraints.Count == 0) jointsPending = true;
    }

    /// <summary>Joints whose bodies now exist are built.</summary>
    void BuildPendingJoints()
    {
        if (!jointsPending) return;
        jointsPending = false;
        foreach (var j in joints)
            if (j.Constraints.Count == 0 && !j.IsBroken && j.IsActiveAndEnabled) BuildConstraints(j);
    }

    void BuildConstraints(Joint j)
    {
        var own = j.Owner;
        if (own?.Body == null) return;
        var other = j.ConnectedBody;
        if (other != null && other.Body == null) return;
        Snap(own.Follower);
        Snap(other?.Follower);
        var otherBody = other?.Body ?? World.NullBody;
        j.CreateConstraints(World, own.Body, otherBody);
        anchorsStale = true;
        if (other != null) jointPairs.Add(PairKey(own.Body, otherBody));
    }

    void DropConstraints(Joint j)
    {
        if (j.Constraints.Count == 0) return;
        anchorsStale = true;
        // Read the bodies before removal: a removed constraint forgets them.
        var first = j.Constraints[0];
        var (body1, body2) = (first.Body1, first.Body2);
        foreach (var constraint in j.Constraints)
            if (constraint.IsValid) World.Remove(constraint);
        j.Constraints.Clear();
        jointPairs.Remove(PairKey(body1, body2));
        Free(body1);
        Free(body2);
    }

    /// <summary>
    /// Wakes a body that a joint no longer holds. One that hung still has run down its sleep timer and would
    /// doze off again before gravity got it going, so a still island first sleeps for real, which resets it.
    /// </summary>
    void Free(RigidBody body)
    {
        if (body == World.NullBody || body.MotionType != MotionType.Dynamic) return;
        if (IsStill(body.Island)) World.ForceSleepIsland(body.Island);
        body.SetActivationState(true);
    }

    static bool IsStill(Island island)
    {
        foreach (var b in island.Bodies)
        {
            var (linear, angular) = b.DeactivationThreshold;
            if (b.Velocity.LengthSquared() > linear * linear || b.AngularVelocity.LengthSquared() > angular * angular) return false;
        }
        return true;
    }

    /// <summary>Kinematic bodies that hold a dynamic one by a joint (listed again when joints or motions change).</summary>
    readonly List<Rigidbody> anchors = new();
    bool anchorsStale = true;

    /// <summary>A kinematic body that holds a dynamic one by a joint goes where its transform is before the step.</summary>
    void PlaceJointAnchors()
    {
        if (anchorsStale)
        {
            anchorsStale = false;
            anchors.Clear();
            foreach (var j in joints)
            {
                if (j.Constraints.Count == 0 || j.Owner is not { } own) continue;
                var other = j.ConnectedBody;
                if (own.IsKinematic && other is { IsKinematic: false }) anchors.Add(own);
                else if (!own.IsKinematic && other is { IsKinematic: true }) anchors.Add(other);
            }
        }
        foreach (var rb in anchors) PlaceKinematic(rb);
    }

    static void PlaceKinematic(Rigidbody rb)
    {
        if (!rb.IsKinematic || rb.Follower is not { Moved: true } f) return;
        f.Jump();
        f.Body.SetActivationState(false);
    }

    static bool Simulated(Rigidbody? rb) => rb is { IsKinematic: false, Body: not null };

    void BreakOverstrainedJoints(float substep)
    {
        for (var i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            if (j.Constraints.Count == 0 || !j.IsBreakable) continue;
            // Between bodies the simulation does not move (a living horde's limbs) the load is what it was when
            // last measured: nothing to break.
            if (!Simulated(j.Owner) && !Simulated(j.ConnectedBody)) continue;
            var (force, torque) = j.MeasureLoad(substep);
            if (force <= j.BreakForce && torque <= j.BreakTorque) continue;
            DropConstraints(j);
            j.MarkBroken(force);
        }
    }

    static (ulong, ulong) PairKey(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
}
