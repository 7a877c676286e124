using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gravelmortis.Platform.Physics;

/// <summary>
/// The physics layer of one engine: keeps the library's world in step with the scene's colliders,
/// rigid bodies and joints, advances it every physics step, writes dynamic poses back and then
/// delivers trigger and collision notifications. Queries (<see cref="Physics"/>) read it.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>Bodies spread over worker threads only when there are enough of them to pay for it.</summary>
    const int MultiThreadThreshold = 96;
    public const int SubstepCount = 2;

    public static PhysicsWorld Current => Engine.Instance.GetOrAddSystem<PhysicsWorld>();

    internal readonly World World = new();
    readonly Dictionary<RigidBodyShape, Collider> byShape = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Collider> pending = new();
    readonly List<Collider> flushing = new();
    readonly List<Collider> colliders = new();
    /// <summary>The triggers among them, for the trigger pass (a horde brings thousands of colliders and a few triggers).</summary>
    readonly List<Collider> triggerColliders = new();
    readonly List<Rigidbody> rigidbodies = new();
    readonly TriggerTracker triggers;
    internal readonly PhysicsQueries Queries;
    internal readonly KinematicGroups Kinematic = new();
    readonly ContactTracker contacts;
    /// <summary>Bodies whose transforms moved since they were last put in place.</summary>
    List<BodyFollower> moved = new();
    List<BodyFollower> movedBatch = new();
    readonly Action<BodyFollower> onMoved;
    readonly List<JBoundingBox> dynamicBoxes = new();
    bool bodyOrderDirty;

    public PhysicsWorld()
    {
        World.SubstepCount = SubstepCount;
        // Contacts and constraints are solved in a fixed order even on worker threads, so a seeded run repeats.
        World.SolveMode = SolveMode.Deterministic;
        World.Gravity = new JVector(0f, -9.81f, 0f);
        World.BroadPhaseFilter = new PairFilter(this);
        triggers = new TriggerTracker(this);
        Queries = new PhysicsQueries(this);
        contacts = new ContactTracker();
        onMoved = f => moved.Add(f);
    }

    public Vector3 Gravity { get => World.Gravity.ToVector3(); set => World.Gravity = value.ToJ(); }

    /// <summary>Colliders currently in the world.</summary>
    public IReadOnlyList<Collider> Colliders { get { FlushColliders(); return colliders; } }

    internal bool TryGetCollider(IDynamicTreeProxy proxy, out Collider collider)
    {
        if (proxy is RigidBodyShape shape && byShape.TryGetValue(shape, out collider!)) return true;
        collider = null!;
        return false;
    }

    // ----- the step -----

    public override void OnPhysicsStep(float deltaTime)
    {
        FlushColliders();
        SyncPoses();
        BuildPendingJoints();
        if (bodyOrderDirty) SortBodies();
        var active = 0;
        dynamicBoxes.Clear();
        foreach (var rb in rigidbodies)
        {
            if (rb.IsKinematic || rb.Body == null) continue;
            rb.Body.Damping = rb.DampingFor(deltaTime);
            if (rb.Body.IsActive) active++;
            if (rb.Colliders.Count > 0) dynamicBoxes.Add(ReachOf(rb.Body, deltaTime));
        }
        Kinematic.PrepareStep(dynamicBoxes);
        PlaceJointAnchors();
        World.Step(deltaTime, multiThread: MultiThreading && active >= MultiThreadThreshold);
        WriteBackDynamicPoses();
        BreakOverstrainedJoints(deltaTime / SubstepCount);
        triggers.Run(triggerColliders);
        contacts.Deliver();
    }

    public override void OnShutdown()
    {
        if (!World.IsDisposed) World.Dispose();
    }

    void WriteBackDynamicPoses()
    {
        foreach (var rb in rigidbodies)
        {
            var body = rb.Body;
            if (body == null || rb.IsKinematic || !body.IsActive) continue;
            rb.ClampSpin();
            var position = body.Position.ToVector3();
            var rotation = body.Orientation.ToQuaternion();
            rb.Transform.SetPositionAndRotation(position, rotation);
            rb.Follower!.Capture();
        }
    }

    /// <summary>
    /// Spread the step over the library's worker threads when there are enough moving bodies to pay for it.
    /// Off on a single core, where the workers only take turns with the main thread.
    /// </summary>
    public static bool MultiThreading { get; set; } = Environment.ProcessorCount > 1;

    /// <summary>Where a dynamic body may reach during the coming step: its shapes' box grown by its speed.</summary>
    static JBoundingBox ReachOf(RigidBody body, float dt)
    {
        var box = JBoundingBox.SmallBox;
        foreach (var shape in body.Shapes) JBoundingBox.CreateMerged(box, shape.WorldBoundingBox, out box);
        var grow = 0.1f + body.Velocity.Length() * dt * 2f;
        var g = new JVector(grow, grow, grow);
        return new JBoundingBox(box.Min - g, box.Max + g);
    }

    // Parents first, so writing a child's world pose is not undone by its parent's.
    void SortBodies()
    {
        foreach (var rb in rigidbodies) rb.Depth = rb.ComputeDepth();
        rigidbodies.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        bodyOrderDirty = false;
    }

    /// <summary>
    /// Brings the world up to date with the scene for a query: pending colliders join, and every body whose
    /// transform moved since it was last put in place follows. Kinematic rigid bodies are left where they are:
    /// queries test their shapes at their transforms (<see cref="KinematicGroups"/>).
    /// </summary>
    public void SyncTransforms()
    {
        FlushColliders();
        SyncPoses();
        BuildPendingJoints();
    }

    void SyncPoses()
    {
        if (moved.Count == 0) return;
        (movedBatch, moved) = (moved, movedBatch);
        try
        {
            foreach (var f in movedBatch)
            {
                f.Queued = false;
                if (f.Detached || f.KinematicPart || !f.Moved) continue;
                var p = f.Transform.Position; var r = f.Transform.Rotation;
                if (p == f.Position && r == f.Rotation) { f.Version = f.Transform.Version; continue; }
                f.Jump();
                if (f.Body.Tag is Collider { IsMovable: false } scenery) scenery.HasMoved = true;
            }
        }
        finally { movedBatch.Clear(); }
    }

    /// <summary>Puts one body exactly on its transform (before a joint is made or its motion changes).</summary>
    void Snap(BodyFollower? f)
    {
        if (f == null) return;
        if (f.Moved || f.IsFar(f.Transform.Position, f.Transform.Rotation, 1e-4f, 0.05f)) f.Jump();
    }

    /// <summary>Puts a kinematic part's body where its transform is (something reads the library's view of it).</summary>
    internal void Place(Collider c)
    {
        if (KinematicGroups.Holds(c) && c.Attached!.Follower is { } f && f.Moved) f.Jump();
    }

    // ----- membership -----

    internal void MarkPending(Collider c) => pending.Add(c);

    internal void Remove(Collider c)
    {
        pending.Remove(c);
        Detach(c);
    }

    internal void Add(Rigidbody rb)
    {
        var body = World.CreateRigidBody();
        body.Tag = rb;
        body.Position = rb.Transform.Position.ToJ();
        body.Orientation = rb.Transform.Rotation.ToJ();
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.SetMassInertia(rb.Mass);
        rb.Body = body;
        rb.Follower = new BodyFollower(body, rb.Transform, onMoved);
        rb.Follower.Capture();
        rigidbodies.Add(rb);
        if (rb.IsKinematic) Kinematic.Add(rb);
        bodyOrderDirty = true;
        contacts.Watch(rb);
        foreach (var c in rb.GetComponentsInChildren<Collider>(includeInactive: true)) pending.Add(c);
        jointsPending = true;
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.Body == null) return;
        foreach (var c in rb.Colliders.ToArray())
        {
            Detach(c);
            pending.Add(c);
        }
        foreach (var j in joints)
            if (j.Owner == rb || j.ConnectedBody == rb) { DropConstraints(j); jointsPending = true; }
        contacts.Forget(rb);
        Kinematic.Remove(rb);
        rb.Follower!.Detach();
        World.Remove(rb.Body);
        rb.Body = null;
        rb.Follower = null;
        rigidbodies.Remove(rb);
    }

    internal void OnMotionChanged(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        FlushColliders();
        Snap(rb.Follower);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        if (!rb.IsKinematic)
        {
            Kinematic.Remove(rb);
            body.SetMassInertia(rb.Mass);
            body.SetActivationState(true);
        }
        else Kinematic.Add(rb);
        bodyOrderDirty = true;
        anchorsStale = true;
    }

    internal void Sleep(Rigidbody rb)
    {
        if (rb.Body?.Island is { } island) World.ForceSleepIsland(island);
    }

    /// <summary>Colliders waiting to join (or leave) take their place.</summary>
    void FlushColliders()
    {
        if (pending.Count == 0) return;
        // Taken out into a list kept for the next flush (a copy at every flush was garbage at every blow of a
        // zombie's hand, whose volume comes and goes).
        flushing.Clear();
        flushing.AddRange(pending);
        pending.Clear();
        foreach (var c in flushing)
        {
            Detach(c);
            if (c.IsActiveAndEnabled) Attach(c);
        }
    }

    void Attach(Collider c)
    {
        var rb = c.IsMovable ? null : FindRigidbody(c.Transform);
        RigidBodyShape shape;
        if (rb != null)
        {
            shape = c.BuildPlacedShape(rb.Transform);
            rb.Body!.AddShape(shape);
            rb.Body.SetMassInertia(rb.Mass);
            rb.Colliders.Add(c);
            if (rb.IsKinematic) Kinematic.ShapesChanged(rb);
            c.Holder = rb.Body;
            c.Attached = rb;
            c.OwnsHolder = false;
        }
        else
        {
            var body = World.CreateRigidBody();
            body.Tag = c;
            body.MotionType = c.IsMovable ? MotionType.Kinematic : MotionType.Static;
            shape = c.BuildPlacedShape(c.Transform);
            body.AddShape(shape);
            // Scenery and controllers are few and must be exact (a bullet aimed at a soldier): they always jump.
            c.Follower = new BodyFollower(body, c.Transform, onMoved);
            c.Follower.Jump();
            c.Holder = body;
            c.Attached = null;
            c.OwnsHolder = true;
        }
        c.Shape = shape;
        c.Reach = KinematicGroups.Reach(shape);
        byShape[shape] = c;
        colliders.Add(c);
        if (c.IsTrigger) triggerColliders.Add(c);
    }

    void Detach(Collider c)
    {
        if (c.Shape == null) return;
        byShape.Remove(c.Shape);
        colliders.Remove(c);
        if (c.IsTrigger) triggerColliders.Remove(c);
        if (c.OwnsHolder)
        {
            c.Follower!.Detach();
            World.Remove(c.Holder!);
            c.Follower = null;
        }
        else if (c.Attached is { Body: { } body } rb)
        {
            body.RemoveShape(c.Shape);
            body.SetMassInertia(rb.Mass);
            rb.Colliders.Remove(c);
            if (rb.IsKinematic) Kinematic.ShapesChanged(rb);
        }
        c.Shape = null;
        c.Holder = null;
        c.Attached = null;
        c.OwnsHolder = false;
    }

    static Rigidbody? FindRigidbody(Transform from)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Body != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>Whether two colliders may push each other: layers, triggers, and bodies held by a joint.</summary>
    internal bool MayCollide(Collider a, Collider b)
    {
        if (a.IsTrigger || b.IsTrigger) return false;
        if (!LayerCollisionMatrix.Collides(a.GameObject.Layer, b.GameObject.Layer)) return false;
        return a.Holder == null || b.Holder == null || !jointPairs.Contains(PairKey(a.Holder, b.Holder));
    }

    /// <summary>Decides in the broad phase which shape pairs the library tests for contact.</summary>
    sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Neither moved by the simulation (a horde's living parts against each other and the street): the
            // library makes no contact of such a pair, so it is let go before any lookup.
            if (proxyA is RigidBodyShape { RigidBody.MotionType: not MotionType.Dynamic }
                && proxyB is RigidBodyShape { RigidBody.MotionType: not MotionType.Dynamic }) return false;
            return !world.TryGetCollider(proxyA, out var a) || !world.TryGetCollider(proxyB, out var b) || world.MayCollide(a, b);
        }
    }
}
