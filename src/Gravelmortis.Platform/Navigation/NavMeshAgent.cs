using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Navigation;

/// <summary>
/// Walks an object over the navigation grid: plans to a destination, steers by the next corner with
/// speed, acceleration and braking, turns toward where it goes, and crosses off-mesh links. With a speed
/// of zero it only plans and follows its object wherever something else moves it (root motion).
/// Path and movement calls on an agent that is disabled or not on a grid throw
/// <see cref="InvalidOperationException"/>.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>How far from a grid an agent may be placed on it.</summary>
    const float PlacementReach = 2f;
    /// <summary>A corner counts as reached within this horizontal distance.</summary>
    const float CornerReach = 0.15f;

    readonly NavMeshPath path = new();
    NavMeshData? grid;
    int nextCorner;
    Vector3 nextPosition;
    Vector3 lastWritten;
    Vector3 destination;
    bool hasPath;
    bool isStopped;
    int plannedVersion;
    OffMeshLinkInfo? link;
    float linkProgress;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    /// <summary>Slows down toward the destination so as to stop on it.</summary>
    public bool AutoBraking { get; set; } = true;
    public bool AutoTraverseOffMeshLink { get; set; } = true;
    /// <summary>Plans again when obstacles or links changed the grid under its path.</summary>
    public bool AutoRepath { get; set; } = true;
    public bool UpdatePosition { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Height of the object's origin above the ground it walks on.</summary>
    public float BaseOffset { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int AreaMask { get; set; } = NavMeshAreas.AllAreas;

    public bool IsOnNavMesh => grid != null && IsActiveAndEnabled;
    public bool IsOnOffMeshLink => link != null;
    public bool HasPath => hasPath;
    /// <summary>Planning is immediate here, so a path is never pending.</summary>
    public bool PathPending => false;
    public NavMeshPathStatus PathStatus => hasPath ? path.Status : NavMeshPathStatus.PathInvalid;
    public Vector3 Velocity { get; private set; }
    /// <summary>Where the agent steers now: the next corner of its path (its own position without one).</summary>
    public Vector3 SteeringTarget => !hasPath ? nextPosition : link != null ? link.To : path.CornerList[Math.Min(nextCorner, path.CornerCount - 1)];

    /// <summary>Moves its object by itself this frame (not only planning, not crossing a link).</summary>
    internal bool Walks => grid != null && IsActiveAndEnabled && UpdatePosition && Speed > 0f && link == null;
    /// <summary>How far to step aside this frame so as not to stand in another agent.</summary>
    internal Vector3 Separation;

    /// <summary>The simulated position on the grid; setting it moves the agent there (within reach of its ground).</summary>
    public Vector3 NextPosition
    {
        get => nextPosition;
        set
        {
            Require("NextPosition");
            if (Snap(value, out var p)) nextPosition = p;
        }
    }

    public bool IsStopped
    {
        get { Require("isStopped"); return isStopped; }
        set { Require("isStopped"); isStopped = value; if (value) Velocity = Vector3.Zero; }
    }

    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>Distance left along the path (infinity without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            Require("remainingDistance");
            if (!hasPath) return 0f;
            return link != null ? Vector3.Distance(nextPosition, link.To) + path.RemainingFrom(link.To, nextCorner + 1) : path.RemainingFrom(nextPosition, nextCorner);
        }
    }

    /// <summary>Plans from where the agent stands; false when the target is off every grid.</summary>
    public bool SetDestination(Vector3 target)
    {
        Require("SetDestination");
        destination = target;
        return Plan();
    }

    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        Require("CalculatePath");
        return grid!.CalculatePath(nextPosition, target, AreaMask, result);
    }

    public void ResetPath()
    {
        Require("ResetPath");
        ClearPath();
    }

    /// <summary>Moves the agent to a point on the grid at once, dropping its path; false if no grid is near.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled) return false;
        var found = NavigationSystem.Current.GridAt(position);
        if (found == null || !found.SamplePosition(position - new Vector3(0, BaseOffset, 0), out var hit, PlacementReach, AreaMask)) return false;
        grid = found;
        nextPosition = hit.Position;
        ClearPath();
        Write();
        return true;
    }

    /// <summary>Ends the current off-mesh link crossing where the link lands.</summary>
    public void CompleteOffMeshLink()
    {
        Require("CompleteOffMeshLink");
        if (link == null) return;
        nextPosition = link.To;
        link = null;
        nextCorner++;
        Write();
    }

    protected override void OnEnable()
    {
        NavigationSystem.Current.Add(this);
        TryPlace();
    }

    protected override void OnDisable()
    {
        NavigationSystem.Current.Remove(this);
        ClearPath();
        grid = null;
    }

    /// <summary>One frame of the agent: follow its object, cross links, steer, move and turn.</summary>
    internal void Tick(float dt)
    {
        if (!IsActiveAndEnabled) return;
        if (grid == null && !TryPlace()) return;
        // Something else moved the object (root motion, a teleport): the agent goes with it.
        var position = Transform.Position;
        if (Vector3.DistanceSquared(position, lastWritten) > 1e-8f && link == null)
        {
            if (Snap(position - new Vector3(0, BaseOffset, 0), out var p)) nextPosition = p;
            lastWritten = position;
        }
        if (hasPath && AutoRepath && plannedVersion != grid!.Version && link == null)
        {
            plannedVersion = grid.Version;
            if (NextLegsBlocked()) Plan();
        }
        if (dt <= 0f) return;
        if (link != null) { CrossLink(dt); return; }
        AdvanceCorners();
        if (link != null) return;
        Steer(dt);
    }

    internal void OnGridRemoved(NavMeshData removed)
    {
        if (grid != removed) return;
        grid = null;
        ClearPath();
    }

    void Steer(float dt)
    {
        var desired = Vector3.Zero;
        if (hasPath && !isStopped && Speed > 0f)
        {
            var target = SteeringTarget;
            var toTarget = new Vector3(target.X - nextPosition.X, 0f, target.Z - nextPosition.Z);
            var remaining = path.RemainingFrom(nextPosition, nextCorner);
            var speed = Speed;
            if (remaining <= StoppingDistance) speed = 0f;
            else if (AutoBraking && nextCorner >= path.CornerCount - 1)
                speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * (remaining - StoppingDistance)));
            if (toTarget.LengthSquared() > 1e-8f) desired = Vector3.Normalize(toTarget) * speed;
        }
        Velocity = MathX.MoveTowards(Velocity, desired, MathF.Max(Acceleration, 0f) * dt);
        var moved = false;
        if (Velocity.LengthSquared() >= 1e-10f)
        {
            if (!MoveOnGrid(Velocity * dt)) Velocity = Vector3.Zero;
            Turn(Velocity, dt);
            moved = true;
        }
        if (Separation.LengthSquared() > 1e-8f) moved |= MoveOnGrid(Separation);
        Separation = Vector3.Zero;
        if (moved) Write();
    }

    /// <summary>Moves along the ground; where a cell is closed ahead, slides along it; false if it cannot move at all.</summary>
    bool MoveOnGrid(Vector3 step)
    {
        grid!.TryCell(nextPosition, out var from);
        Span<Vector3> candidates = [step, new Vector3(step.X, 0, 0), new Vector3(0, 0, step.Z)];
        foreach (var candidate in candidates)
        {
            var p = nextPosition + candidate;
            if (!grid.TryCell(p, out var cell) || !grid.Passable(cell, AreaMask) || !grid.StepOk(from, cell)) continue;
            nextPosition = new Vector3(p.X, grid.Heights[cell], p.Z);
            return true;
        }
        return false;
    }

    void AdvanceCorners()
    {
        if (!hasPath) return;
        while (nextCorner < path.CornerCount)
        {
            var corner = path.CornerList[nextCorner];
            var flat = new Vector2(corner.X - nextPosition.X, corner.Z - nextPosition.Z);
            var reach = MathF.Max(CornerReach, Speed * 0.05f);
            if (flat.LengthSquared() > reach * reach) return;
            var leaving = path.LinkList[nextCorner];
            if (leaving != null)
            {
                link = leaving;
                linkProgress = 0f;
                Velocity = Vector3.Zero;
                return;
            }
            if (nextCorner == path.CornerCount - 1) return;
            nextCorner++;
        }
    }

    /// <summary>Crosses the link in a straight line at the agent's speed (unless the game crosses it itself).</summary>
    void CrossLink(float dt)
    {
        if (!AutoTraverseOffMeshLink) return;
        var from = link!.From; var to = link.To;
        var length = MathF.Max(Vector3.Distance(from, to), 1e-3f);
        linkProgress = MathF.Min(1f, linkProgress + MathF.Max(Speed, 0f) * dt / length);
        var previous = nextPosition;
        nextPosition = Vector3.Lerp(from, to, linkProgress);
        Velocity = dt > 0f ? (nextPosition - previous) / dt : Vector3.Zero;
        Turn(to - from, dt);
        Write();
        if (linkProgress >= 1f)
        {
            link = null;
            nextCorner++;
        }
    }

    void Turn(Vector3 direction, float dt)
    {
        if (!UpdateRotation) return;
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 1e-6f) return;
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(flat), AngularSpeed * dt);
    }

    void Write()
    {
        if (!UpdatePosition) return;
        Transform.Position = nextPosition + new Vector3(0, BaseOffset, 0);
        lastWritten = Transform.Position;
    }

    /// <summary>
    /// Whether an obstacle now stands on the leg being walked or the one after it. Farther legs are left to
    /// the next plan: obstacles on moving bodies change the grid every frame.
    /// </summary>
    bool NextLegsBlocked()
    {
        var from = nextPosition;
        for (var i = nextCorner; i < path.CornerCount && i <= nextCorner + 1; i++)
        {
            var to = path.CornerList[i];
            if (!grid!.IsClearLine(from, to, AreaMask)) return true;
            if (path.LinkList[i] != null) break;
            from = to;
        }
        return false;
    }

    bool Plan()
    {
        link = null;
        hasPath = grid!.CalculatePath(nextPosition, destination, AreaMask, path);
        plannedVersion = grid.Version;
        nextCorner = hasPath ? Math.Min(1, path.CornerCount - 1) : 0;
        return hasPath;
    }

    void ClearPath()
    {
        hasPath = false;
        link = null;
        nextCorner = 0;
        path.ClearCorners();
        Velocity = Vector3.Zero;
    }

    bool TryPlace()
    {
        var position = Transform.Position;
        var found = NavigationSystem.Current.GridAt(position);
        if (found == null || !found.SamplePosition(position - new Vector3(0, BaseOffset, 0), out var hit, PlacementReach, AreaMask)) return false;
        grid = found;
        nextPosition = hit.Position;
        lastWritten = position;
        return true;
    }

    /// <summary>The nearest passable point within a step or two of <paramref name="p"/>.</summary>
    bool Snap(Vector3 p, out Vector3 snapped)
    {
        snapped = p;
        if (grid == null) return false;
        if (grid.IsOnGround(p, AreaMask, out var cell)) { snapped = new Vector3(p.X, grid.Heights[cell], p.Z); return true; }
        if (!grid.SamplePosition(p, out var hit, PlacementReach, AreaMask)) return false;
        snapped = hit.Position;
        return true;
    }

    void Require(string call)
    {
        if (!IsActiveAndEnabled || grid == null)
            throw new InvalidOperationException("\"" + call + "\" can only be called on an active agent that has been placed on a NavMesh.");
    }
}
