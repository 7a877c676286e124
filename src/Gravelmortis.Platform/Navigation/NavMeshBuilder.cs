using System.Numerics;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Gravelmortis.Platform.Navigation;

/// <summary>
/// Makes a zone's grid from its static colliders: every cell takes the highest ground within it;
/// a cell standing more than a step above a neighbour (a wall, a crate, a ledge) blocks, and blocked cells
/// are widened by the agent radius. Cells with no ground or ground too steep block too.
/// </summary>
internal static class NavMeshBuilder
{
    public static NavMeshData Build(Bounds bounds, NavMeshBuildSettings settings)
    {
        NavMeshData? data = null;
        foreach (var _ in Stages(bounds, settings, built => data = built)) { }
        return data!;
    }

    /// <summary>The build in steps (a collider's cells each, then the blocking and the widening); <paramref name="done"/> gets the grid.</summary>
    public static IEnumerable<float> Stages(Bounds bounds, NavMeshBuildSettings settings, Action<NavMeshData> done)
    {
        if (!(settings.CellSize > 0.01f)) throw new ArgumentOutOfRangeException(nameof(settings), settings.CellSize, "cell size must be above 1 cm");
        var size = bounds.Size;
        if (!(size.X > 0f && size.Z > 0f)) throw new ArgumentOutOfRangeException(nameof(bounds), bounds, "bounds need an area");
        return BuildSteps(bounds, settings, done);
    }

    static IEnumerable<float> BuildSteps(Bounds bounds, NavMeshBuildSettings settings, Action<NavMeshData> done)
    {
        var size = bounds.Size;
        var columns = Math.Max(1, (int)MathF.Ceiling(size.X / settings.CellSize));
        var rows = Math.Max(1, (int)MathF.Ceiling(size.Z / settings.CellSize));
        var count = columns * rows;
        var heights = new float[count];
        var slopes = new float[count];
        var areas = new byte[count];
        Array.Fill(heights, float.NegativeInfinity);
        foreach (var share in Rasterize(bounds, settings, columns, rows, heights, slopes, areas)) yield return share * 0.8f;

        var minUp = MathF.Cos(settings.MaxSlope * MathX.Deg2Rad);
        var blocked = new bool[count];
        for (var cell = 0; cell < count; cell++)
            blocked[cell] = float.IsNegativeInfinity(heights[cell]) || slopes[cell] < minUp || areas[cell] == NavMeshAreas.NotWalkable
                            || RisesAboveNeighbour(cell, columns, rows, heights, settings.MaxClimb);
        yield return 0.85f;
        Widen(blocked, columns, rows, settings);
        yield return 0.95f;
        for (var cell = 0; cell < count; cell++)
        {
            if (blocked[cell]) areas[cell] = NavMeshData.Blocked;
            if (float.IsNegativeInfinity(heights[cell])) heights[cell] = bounds.Min.Y;
        }
        done(new NavMeshData(bounds, settings, columns, rows, heights, areas));
        yield return 1f;
    }

    /// <summary>
    /// Where in a cell (in cells from its corner) the rays go down: four points a half cell apart, so a
    /// wall thinner than a cell (an inner wall of 0.3 m on cells of 0.5) is met by one of them. One ray at
    /// the centre passes between such a wall's faces, and walkers would be sent through it.
    /// </summary>
    static readonly (float X, float Z)[] Samples = [(0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f)];
    const float SlabHalfHeight = 0.005f;
    /// <summary>Cells read between two steps of the build (a few milliseconds of rays).</summary>
    const int CellsPerStep = 1024;

