using System.Numerics;

namespace Gravelmortis.Platform.Runtime;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world values
/// derived on demand and cached until something above changes.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();

    bool worldDirty = true;
    bool inverseFresh;
    Matrix4x4 localToWorld;
    Matrix4x4 worldToLocal;
    Quaternion worldRotation;
    Vector3 lossyScale;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];
    /// <summary>The top of this transform's tree, kept as parents change (the renderer asks it of every drawn piece each frame).</summary>
    public Transform Root => root ?? this;
    Transform? root;

    // Null at the top: every transform below takes the new top.
    void PlaceUnder(Transform? top)
    {
        root = top;
        for (var i = 0; i < children.Count; i++) children[i].PlaceUnder(top ?? this);
    }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => MathX.ToEuler(localRotation); set => LocalRotation = MathX.Euler(value); }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.Euler(value); }
    public Vector3 LossyScale { get { Refresh(); return lossyScale; } }
    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return localToWorld; } }
    /// <summary>The inverse of the world matrix, kept until the world pose changes (a body moved under a still parent every frame asks it each time).</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (inverseFresh) return worldToLocal;
            worldToLocal = Matrix4x4.Invert(localToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
            inverseFresh = true;
            return worldToLocal;
        }
    }

    public Vector3 Forward { get => Vector3.Transform(MathX.Forward, Rotation); set => Rotation = MathX.LookRotation(value); }
    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);
    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>Turns a local direction into a world direction (rotation only, no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>Turns a local vector into a world vector (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathX.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, MathX.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - Position;
        if (direction.LengthSquared() > MathX.Epsilon) Rotation = MathX.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: to the top), keeping its world pose unless told otherwise.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException("cannot parent " + GameObject.Name + " under its own child");
        Vector3 position = default; Quaternion rotation = default; Vector3 scale = default;
        if (worldPositionStays) { position = Position; rotation = Rotation; scale = LossyScale; }
        var wasActive = GameObject.ActiveInHierarchy;
        parent?.RemoveChild(this);
        parent = newParent;
        newParent?.AddChild(this);
        PlaceUnder(newParent?.Root);
        if (worldPositionStays)
        {
            localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
            localPosition = parent == null ? position : parent.InverseTransformPoint(position);
        }
        MarkDirty();
        GameObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>A child by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
                if (child.GameObject.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first transform of that name anywhere below, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.GameObject.Name == name) return child;
            var below = child.FindDeep(name);
            if (below != null) return below;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parent == null ? 0 : indexInParent;

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        parent.ChildrenReordered();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    internal void DetachFromParentForDestroy()
    {
        parent?.RemoveChild(this);
        parent = null;
        PlaceUnder(null);
    }

    static float Divide(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>Grows when the world pose goes stale (its own move or a parent's); whoever read the pose since sees it changed.</summary>
    internal int Version;
    /// <summary>Physics bodies that follow this transform; told when its world pose goes stale.</summary>
    internal List<Physics.BodyFollower>? Followers;

    /// <summary>Its place among its parent's children.</summary>
    int indexInParent;
    /// <summary>
    /// The children (by place, the first 64) that have read their world pose since this was last marked, and
    /// whether any later one has: marking goes down only to those (a body's many drawn pieces are not read
    /// without a window, and a horde's bodies are marked every frame).
    /// </summary>
    ulong readChildren;
    bool readLaterChild;
    const int ChildBits = 64;

    void AddChild(Transform child)
    {
        child.indexInParent = children.Count;
        children.Add(child);
    }

    void RemoveChild(Transform child)
    {
        children.Remove(child);
        ChildrenReordered();
    }

    // Places changed: number them again, and count every child as read until the next mark.
    void ChildrenReordered()
    {
        for (var i = 0; i < children.Count; i++) children[i].indexInParent = i;
        readChildren = ulong.MaxValue;
        readLaterChild = true;
    }

    void ChildRead(int index)
    {
        if (index < ChildBits) readChildren |= 1UL << index;
        else readLaterChild = true;
    }

    // A dirty transform has only dirty transforms below it, so marking can stop at one already dirty, and it
    // goes down only to the children read since (see readChildren).
    // Followers read the pose when told, which makes it clean again, so each move after a read tells them once.
    void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        Version++;
        if (Followers != null)
            for (var i = 0; i < Followers.Count; i++) Followers[i].PoseStale();
        if (readChildren != 0)
        {
            var bits = readChildren;
            readChildren = 0;
            var count = Math.Min(children.Count, ChildBits);
            while (bits != 0)
            {
                var i = System.Numerics.BitOperations.TrailingZeroCount(bits);
                if (i >= count) break;
                children[i].MarkDirty();
                bits &= bits - 1;
            }
        }
        if (readLaterChild)
        {
            readLaterChild = false;
            for (var i = ChildBits; i < children.Count; i++) children[i].MarkDirty();
        }
    }

    // Scale, then rotation, then translation, written out: the same values as the three matrices multiplied.
    Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(localRotation);
        m.M11 *= localScale.X; m.M12 *= localScale.X; m.M13 *= localScale.X;
        m.M21 *= localScale.Y; m.M22 *= localScale.Y; m.M23 *= localScale.Y;
        m.M31 *= localScale.Z; m.M32 *= localScale.Z; m.M33 *= localScale.Z;
        m.M41 = localPosition.X; m.M42 = localPosition.Y; m.M43 = localPosition.Z;
        return m;
    }

    void Refresh()
    {
        if (!worldDirty) return;
        var local = LocalMatrix();
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            lossyScale = parent.LossyScale * localScale;
            parent.ChildRead(indexInParent);
        }
        worldDirty = false;
        inverseFresh = false;
    }
}
