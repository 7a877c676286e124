/*
 * Closes grid cells by counting: Restamp takes back the previous stamp, lets Carve collect the
 * cells for each registered grid, and raises ObstacleCover on them. The cells are kept in stamped
 * together with their grid, so Unstamp lowers exactly what was raised even if the transform or
 * shape has changed since. NavigationSystem calls Refresh each frame and Restamp when a grid comes
 * or goes.
 */
using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Navigation;

public enum NavMeshObstacleShape { Capsule, Box }

/// <summary>
/// Something agents plan around: while enabled and carving, it closes the cells under its footprint
/// (widened by the agent radius) on every grid. Moving it re-carves once it has moved a little;
/// disabling or destroying it opens the cells again at once.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    /// <summary>Moves shorter than this (metres) leave the carving where it is.</summary>
    const float MoveThreshold = 0.1f;

    readonly List<(NavMeshData Grid, List<int> Cells)> stamped = new();
    Vector3 stampedPosition;
    Quaternion stampedRotation;
    bool carving = true;

    public NavMeshObstacleShape Shape { get; set; } = NavMeshObstacleShape.Capsule;
    public Vector3 Center { get; set; }
    /// <summary>Box size in local space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    public bool Carving
    {
        get => carving;
        // With carving off, Restamp only takes the old stamp away.
        set { carving = value; if (GameObject != null) Restamp(); }
    }

    protected override void OnEnable()
    {
        NavigationSystem.Current.Add(this);
        Restamp();
    }

    protected override void OnDisable()
    {
        Unstamp();
        NavigationSystem.Current.Remove(this);
    }

    /// <summary>Re-carves after a move or turn (called every frame by the navigation layer).</summary>
    internal void Refresh()
    {
        if (!carving || !IsActiveAndEnabled) return;
        // Measured from the last stamp, not the last frame, so slow drift adds up: at 0.03 a frame
        // the fourth frame reaches 0.12 and re-carves.
        if (Vector3.DistanceSquared(Transform.Position, stampedPosition) < MoveThreshold * MoveThreshold &&
            MathX.Angle(Transform.Rotation, stampedRotation) < 2f) return;
        Restamp();
    }

    internal void Restamp()
    {
        Unstamp();
        if (!carving || !IsActiveAndEnabled) return;
        stampedPosition = Transform.Position;
        stampedRotation = Transform.Rotation;
        foreach (var grid in NavigationSystem.Current.Grids)
        {
            var cells = new List<int>();
            Carve(grid, cells);
            // An untouched grid keeps its Version, so paths there do not count as stale.
            if (cells.Count == 0) continue;
            // A count rather than a flag: where two obstacles overlap the cell holds 2, and it
            // stays closed at 1 when one leaves.
            foreach (var c in cells) grid.ObstacleCover[c]++;
            grid.Version++;
            stamped.Add((grid, cells));
        }
    }

    void Unstamp()
    {
        foreach (var (grid, cells) in stamped)
        {
            foreach (var c in cells) grid.ObstacleCover[c]--;
            grid.Version++;
        }
        stamped.Clear();
    }

    void Carve(NavMeshData grid, List<int> cells)
    {
        var r = grid.Settings.AgentRadius;
        var center = Transform.TransformPoint(Center);
        var inverse = Quaternion.Inverse(Transform.Rotation);
        var scale = Transform.LossyScale;
        var half = Shape == NavMeshObstacleShape.Box
            ? new Vector3(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y), MathF.Abs(Size.Z * scale.Z)) * 0.5f
            : new Vector3(Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), Height * MathF.Abs(scale.Y) * 0.5f, 0f);
        // Half the box diagonal covers the footprint at any rotation; this only bounds the search,
        // and InsideBox decides.
        var extent = (Shape == NavMeshObstacleShape.Box ? half.Length() : half.X) + r;
        // Lowered by the climb height so ground just under the base still closes: centre 1, half
        // height 1 and climb 0.4 give -0.4 to 2.
        var bottom = center.Y - half.Y - grid.Settings.MaxClimb;
        var top = center.Y + half.Y;
        var size = grid.CellSize;
        // Clamped to the grid; an obstacle wholly outside gets an empty range and closes nothing.
        var x0 = Math.Max(0, (int)MathF.Floor((center.X - extent - grid.Origin.X) / size));
        var x1 = Math.Min(grid.Columns - 1, (int)MathF.Floor((center.X + extent - grid.Origin.X) / size));
        var z0 = Math.Max(0, (int)MathF.Floor((center.Z - extent - grid.Origin.Y) / size));
        var z1 = Math.Min(grid.Rows - 1, (int)MathF.Floor((center.Z + extent - grid.Origin.Y) / size));
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var cell = z * grid.Columns + x;
            var p = grid.CellCenter(cell);
            if (p.Y < bottom || p.Y > top) continue;
            // Scale is already in half, so only the rotation is undone here.
            var inside = Shape == NavMeshObstacleShape.Box
                ? InsideBox(Vector3.Transform(p - center, inverse), half, r)
                : new Vector2(p.X - center.X, p.Z - center.Z).Length() <= half.X + r;
            if (inside) cells.Add(cell);
        }
    }

    static bool InsideBox(Vector3 local, Vector3 half, float r) => MathF.Abs(local.X) <= half.X + r && MathF.Abs(local.Z) <= half.Z + r;
}