    /// <summary>
    /// Reads the highest top surface of every static collider over the cells it covers, by a few short rays
    /// per cell; where none meets it, a slab the width of the cell dropped on the cell does.
    /// </summary>
    static IEnumerable<float> Rasterize(Bounds bounds, NavMeshBuildSettings settings, int columns, int rows, float[] heights, float[] slopes, byte[] areas)
    {
        var world = PhysicsWorld.Current;
        world.SyncTransforms();
        var cellSize = settings.CellSize;
        var top = bounds.Max.Y;
        var down = new JVector(0f, -1f, 0f);
        // A flat box as wide as a cell (a millimetre short, so a face on the cell's edge is the neighbour's).
        var half = cellSize * 0.5f - 0.001f;
        var cellSlab = new SupportPrimitives.Box(new JVector(half, SlabHalfHeight, half));
        // A copy: between the steps other starts may add or remove colliders.
        var colliders = world.Colliders.ToArray();
        var cellsThisStep = 0;
        for (var i = 0; i < colliders.Length; i++)
        {
            var collider = colliders[i];
            if (i > 0) yield return i / (float)colliders.Length;
            if (collider.IsDestroyed) continue;
            if (collider.IsTrigger || collider.AttachedRigidbody != null || collider.Shape == null) continue;
            if (collider is CharacterController || !Layers.Contains(settings.GeometryMask, collider.GameObject.Layer)) continue;
            var box = collider.Shape.WorldBoundingBox;
            if (box.Max.Y < bounds.Min.Y || box.Min.Y > top) continue;
            var area = (byte)Math.Clamp(collider.GetComponent<NavMeshArea>()?.Area ?? NavMeshAreas.Walkable, 0, 31);
            var x0 = Math.Max(0, (int)MathF.Floor((box.Min.X - bounds.Min.X) / cellSize));
            var x1 = Math.Min(columns - 1, (int)MathF.Floor((box.Max.X - bounds.Min.X) / cellSize));
            var z0 = Math.Max(0, (int)MathF.Floor((box.Min.Z - bounds.Min.Z) / cellSize));
            var z1 = Math.Min(rows - 1, (int)MathF.Floor((box.Max.Z - bounds.Min.Z) / cellSize));
            var body = collider.Shape.RigidBody;
            var startY = MathF.Min(box.Max.Y, top) + 0.01f;
            for (var z = z0; z <= z1; z++)
            {
                // A level's ground covers every cell: its rows are read a few at a time, or its step alone would stall a frame.
                cellsThisStep += x1 - x0 + 1;
                if (cellsThisStep > CellsPerStep)
                {
                    cellsThisStep = 0;
                    yield return i / (float)colliders.Length;
                    if (collider.IsDestroyed) break;
                }
                for (var x = x0; x <= x1; x++)
                {
                    var cell = z * columns + x;
                    var met = false;
                    foreach (var (sx, sz) in Samples)
                    {
                        var origin = new JVector(bounds.Min.X + (x + sx) * cellSize, startY, bounds.Min.Z + (z + sz) * cellSize);
                        if (!NarrowPhase.RayCast(collider.Shape, body.Orientation, body.Position, origin, down, out var lambda, out var normal)) continue;
                        met = true;
                        Raise(heights, slopes, areas, cell, startY - lambda, normal.Y, area, bounds.Min.Y);
                    }
                    // Thinner still (a fence, a lamp post): a slab as wide as the cell dropped on it finds it.
                    if (met) continue;
                    var centre = new JVector(bounds.Min.X + (x + 0.5f) * cellSize, startY + SlabHalfHeight, bounds.Min.Z + (z + 0.5f) * cellSize);
                    if (NarrowPhase.Sweep(cellSlab, collider.Shape, JQuaternion.Identity, body.Orientation, centre, body.Position, down, JVector.Zero, out _, out var contact, out _, out _))
                        Raise(heights, slopes, areas, cell, contact.Y, 1f, area, bounds.Min.Y);
                }
            }
        }
    }

    static void Raise(float[] heights, float[] slopes, byte[] areas, int cell, float y, float up, byte area, float floor)
    {
        if (y <= heights[cell] || y < floor) return;
        heights[cell] = y;
        slopes[cell] = up;
        areas[cell] = area;
    }

    static bool RisesAboveNeighbour(int cell, int columns, int rows, float[] heights, float maxClimb)
    {
        var x = cell % columns; var z = cell / columns;
        var h = heights[cell];
        for (var d = 0; d < 4; d++)
        {
            var nx = x + (d == 0 ? 1 : d == 1 ? -1 : 0);
            var nz = z + (d == 2 ? 1 : d == 3 ? -1 : 0);
            if (nx < 0 || nz < 0 || nx >= columns || nz >= rows) continue;
            var n = heights[nz * columns + nx];
            if (!float.IsNegativeInfinity(n) && h - n > maxClimb) return true;
        }
        return false;
    }

    /// <summary>Blocks every cell whose centre lies within the agent radius of a blocked cell's edge.</summary>
    static void Widen(bool[] blocked, int columns, int rows, NavMeshBuildSettings settings)
    {
        // From a blocked cell centre to the far side of a diagonal neighbour, so corners are widened too.
        var reach = settings.AgentRadius + settings.CellSize * 0.7f;
        var r = (int)MathF.Ceiling(reach / settings.CellSize);
        if (r <= 0) return;
        var disc = new List<(int Dx, int Dz)>();
        for (var dz = -r; dz <= r; dz++)
        for (var dx = -r; dx <= r; dx++)
            if ((dx != 0 || dz != 0) && MathF.Sqrt(dx * dx + dz * dz) * settings.CellSize <= reach + 1e-4f) disc.Add((dx, dz));
        var source = (bool[])blocked.Clone();
        for (var cell = 0; cell < source.Length; cell++)
        {
            if (!source[cell]) continue;
            var x = cell % columns; var z = cell / columns;
            // Only cells at the edge of a blocked patch can widen it.
            if (Surrounded(source, x, z, columns, rows)) continue;
            foreach (var (dx, dz) in disc)
            {
                var nx = x + dx; var nz = z + dz;
                if (nx >= 0 && nz >= 0 && nx < columns && nz < rows) blocked[nz * columns + nx] = true;
            }
        }
    }

    static bool Surrounded(bool[] blocked, int x, int z, int columns, int rows)
    {
        for (var d = 0; d < 4; d++)
        {
            var nx = x + (d == 0 ? 1 : d == 1 ? -1 : 0);
            var nz = z + (d == 2 ? 1 : d == 3 ? -1 : 0);
            if (nx < 0 || nz < 0 || nx >= columns || nz >= rows) continue;
            if (!blocked[nz * columns + nx]) return false;
        }
        return true;
    }
}
