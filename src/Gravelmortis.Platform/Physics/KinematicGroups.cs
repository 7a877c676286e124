using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gravelmortis.Platform.Physics;

/// <summary>
/// Kinematic rigid bodies (a living horde's animated parts, by the thousand) are not stepped: their library
/// bodies rest asleep where they were last put, and queries test their shapes where their transforms stand
/// now. A group is one tree of kinematic bodies under its top body, with a sphere round the top that holds
/// every part, so a query looks only at the parts of the few groups near it. Before a step, the groups near
/// a dynamic body are put where their transforms are, so the simulation pushes what they touch.
/// </summary>
internal sealed class KinematicGroups
{
    /// <summary>Metres a group's sphere is made larger than its parts reach, for parts moved since it was measured.</summary>
    const float Margin = 0.5f;
    /// <summary>Groups re-measured per physics step (every group every few dozen steps).</summary>
    const int MeasuresPerStep = 8;

    internal readonly struct Part(Collider collider, Rigidbody body, float radius)
    {
        public readonly Collider Collider = collider;
        public readonly Rigidbody Body = body;
        /// <summary>Reach of the shape from the body's origin.</summary>
        public readonly float Radius = radius;
    }

    sealed class Group(Transform top, int index)
    {
        public readonly Transform Top = top;
        /// <summary>Its place in <see cref="groups"/> and <see cref="groupLayers"/>.</summary>
        public readonly int Index = index;
        public readonly List<Rigidbody> Bodies = new();
        public readonly List<Part> Parts = new();
        public float Radius;
        /// <summary>Where the top and the parts stood when the groups were frozen.</summary>
        public Vector3 Centre;
        public Vector3[] PartCentres = [];
        /// <summary>The part centres are read for this freeze (only for groups a question comes near).</summary>
        public bool PartsFrozen;
        /// <summary>A member's colliders changed: the parts are listed again before the next look.</summary>
        public bool PartsStale = true;
    }

    readonly List<Rigidbody> members = new();
    readonly HashSet<Transform> memberTransforms = new(ReferenceEqualityComparer.Instance);
    readonly List<Group> groups = new();
    /// <summary>
    /// The layers of each group's parts, side by side, so a question about a few layers (a zombie's hand
    /// feels for soldiers) passes over a horde without touching its bodies. Stale groups count as every layer.
    /// </summary>
    int[] groupLayers = [];
    int layerChanges = -1;
    /// <summary>Whether some part of each group hears trigger events (a trigger that hears nothing itself asks only those).</summary>
    bool[] groupHears = [];
    int listenerChanges = -1;
    /// <summary>
    /// Where each group's top stood when last read, side by side, and whether it has moved since: the top's
    /// body follower tells (<see cref="TopMoved"/>) when its pose goes stale, so most questions of a frame read
    /// no body of the horde.
    /// </summary>
    Vector3[] centres = [];
    bool[] centreStale = [];
    readonly Dictionary<Transform, Group> byTop = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Rigidbody, Group> groupOf = new(ReferenceEqualityComparer.Instance);
    bool dirty;
    bool frozen;
    int measureCursor;

    public int Count => members.Count;

    public void Add(Rigidbody rb)
    {
        if (!memberTransforms.Add(rb.Transform)) return;
        members.Add(rb);
        rb.Follower!.KinematicPart = true;
        rb.Body!.SetActivationState(false);
        dirty = true;
    }

    public void Remove(Rigidbody rb)
    {
        if (!memberTransforms.Remove(rb.Transform)) return;
        members.Remove(rb);
        if (rb.Follower != null) rb.Follower.KinematicPart = false;
        dirty = true;
    }

    /// <summary>A member's colliders changed (joined, left, were rebuilt).</summary>
    public void ShapesChanged(Rigidbody rb)
    {
        if (groupOf.TryGetValue(rb, out var group)) Stale(group);
        else dirty = true;
    }

    internal void TopMoved(int index)
    {
        if (index < centreStale.Length) centreStale[index] = true;
    }

    Vector3 CentreOf(int index)
    {
        if (centreStale[index])
        {
            // Reading makes the top's pose fresh: its next move tells again.
            centres[index] = groups[index].Top.Position;
            centreStale[index] = false;
        }
        return centres[index];
    }

