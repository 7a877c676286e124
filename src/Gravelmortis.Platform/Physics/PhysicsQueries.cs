/*
 * Answers ray, sphere, capsule and overlap questions in two passes, first over the library's tree
 * and then over the kinematic parts that KinematicGroups.Collect finds nearby. Casts share a
 * running limit: the tree's hit shortens the stretch searched for parts, and a part replaces the
 * hit only when it is nearer. A query checks its input, syncs the transforms, sets the filter
 * fields and only then searches, because the filter callbacks read those fields during the search.
 * Fields that only some queries use are put back in finally blocks, so the next query starts
 * without them. The lists are reused from query to query, so results are copied out before they
 * are handed on.
 */
using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Gravelmortis.Platform.Physics;

/// <summary>
/// Ray, sweep and overlap queries against the world's tree, and against the kinematic parts that stand
/// outside it (<see cref="KinematicGroups"/>), nearest of both. Queries run on the main thread one at a time,
/// so the filter state of the running query lives in fields and the filter delegates are made once.
/// </summary>
internal sealed class PhysicsQueries
{
    /// <summary>Most colliders one ray reports through <see cref="RaycastAll"/>.</summary>
    const int MaxHitsPerRay = 128;
    /// <summary>How far an endless ray looks for kinematic parts.</summary>
    const float EndlessRay = 10_000f;

    readonly PhysicsWorld world;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;
    readonly DynamicTree.SweepCastFilterPost capsulePost;
    readonly List<IDynamicTreeProxy> candidates = new();
    /// <summary>
    /// Colliders the running RaycastAll has already reported; AcceptCollider looks here only while
    /// useSeen is set.
    /// </summary>
    readonly HashSet<Collider> seen = new();
    readonly List<RaycastHit> hits = new();
    readonly List<KinematicGroups.Part> parts = new();
    readonly List<Collider> overlaps = new();

    // The running query's filter.
    int mask;
    bool hitTriggers;
    /// <summary>
    /// When set, colliders on this one's object or below it are passed over. Null turns the test
    /// off.
    /// </summary>
    Collider? exclude;
    bool useSeen;
    /// <summary>
    /// The layer whose row of the collision matrix must allow a collider, on top of the mask; -1
    /// means no such test.
    /// </summary>
    int touchingLayer = -1;
    /// <summary>
    /// Unit direction of the running capsule sweep, compared with the push direction of contacts at
    /// its start. The capsule fields are set before the search, since the filter reads them while
    /// the tree is walked.
    /// </summary>
    Vector3 capsuleMove;
    Vector3 capsuleStart;
    SupportPrimitives.Capsule capsuleShape;

