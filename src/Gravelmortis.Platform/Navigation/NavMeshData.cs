using System.Numerics;
using Gravelmortis.Platform.Physics;

namespace Gravelmortis.Platform.Navigation;

/// <summary>
/// The walkable grid of one zone: per cell the ground height, its area (or blocked), the connected region,
/// and how many run-time obstacles cover it; plus the off-mesh links that join places the grid does not.
/// It answers nearest-point queries and plans paths. Built by <see cref="NavMesh.Build"/>, which registers it.
/// </summary>
public sealed class NavMeshData
{
    internal const byte Blocked = 255;

    internal readonly float[] Heights;
    internal readonly byte[] Areas;
    internal readonly int[] Regions;
    internal readonly ushort[] ObstacleCover;
    internal readonly Dictionary<int, List<OffMeshLinkInfo>> LinksFrom = new();
    readonly GridPathFinder finder;
    HashSet<int>[] regionLinks = [];

    internal NavMeshData(Bounds bounds, NavMeshBuildSettings settings, int columns, int rows, float[] heights, byte[] areas)
    {
        Bounds = bounds;
        Settings = settings;
        Columns = columns;
        Rows = rows;
        Origin = new Vector2(bounds.Min.X, bounds.Min.Z);
        Heights = heights;
        Areas = areas;
        Regions = new int[heights.Length];
        ObstacleCover = new ushort[heights.Length];
        LabelRegions();
        finder = new GridPathFinder(this);
    }

    public Bounds Bounds { get; }
    public NavMeshBuildSettings Settings { get; }
    public int Columns { get; }
    public int Rows { get; }
    public float CellSize => Settings.CellSize;
    internal Vector2 Origin { get; }
    internal int RegionCount { get; private set; }
    /// <summary>Grows whenever obstacles or links change what is passable, so planners know a path may be stale.</summary>
    public int Version { get; internal set; }

    /// <summary>Takes the grid out of the queries (a zone that is left, a level that unloads).</summary>
    public void Remove() => NavigationSystem.Current.Remove(this);

    // ----- cells -----

    internal bool TryCell(Vector3 p, out int cell)
    {
        var x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        var z = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        cell = z * Columns + x;
        return x >= 0 && z >= 0 && x < Columns && z < Rows;
    }

    internal int X(int cell) => cell % Columns;
    internal int Z(int cell) => cell / Columns;
    internal Vector3 CellCenter(int cell) =>
        new(Origin.X + (X(cell) + 0.5f) * CellSize, Heights[cell], Origin.Y + (Z(cell) + 0.5f) * CellSize);

    /// <summary>Walkable ground in the area mask, not covered by an obstacle.</summary>
    internal bool Passable(int cell, int areaMask) =>
        Areas[cell] != Blocked && ObstacleCover[cell] == 0 && NavMeshAreas.InMask(Areas[cell], areaMask);

    internal bool StepOk(int a, int b) => MathF.Abs(Heights[a] - Heights[b]) <= Settings.MaxClimb;

    /// <summary>The point of cell <paramref name="cell"/> nearest to <paramref name="p"/>, on its ground.</summary>
    internal Vector3 ClosestInCell(int cell, Vector3 p)
    {
        var minX = Origin.X + X(cell) * CellSize;
        var minZ = Origin.Y + Z(cell) * CellSize;
        // Kept a hair inside, so the point maps back to this cell and not to the neighbour across the edge.
        var inset = CellSize * 1e-3f;
        return new Vector3(Math.Clamp(p.X, minX + inset, minX + CellSize - inset), Heights[cell], Math.Clamp(p.Z, minZ + inset, minZ + CellSize - inset));
    }

    // ----- queries -----

    /// <summary>The passable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/> (3D distance).</summary>
    public bool SamplePosition(Vector3 p, out NavMeshHit hit, float maxDistance, int areaMask = NavMeshAreas.AllAreas)
    {
        hit = default;
        if (!(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        var best = -1;
        var bestDistance = float.MaxValue;
        var bestPoint = Vector3.Zero;
        var reach = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        var cx = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        var cz = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        var x0 = Math.Max(0, cx - reach); var x1 = Math.Min(Columns - 1, cx + reach);
        var z0 = Math.Max(0, cz - reach); var z1 = Math.Min(Rows - 1, cz + reach);
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var cell = z * Columns + x;
            if (!Passable(cell, areaMask)) continue;
            var point = ClosestInCell(cell, p);
            var d = Vector3.DistanceSquared(point, p);
            if (d < bestDistance) { bestDistance = d; best = cell; bestPoint = point; }
        }
        if (best < 0 || bestDistance > maxDistance * maxDistance) return false;
        hit = new NavMeshHit { Position = bestPoint, Normal = Vector3.UnitY, Distance = MathF.Sqrt(bestDistance), Mask = 1 << Areas[best], Hit = true };
        return true;
    }

    /// <summary>Plans from <paramref name="source"/> to <paramref name="target"/>; false when either end is off the grid.</summary>
    public bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path) => finder.FindPath(source, target, areaMask, path);