    void Stale(Group g)
    {
        g.PartsStale = true;
        groupLayers[g.Index] = Layers.Everything;
        groupHears[g.Index] = true;
    }

    /// <summary>Whether the collider is tested here rather than through the library's tree.</summary>
    public static bool Holds(Collider c) => c.Attached is { IsKinematic: true, Body: not null };

    /// <summary>Where a collider's shape stands now: a kinematic part at its transform, anything else at its body.</summary>
    public static void PoseOf(Collider c, out JVector position, out JQuaternion orientation)
    {
        if (Holds(c))
        {
            var t = c.Attached!.Transform;
            position = t.Position.ToJ();
            orientation = t.Rotation.ToJ();
            return;
        }
        var body = c.Shape!.RigidBody;
        position = body.Position;
        orientation = body.Orientation;
    }

    /// <summary>
    /// The parts on <paramref name="layerMask"/> whose reach comes within <paramref name="inflate"/> of the
    /// segment from <paramref name="a"/> to <paramref name="b"/> (a point when both are the same).
    /// </summary>
    public void Collect(Vector3 a, Vector3 b, float inflate, List<Part> result, int layerMask = Layers.Everything, bool hearingOnly = false)
    {
        result.Clear();
        if (members.Count == 0) return;
        Rebuild();
        if (layerChanges != SceneObject.LayerChanges) RelistLayers();
        if (hearingOnly && listenerChanges != SceneObject.TriggerListenerChanges) RelistHearing();
        for (var gi = 0; gi < groups.Count; gi++)
        {
            if ((groupLayers[gi] & layerMask) == 0 || (hearingOnly && !groupHears[gi])) continue;
            var g = groups[gi];
            if (g.PartsStale) ListParts(g);
            var top = frozen ? g.Centre : CentreOf(gi);
            var reach = g.Radius + inflate;
            if (SegmentDistanceSquared(top, a, b) > reach * reach) continue;
            if (frozen && !g.PartsFrozen) FreezeParts(g);
            for (var i = 0; i < g.Parts.Count; i++)
            {
                var part = g.Parts[i];
                if (!Layers.Contains(layerMask, part.Collider.GameObject.Layer)) continue;
                var r = part.Radius + inflate;
                var at = frozen ? g.PartCentres[i] : part.Body.Transform.Position;
                if (SegmentDistanceSquared(at, a, b) <= r * r) result.Add(part);
            }
        }
    }

    /// <summary>
    /// While nothing moves (the trigger pass, which asks once per trigger), the groups' places are read once
    /// for all the questions until <see cref="Thaw"/>, their parts' only when a question comes near.
    /// </summary>
    public void Freeze()
    {
        if (members.Count == 0) return;
        Rebuild();
        foreach (var g in groups)
        {
            if (g.PartsStale) ListParts(g);
            g.Centre = CentreOf(g.Index);
            g.PartsFrozen = false;
        }
        frozen = true;
    }

    static void FreezeParts(Group g)
    {
        if (g.PartCentres.Length < g.Parts.Count) g.PartCentres = new Vector3[g.Parts.Count];
        for (var i = 0; i < g.Parts.Count; i++) g.PartCentres[i] = g.Parts[i].Body.Transform.Position;
        g.PartsFrozen = true;
    }

    public void Thaw() => frozen = false;

    /// <summary>Before a step: parts near a dynamic body go where their transforms are; a few groups are re-measured.</summary>
    public void PrepareStep(List<JBoundingBox> dynamicBoxes)
    {
        if (members.Count == 0) return;
        Rebuild();
        for (var i = 0; i < MeasuresPerStep && groups.Count > 0; i++)
        {
            measureCursor = (measureCursor + 1) % groups.Count;
            if (!groups[measureCursor].PartsStale) Measure(groups[measureCursor]);
        }
        if (dynamicBoxes.Count == 0) return;
        foreach (var g in groups)
        {
            if (g.PartsStale) ListParts(g);
            var top = CentreOf(g.Index);
            foreach (var box in dynamicBoxes)
            {
                if (!SphereTouchesBox(top, g.Radius, box)) continue;
                foreach (var part in g.Parts)
                {
                    var f = part.Body.Follower;
                    if (f == null || !f.Moved) continue;
                    f.Jump();
                    f.Body.SetActivationState(false);
                }
                break;
            }
        }
    }