    public PhysicsQueries(PhysicsWorld world)
    {
        this.world = world;
        rayPre = Accept;
        // Lambda is the distance along the unit direction, so hits at or next to the start are
        // dropped and the tree goes on to what lies behind. The part loops apply the same cutoff
        // by hand.
        rayPost = static result => result.Lambda > 1e-6f;
        sweepPre = Accept;
        // A sweep that starts touching or inside a collider reports it at distance zero, with no normal.
        sweepPost = static result => result.Lambda > 1e-6f;
        capsulePost = AcceptCapsuleContact;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        if (!Prepare(direction, maxDistance, out var dir)) return false;
        Filter(layerMask, triggers);
        return CastRay(origin, dir, maxDistance, out hit);
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool triggers)
    {
        if (!Prepare(direction, maxDistance, out var dir)) return [];
        Filter(layerMask, triggers);
        // From here AcceptCollider refuses what is in seen, so each cast passes through the
        // colliders already reported. Three colliders on the ray take four casts, the last of
        // which finds nothing and ends the loop.
        useSeen = true;
        try
        {
            // Each cast finds the nearest collider not yet reported, so the hits come nearest first.
            while (hits.Count < MaxHitsPerRay && CastRay(origin, dir, maxDistance, out var hit))
            {
                hits.Add(hit);
                seen.Add(hit.Collider);
            }
            // Copied before the finally block empties the list.
            return hits.ToArray();
        }
        finally
        {
            hits.Clear();
            seen.Clear();
            useSeen = false;
        }
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        // Written as a negated comparison so that a NaN radius is refused along with negative
        // ones.
        if (!(radius >= 0f) || !Prepare(direction, maxDistance, out var dir)) return false;
        Filter(layerMask, triggers);
        var tree = world.World.DynamicTree;
        var o = origin.ToJ(); var d = dir.ToJ();
        // A zero radius becomes a tenth of a millimetre, so the sweep has a sphere with some size.
        var r = MathF.Max(radius, 1e-4f);
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(r, o, d, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)
            : tree.SweepCastSphere(r, o, d, maxDistance, sweepPre, sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        Collider? collider = null;
        if (found && !world.TryGetCollider(proxy!, out collider)) found = false;
        // Nothing beyond the tree's hit can win, so parts are looked for only up to it. With a 100
        // m cast and a tree hit at 12, the segment given to Collect is 12 m long.
        var limit = found ? lambda : Limit(maxDistance);
        var sphere = new SupportPrimitives.Sphere(r);
        world.Kinematic.Collect(origin, origin + dir * limit, r, parts, mask);
        foreach (var part in parts)
        {
            var c = part.Collider;
            if (!AcceptCollider(c)) continue;
            KinematicGroups.PoseOf(c, out var position, out var orientation);
            var identity = JQuaternion.Identity;
            var still = JVector.Zero;
            if (!NarrowPhase.Sweep(sphere, c.Shape!, identity, orientation, o, position, d, still, out _, out var b, out var n, out var l)) continue;
            // Each accepted part lowers the limit, so the order of the parts does not matter: with
            // the tree's hit at 8 and parts at 6 and 5, the limit goes 8, 6, 5. On an exact tie
            // the earlier hit stays.
            if (!(l > 1e-6f) || l >= limit) continue;
            limit = l; collider = c; pointB = b; normal = n; lambda = l; found = true;
        }
        if (!found) return false;
        // Distance is how far the centre travels, not how far the point is: a sphere of radius 0.5
        // sent straight at a wall 10 m away gives 9.5, with Point on the wall.
        hit = new RaycastHit { Point = pointB.ToVector3(), Normal = FacingCaster(normal.ToVector3(), dir), Distance = lambda, Collider = collider! };
        return true;
    }

    /// <summary>
    /// Sweeps an upright capsule for a character controller: only what its layer collides with, no
    /// triggers, never itself or what it carries. Contacts at the start are left to <see cref="Penetrations"/>.
    /// </summary>
    public bool SweepCapsule(Vector3 center, float radius, float halfLength, Vector3 direction, float distance, int layer, Collider self, out RaycastHit hit)
    {
        hit = default;
        if (!Prepare(direction, distance, out var dir)) return false;
        // The mask lets every layer through because the collision matrix, by way of touchingLayer,
        // makes the choice here.
        Filter(Layers.Everything, false);
        exclude = self;
        touchingLayer = layer;
        try
        {
            var c = center.ToJ(); var d = dir.ToJ();
            var orientation = JQuaternion.Identity;
            capsuleMove = dir;
            capsuleStart = center;
            capsuleShape = new SupportPrimitives.Capsule(radius, halfLength);
            var found = world.World.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, c, d, distance, sweepPre, capsulePost,
                out var proxy, out _, out var pointB, out var normal, out var lambda);
            Collider? collider = null;
            if (found && !world.TryGetCollider(proxy!, out collider)) found = false;
            var limit = found ? lambda : distance;
            // Collect measures from a point, so the capsule is widened to the sphere that encloses
            // it: radius 0.4 and half length 0.6 give 1.0. The exact sweep below sorts out what is
            // only near.
            world.Kinematic.Collect(center, center + dir * limit, radius + halfLength, parts, LayerCollisionMatrix.MaskOf(layer));
            foreach (var part in parts)
            {
                var other = part.Collider;
                if (!AcceptCollider(other)) continue;
                KinematicGroups.PoseOf(other, out var position, out var turn);
                var still = JVector.Zero;
                if (!NarrowPhase.Sweep(capsuleShape, other.Shape!, orientation, turn, c, position, d, still, out _, out var b, out var nb, out var l)) continue;
                // Unlike the sphere and ray loops, a contact at distance zero can count here, if
                // the capsule is moving into it. Such a hit sets the limit to zero, and no later
                // part can then replace it.
                if (l >= limit || !AcceptCapsuleContact(l, other)) continue;
                limit = l; collider = other; pointB = b; normal = nb; lambda = l; found = true;
            }
            if (!found) return false;
            var n = normal.ToVector3();
            // Touching at the start: the way out of the contact is the surface normal.
            if (lambda <= 1e-6f && PushOut(collider!, out var push, out _)) n = push;
            hit = new RaycastHit { Point = pointB.ToVector3(), Normal = FacingCaster(n, dir), Distance = lambda, Collider = collider! };
            return true;
        }
        finally
        {
            // Left set, these two would go on narrowing later queries, because Filter does not
            // touch them.
            exclude = null;
            touchingLayer = -1;
        }
    }