    /// <summary>Whether a straight walk from <paramref name="a"/> to <paramref name="b"/> stays on passable ground.</summary>
    internal bool IsClearLine(Vector3 a, Vector3 b, int areaMask) => finder.Visible(a, b, areaMask);

    /// <summary>Whether <paramref name="p"/> stands on passable ground of this grid (within a step of its height).</summary>
    internal bool IsOnGround(Vector3 p, int areaMask, out int cell) =>
        TryCell(p, out cell) && Passable(cell, areaMask) && MathF.Abs(Heights[cell] - p.Y) <= Settings.MaxClimb + 0.5f;

    // ----- regions and links -----

    /// <summary>Whether a walker in <paramref name="fromRegion"/> can get to <paramref name="toRegion"/> by ground and links.</summary>
    internal bool Reaches(int fromRegion, int toRegion)
    {
        if (fromRegion == toRegion) return true;
        if (fromRegion <= 0 || toRegion <= 0) return false;
        var seen = new HashSet<int> { fromRegion };
        var queue = new Queue<int>();
        queue.Enqueue(fromRegion);
        while (queue.Count > 0)
        {
            var r = queue.Dequeue();
            if (r >= regionLinks.Length) continue;
            foreach (var next in regionLinks[r])
            {
                if (next == toRegion) return true;
                if (seen.Add(next)) queue.Enqueue(next);
            }
        }
        return false;
    }

    /// <summary>Snaps the links to the grid and records which regions they join.</summary>
    internal void SetLinks(IEnumerable<OffMeshLink> links)
    {
        LinksFrom.Clear();
        regionLinks = new HashSet<int>[RegionCount + 1];
        for (var i = 0; i < regionLinks.Length; i++) regionLinks[i] = new HashSet<int>();
        foreach (var link in links)
        {
            if (!link.Activated || link.StartTransform == null || link.EndTransform == null) continue;
            var from = link.StartTransform.Position;
            var to = link.EndTransform.Position;
            if (!SamplePosition(from, out var a, 2f) || !SamplePosition(to, out var b, 2f)) continue;
            TryCell(a.Position, out var ca);
            TryCell(b.Position, out var cb);
            var cost = link.CostOverride > 0f ? link.CostOverride * Vector3.Distance(a.Position, b.Position) : Vector3.Distance(a.Position, b.Position);
            AddLink(new OffMeshLinkInfo(a.Position, b.Position, ca, cb, link.Area, cost, link));
            if (link.BiDirectional) AddLink(new OffMeshLinkInfo(b.Position, a.Position, cb, ca, link.Area, cost, link));
        }
        Version++;
    }

    void AddLink(OffMeshLinkInfo info)
    {
        if (!LinksFrom.TryGetValue(info.FromCell, out var list)) LinksFrom[info.FromCell] = list = new List<OffMeshLinkInfo>();
        list.Add(info);
        var (ra, rb) = (Regions[info.FromCell], Regions[info.ToCell]);
        if (ra > 0 && rb > 0 && ra != rb) regionLinks[ra].Add(rb);
    }

    // Regions ignore run-time obstacles: those only make a planner go round or stop short.
    void LabelRegions()
    {
        var region = 0;
        var stack = new Stack<int>();
        for (var start = 0; start < Heights.Length; start++)
        {
            if (Areas[start] == Blocked || Regions[start] != 0) continue;
            region++;
            Regions[start] = region;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var cell = stack.Pop();
                var x = X(cell); var z = Z(cell);
                for (var d = 0; d < 4; d++)
                {
                    var nx = x + (d == 0 ? 1 : d == 1 ? -1 : 0);
                    var nz = z + (d == 2 ? 1 : d == 3 ? -1 : 0);
                    if (nx < 0 || nz < 0 || nx >= Columns || nz >= Rows) continue;
                    var n = nz * Columns + nx;
                    if (Areas[n] == Blocked || Regions[n] != 0 || !StepOk(cell, n)) continue;
                    Regions[n] = region;
                    stack.Push(n);
                }
            }
        }
        RegionCount = region;
    }
}
