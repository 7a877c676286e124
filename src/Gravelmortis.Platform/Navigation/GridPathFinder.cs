using System.Numerics;

namespace Gravelmortis.Platform.Navigation;

/// <summary>
/// A* over a grid's cells (eight neighbours, no corner cutting, octile distance) with off-mesh links as
/// extra edges, then string pulling down to the corners an agent steers by. Buffers are reused between
/// searches. A target that cannot be reached gives a partial path to the reachable cell nearest to it.
/// </summary>
internal sealed class GridPathFinder
{
    /// <summary>One search gives up after this many cells and returns the best it has found.</summary>
    const int MaxExpansions = 60_000;
    /// <summary>How far around an unreachable target to look for the nearest reachable cell, in metres.</summary>
    const float PartialSearchRadius = 40f;
    static readonly float Sqrt2 = MathF.Sqrt(2f);

    readonly NavMeshData grid;
    readonly float[] cost;
    readonly int[] parent;
    readonly OffMeshLinkInfo?[] arrivedBy;
    readonly int[] visited;
    readonly bool[] closed;
    readonly PriorityQueue<int, float> open = new();
    readonly List<int> cells = new();
    int generation;

    public GridPathFinder(NavMeshData grid)
    {
        this.grid = grid;
        var n = grid.Heights.Length;
        cost = new float[n];
        parent = new int[n];
        arrivedBy = new OffMeshLinkInfo?[n];
        visited = new int[n];
        closed = new bool[n];
    }

    public bool FindPath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        if (!Snap(source, areaMask, out var start, out var startPoint) || !Snap(target, areaMask, out var goal, out var goalPoint)) return false;
        var complete = true;
        if (!grid.Reaches(grid.Regions[start], grid.Regions[goal]))
        {
            complete = false;
            if (!NearestReachable(start, goalPoint, areaMask, out goal)) goal = start;
            goalPoint = grid.ClosestInCell(goal, goalPoint);
        }
        var end = Search(start, goal, areaMask);
        if (end != goal) complete = false;
        if (end != goal) goalPoint = grid.CellCenter(end);
        BuildCorners(start, startPoint, end, goalPoint, areaMask, path);
        path.Status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>The passable cell under or nearest to the point (within a couple of metres).</summary>
    bool Snap(Vector3 p, int areaMask, out int cell, out Vector3 point)
    {
        point = p;
        if (grid.IsOnGround(p, areaMask, out cell)) { point = grid.ClosestInCell(cell, p); return true; }
        if (!grid.SamplePosition(p, out var hit, 2f + grid.CellSize, areaMask)) return false;
        point = hit.Position;
        return grid.TryCell(point, out cell);
    }

    bool NearestReachable(int start, Vector3 target, int areaMask, out int best)
    {
        best = -1;
        var bestDistance = float.MaxValue;
        var startRegion = grid.Regions[start];
        var reach = (int)(PartialSearchRadius / grid.CellSize);
        grid.TryCell(target, out var center);
        var cx = Math.Clamp(grid.X(center), 0, grid.Columns - 1);
        var cz = Math.Clamp(grid.Z(center), 0, grid.Rows - 1);
        var reachable = new Dictionary<int, bool>();
        for (var z = Math.Max(0, cz - reach); z <= Math.Min(grid.Rows - 1, cz + reach); z++)
        for (var x = Math.Max(0, cx - reach); x <= Math.Min(grid.Columns - 1, cx + reach); x++)
        {
            var cell = z * grid.Columns + x;
            if (!grid.Passable(cell, areaMask)) continue;
            var region = grid.Regions[cell];
            if (!reachable.TryGetValue(region, out var ok)) reachable[region] = ok = grid.Reaches(startRegion, region);
            if (!ok) continue;
            var d = Vector3.DistanceSquared(grid.CellCenter(cell), target);
            if (d < bestDistance) { bestDistance = d; best = cell; }
        }
        return best >= 0;
    }