    /// <summary>A ray seen as a character controller sees the world: its layer's collisions, no triggers, never itself or what it carries.</summary>
    public bool RaycastAs(Collider self, int layer, Vector3 origin, Vector3 direction, float distance, out RaycastHit hit)
    {
        hit = default;
        if (!Prepare(direction, distance, out var dir)) return false;
        Filter(Layers.Everything, false);
        exclude = self;
        touchingLayer = layer;
        // The hit is found before the finally block runs, so the filter is still whole during the
        // cast.
        try { return CastRay(origin, dir, distance, out hit); }
        finally
        {
            exclude = null;
            touchingLayer = -1;
        }
    }

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask, bool triggers)
    {
        FindOverlaps(position, radius, layerMask, triggers, stopAtFirst: false);
        // Returns a copy, since the next overlap query clears the shared list.
        return overlaps.Count == 0 ? [] : overlaps.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with the colliders touching the sphere (as many as fit); returns how many.</summary>
    public int OverlapSphere(Vector3 position, float radius, Collider[] results, int layerMask, bool triggers)
    {
        FindOverlaps(position, radius, layerMask, triggers, stopAtFirst: false);
        // With 4 slots and 7 colliders found, 4 are written and 4 is returned. With fewer found
        // than slots, the entries past the count keep their old contents.
        var count = Math.Min(results.Length, overlaps.Count);
        overlaps.CopyTo(0, results, 0, count);
        return count;
    }

    public bool CheckSphere(Vector3 position, float radius, int layerMask, bool triggers)
    {
        // One collider settles the answer, so the search ends at the first.
        FindOverlaps(position, radius, layerMask, triggers, stopAtFirst: true);
        return overlaps.Count > 0;
    }

    /// <summary>
    /// The colliders an upright capsule overlaps that its layer collides with (triggers left out), each with
    /// the direction and depth that would push the capsule out of it.
    /// </summary>
    public void Penetrations(Vector3 center, float radius, float halfLength, int layer, Collider self, List<(Vector3 Push, float Depth)> result)
    {
        result.Clear();
        world.SyncTransforms();
        // PushOut reads the shape and the start from these fields, so both are set before any
        // Penetration call.
        capsuleShape = new SupportPrimitives.Capsule(radius, halfLength);
        capsuleStart = center;
        // The half length covers only the straight part, so the upright capsule reaches radius
        // plus half length up and down, and radius to the sides.
        var extent = new Vector3(radius, radius + halfLength, radius);
        var box = new JBoundingBox((center - extent).ToJ(), (center + extent).ToJ());
        candidates.Clear();
        world.World.DynamicTree.Query(candidates, in box);
        foreach (var proxy in candidates)
            if (world.TryGetCollider(proxy, out var c) && !KinematicGroups.Holds(c)) Penetration(c, layer, self, result);
        world.Kinematic.Collect(center, center, radius + halfLength, parts, LayerCollisionMatrix.MaskOf(layer));
        foreach (var part in parts) Penetration(part.Collider, layer, self, result);
    }

    /// <summary>
    /// Makes its own trigger, owner and layer checks and reads none of the filter fields, which is
    /// why Penetrations never calls Filter. A contact of zero depth is not listed.
    /// </summary>
    void Penetration(Collider c, int layer, Collider self, List<(Vector3 Push, float Depth)> result)
    {
        if (c.IsTrigger || c.Shape == null || IsPartOf(c, self)) return;
        if (!LayerCollisionMatrix.Collides(layer, c.GameObject.Layer)) return;
        if (PushOut(c, out var push, out var depth) && depth > 0f) result.Add((push, depth));
    }

    void FindOverlaps(Vector3 position, float radius, int layerMask, bool triggers, bool stopAtFirst)
    {
        // Cleared before the radius check, so a refused radius leaves an empty result and not that
        // of the query before.
        overlaps.Clear();
        if (!(radius >= 0f)) return;
        world.SyncTransforms();
        Filter(layerMask, triggers);
        var r = MathF.Max(radius, 1e-4f);
        var sphere = new SupportPrimitives.Sphere(r);
        var extent = new Vector3(r);
        var box = new JBoundingBox((position - extent).ToJ(), (position + extent).ToJ());
        candidates.Clear();
        world.World.DynamicTree.Query(candidates, in box);
        var center = position.ToJ();
        var identity = JQuaternion.Identity;
        foreach (var proxy in candidates)
        {
            // The box query is only a rough pick. Accept also refuses kinematic parts, which keeps
            // them from being listed here and again in the loop below.
            if (!Accept(proxy) || !world.TryGetCollider(proxy, out var c) || c.Shape == null) continue;
            var body = c.Shape.RigidBody;
            if (!NarrowPhase.Overlap(sphere, c.Shape, identity, body.Orientation, center, body.Position)) continue;
            overlaps.Add(c);
            if (stopAtFirst) return;
        }
        world.Kinematic.Collect(position, position, r, parts, mask);
        foreach (var part in parts)
        {
            var c = part.Collider;
            if (!AcceptCollider(c)) continue;
            KinematicGroups.PoseOf(c, out var at, out var orientation);
            if (!NarrowPhase.Overlap(sphere, c.Shape!, identity, orientation, center, at)) continue;
            overlaps.Add(c);
            if (stopAtFirst) return;
        }
    }

    /// <summary>
    /// Shared by the single ray, the ray that collects all hits and the controller's ray. It
    /// expects a unit direction and a filter already set, and it syncs nothing itself.
    /// </summary>
    bool CastRay(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var tree = world.World.DynamicTree;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir.ToJ(), rayPre, rayPost, out var proxy, out var normal, out var lambda)
            : tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        Collider? collider = null;
        if (found && !world.TryGetCollider(proxy!, out collider)) found = false;
        var limit = found ? lambda : Limit(maxDistance);
        // Narrowing the mask by the matrix row lets Collect skip whole groups the layer cannot
        // touch; AcceptCollider would refuse their parts later anyway.
        world.Kinematic.Collect(origin, origin + dir * limit, 0f, parts, touchingLayer >= 0 ? mask & LayerCollisionMatrix.MaskOf(touchingLayer) : mask);
        var o = origin.ToJ(); var d = dir.ToJ();
        foreach (var part in parts)
        {
            var c = part.Collider;
            if (!AcceptCollider(c)) continue;
            KinematicGroups.PoseOf(c, out var position, out var orientation);
            if (!NarrowPhase.RayCast(c.Shape!, orientation, position, o, d, out var l, out var n)) continue;
            if (!(l > 1e-6f) || l >= limit) continue;
            limit = l; collider = c; normal = n; lambda = l; found = true;
        }
        if (!found) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = FacingCaster(normal.ToVector3(), dir), Distance = lambda, Collider = collider! };
        return true;
    }

    /// <summary>
    /// Collect needs a segment with a finite end: along (1, 0, 0), an infinite length would make
    /// the other two components zero times infinity, which is NaN. The tree's own search stays
    /// endless.
    /// </summary>
    static float Limit(float maxDistance) => float.IsPositiveInfinity(maxDistance) ? EndlessRay : maxDistance;

    /// <summary>
    /// Refuses a direction that normalises to zero, and a distance that is zero, negative or NaN,
    /// before paying for the sync. Infinity passes.
    /// </summary>
    bool Prepare(Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = MathX.SafeNormalize(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0f)) return false;
        world.SyncTransforms();
        return true;
    }

    void Filter(int layerMask, bool triggers)
    {
        mask = layerMask;
        hitTriggers = triggers;
    }

    // Kinematic parts stand outside the tree's idea of where they are: they are tested separately.
    bool Accept(IDynamicTreeProxy proxy) =>
        world.TryGetCollider(proxy, out var c) && !KinematicGroups.Holds(c) && AcceptCollider(c);

    /// <summary>
    /// The one filter for both passes. The owner test walks up the hierarchy only when exclude is
    /// set.
    /// </summary>
    bool AcceptCollider(Collider c)
    {
        if (exclude != null && IsPartOf(c, exclude)) return false;
        if (c.IsTrigger && !hitTriggers) return false;
        var layer = c.GameObject.Layer;
        if (!Layers.Contains(mask, layer)) return false;
        if (touchingLayer >= 0 && !LayerCollisionMatrix.Collides(touchingLayer, layer)) return false;
        return !useSeen || !seen.Contains(c);
    }

    // A controller already touching something may move away from it or along it, never into it.
    bool AcceptCapsuleContact(DynamicTree.SweepCastResult result) =>
        result.Lambda > 1e-6f || (world.TryGetCollider(result.Entity!, out var c) && AcceptCapsuleContact(result.Lambda, c));

    /// <summary>
    /// Push points out of the collider, so a negative dot product means moving into it. Standing on
    /// a floor with push (0, 1, 0), a move straight down gives -1 and is blocked; a move along it
    /// gives 0 and is let go. A contact for which no push is found is let go too.
    /// </summary>
    bool AcceptCapsuleContact(float lambda, Collider c) =>
        lambda > 1e-6f || (PushOut(c, out var push, out _) && Vector3.Dot(push, capsuleMove) < -1e-3f);

    /// <summary>
    /// Tests the capsule where the sweep or penetration query starts, not where a hit was found.
    /// False means no overlap was found or no usable direction came out of it.
    /// </summary>
    bool PushOut(Collider c, out Vector3 push, out float depth)
    {
        push = default; depth = 0f;
        if (c.Shape == null) return false;
        KinematicGroups.PoseOf(c, out var position, out var orientation);
        var identity = JQuaternion.Identity;
        if (!NarrowPhase.MprEpa(capsuleShape, c.Shape, identity, orientation, capsuleStart.ToJ(), position,
                out _, out _, out var normal, out depth)) return false;
        // The normal moves the second shape out; the capsule goes the other way.
        push = MathX.SafeNormalize(-normal.ToVector3());
        return push != Vector3.Zero;
    }

    /// <summary>Whether <paramref name="c"/> sits on the object of <paramref name="owner"/> or below it (a controller's own gear).</summary>
    static bool IsPartOf(Collider c, Collider owner)
    {
        var root = owner.Transform;
        // Climbs from the collider towards the root, so gear at any depth below the owner is
        // matched, but a collider on the owner's parent is not.
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    /// <summary>A surface normal turned to face where the query came from.</summary>
    static Vector3 FacingCaster(Vector3 normal, Vector3 direction) =>
        Vector3.Dot(normal, direction) > 0f ? -normal : normal;
}