    void Rebuild()
    {
        if (!dirty) return;
        dirty = false;
        foreach (var g in groups)
            if (TopFollower(g) is { } old) old.Groups = null;
        groups.Clear();
        byTop.Clear();
        groupOf.Clear();
        layerChanges = SceneObject.LayerChanges;
        foreach (var rb in members)
        {
            var top = rb.Transform;
            for (var t = rb.Transform.Parent; t != null; t = t.Parent)
                if (memberTransforms.Contains(t)) top = t;
            if (!byTop.TryGetValue(top, out var group))
            {
                byTop[top] = group = new Group(top, groups.Count);
                groups.Add(group);
            }
            group.Bodies.Add(rb);
            groupOf[rb] = group;
        }
        if (groupLayers.Length < groups.Count)
        {
            groupLayers = new int[groups.Count * 2];
            groupHears = new bool[groups.Count * 2];
            centres = new Vector3[groups.Count * 2];
            centreStale = new bool[groups.Count * 2];
        }
        foreach (var g in groups)
        {
            centreStale[g.Index] = true;
            if (TopFollower(g) is not { } f) continue;
            f.Groups = this;
            f.GroupIndex = g.Index;
        }
        listenerChanges = SceneObject.TriggerListenerChanges;
        foreach (var g in groups) ListParts(g);
        measureCursor = 0;
    }

    void ListParts(Group g)
    {
        g.PartsStale = false;
        g.Parts.Clear();
        foreach (var rb in g.Bodies)
            foreach (var c in rb.Colliders)
                if (c.Shape != null) g.Parts.Add(new Part(c, rb, c.Reach));
        groupLayers[g.Index] = LayersOf(g);
        groupHears[g.Index] = Hears(g);
        Measure(g);
    }

    static bool Hears(Group g)
    {
        foreach (var part in g.Parts)
            if (part.Collider.HearsTriggers) return true;
        return false;
    }

    void RelistHearing()
    {
        listenerChanges = SceneObject.TriggerListenerChanges;
        foreach (var g in groups)
            if (!g.PartsStale) groupHears[g.Index] = Hears(g);
    }

    static BodyFollower? TopFollower(Group g)
    {
        foreach (var rb in g.Bodies)
            if (rb.Transform == g.Top) return rb.Follower;
        return null;
    }

    static int LayersOf(Group g)
    {
        var layers = 0;
        foreach (var part in g.Parts) layers |= 1 << part.Collider.GameObject.Layer;
        return layers;
    }

    /// <summary>Some object changed its layer (a body that dies, a soldier who joins a side): every group's layers are read again.</summary>
    void RelistLayers()
    {
        layerChanges = SceneObject.LayerChanges;
        foreach (var g in groups)
            if (!g.PartsStale) groupLayers[g.Index] = LayersOf(g);
    }

    static void Measure(Group g)
    {
        var top = g.Top.Position;
        var radius = 0f;
        foreach (var part in g.Parts)
            radius = MathF.Max(radius, Vector3.Distance(part.Body.Transform.Position, top) + part.Radius);
        g.Radius = radius + Margin;
    }

    /// <summary>How far the shape reaches from its body's origin, whichever way the body turns.</summary>
    public static float Reach(RigidBodyShape shape)
    {
        var extent = Vector3.Zero;
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var axis in axes)
        {
            shape.SupportMap(axis.ToJ(), out var point);
            extent = Vector3.Max(extent, Vector3.Abs(point.ToVector3()));
        }
        return extent.Length();
    }

    static float SegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f) return Vector3.DistanceSquared(p, a);
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    static bool SphereTouchesBox(Vector3 center, float radius, in JBoundingBox box)
    {
        var nearest = Vector3.Clamp(center, box.Min.ToVector3(), box.Max.ToVector3());
        return Vector3.DistanceSquared(center, nearest) <= radius * radius;
    }
}