    /// <summary>Runs A*; returns the goal, or the explored cell nearest to it when the goal cannot be reached.</summary>
    int Search(int start, int goal, int areaMask)
    {
        if (start == goal) return goal;
        if (++generation == int.MaxValue) { Array.Clear(visited); generation = 1; }
        open.Clear();
        Visit(start, 0f, -1, null);
        open.Enqueue(start, Heuristic(start, goal));
        var best = start;
        var bestH = Heuristic(start, goal);
        var expansions = 0;
        var columns = grid.Columns;
        while (open.TryDequeue(out var cell, out _))
        {
            if (closed[cell]) continue;
            closed[cell] = true;
            if (cell == goal) return goal;
            var h = Heuristic(cell, goal);
            if (h < bestH) { bestH = h; best = cell; }
            if (++expansions > MaxExpansions) break;
            var x = grid.X(cell); var z = grid.Z(cell);
            for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                var nx = x + dx; var nz = z + dz;
                if (nx < 0 || nz < 0 || nx >= columns || nz >= grid.Rows) continue;
                var n = nz * columns + nx;
                if (!CanStep(cell, n, areaMask)) continue;
                // Diagonals only where both sides are open, so paths never clip a corner.
                if (dx != 0 && dz != 0 && (!CanStep(cell, z * columns + nx, areaMask) || !CanStep(cell, nz * columns + x, areaMask))) continue;
                Relax(cell, n, (dx != 0 && dz != 0 ? Sqrt2 : 1f) * grid.CellSize, null, goal);
            }
            if (grid.LinksFrom.TryGetValue(cell, out var links))
                foreach (var link in links)
                    if (NavMeshAreas.InMask(link.Area, areaMask) && grid.Passable(link.ToCell, areaMask))
                        Relax(cell, link.ToCell, link.Cost, link, goal);
        }
        return best;
    }

    bool CanStep(int from, int to, int areaMask) => grid.Passable(to, areaMask) && grid.StepOk(from, to);

    void Relax(int from, int to, float step, OffMeshLinkInfo? link, int goal)
    {
        var g = cost[from] + step;
        if (visited[to] == generation && (closed[to] || g >= cost[to])) return;
        Visit(to, g, from, link);
        open.Enqueue(to, g + Heuristic(to, goal));
    }

    void Visit(int cell, float g, int from, OffMeshLinkInfo? link)
    {
        if (visited[cell] != generation) closed[cell] = false;
        visited[cell] = generation;
        cost[cell] = g;
        parent[cell] = from;
        arrivedBy[cell] = link;
    }

    float Heuristic(int a, int b)
    {
        var dx = MathF.Abs(grid.X(a) - grid.X(b));
        var dz = MathF.Abs(grid.Z(a) - grid.Z(b));
        return (MathF.Max(dx, dz) + (Sqrt2 - 1f) * MathF.Min(dx, dz)) * grid.CellSize;
    }

    /// <summary>Walks the cells back from the end and keeps only the corners needed to stay on open ground.</summary>
    void BuildCorners(int start, Vector3 startPoint, int end, Vector3 endPoint, int areaMask, NavMeshPath path)
    {
        cells.Clear();
        if (start != end)
            for (var c = end; c != -1; c = parent[c]) cells.Add(c);
        else cells.Add(start);
        cells.Reverse();
        path.Add(startPoint);
        var anchor = startPoint;
        for (var i = 1; i < cells.Count; i++)
        {
            var link = arrivedBy[cells[i]];
            if (link != null)
            {
                // A link is a corner pair of its own: walk to where it leaves, jump to where it lands.
                if (Vector3.DistanceSquared(path.CornerList[^1], link.From) > 1e-6f) path.Add(link.From);
                path.LinkList[^1] = link;
                path.Add(link.To);
                anchor = link.To;
                continue;
            }
            if (i + 1 == cells.Count) break;
            var next = cells[i + 1];
            var target = arrivedBy[next]?.From ?? grid.CellCenter(next);
            if (Visible(anchor, target, areaMask)) continue;
            // The straight line onward is blocked: this cell is a corner.
            var corner = grid.CellCenter(cells[i]);
            if (Vector3.DistanceSquared(corner, anchor) > 1e-6f) path.Add(corner);
            anchor = corner;
        }
        if (!Visible(anchor, endPoint, areaMask) && cells.Count > 1 && arrivedBy[cells[^1]] == null)
        {
            var last = grid.CellCenter(cells[^1]);
            if (Vector3.DistanceSquared(last, anchor) > 1e-6f) path.Add(last);
        }
        if (Vector3.DistanceSquared(path.CornerList[^1], endPoint) > 1e-6f || path.CornerCount == 1) path.Add(endPoint);
    }

    /// <summary>Whether a straight walk between two points stays on passable cells with climbable steps.</summary>
    internal bool Visible(Vector3 a, Vector3 b, int areaMask)
    {
        var size = grid.CellSize;
        var delta = b - a;
        var length = new Vector2(delta.X, delta.Z).Length();
        var steps = Math.Max(1, (int)MathF.Ceiling(length / (size * 0.25f)));
        if (!grid.TryCell(a, out var previous)) return false;
        // An agent has some width: test the centre line and both edges a little to each side.
        var side = length > 1e-5f ? new Vector3(-delta.Z, 0f, delta.X) / length * (size * 0.35f) : Vector3.Zero;
        // The grid's cell, passable and step tests written out over its arrays: string pulling asks this for
        // every cell of a path, each time along the whole line from the last corner.
        var origin = grid.Origin;
        int columns = grid.Columns, rows = grid.Rows;
        var heights = grid.Heights;
        var areas = grid.Areas;
        var cover = grid.ObstacleCover;
        var climb = grid.Settings.MaxClimb;
        bool Open(Vector3 p, int from, out int cell)
        {
            var x = (int)MathF.Floor((p.X - origin.X) / size);
            var z = (int)MathF.Floor((p.Z - origin.Y) / size);
            cell = z * columns + x;
            if (x < 0 || z < 0 || x >= columns || z >= rows) return false;
            var area = areas[cell];
            return area != NavMeshData.Blocked && cover[cell] == 0 && NavMeshAreas.InMask(area, areaMask)
                && MathF.Abs(heights[from] - heights[cell]) <= climb;
        }
        for (var s = 1; s <= steps; s++)
        {
            var p = a + delta * (s / (float)steps);
            if (!Open(p, previous, out var cell)) return false;
            if (!Open(p + side, cell, out _) || !Open(p - side, cell, out _)) return false;
            previous = cell;
        }
        return true;
    }
}
