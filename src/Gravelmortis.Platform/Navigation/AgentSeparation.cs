using System.Numerics;

namespace Gravelmortis.Platform.Navigation;

/// <summary>
/// Keeps walking agents from standing inside each other: agents closer than their two radii are pushed
/// apart, half each, through a spatial hash rebuilt every frame. Agents that only plan (speed zero)
/// or do not move their object take no part.
/// </summary>
internal sealed class AgentSeparation
{
    const float CellSize = 2f;

    readonly Dictionary<(int, int), List<NavMeshAgent>> cells = new();
    readonly List<NavMeshAgent> walkers = new();

    public void Apply(IReadOnlyList<NavMeshAgent> agents)
    {
        foreach (var list in cells.Values) list.Clear();
        walkers.Clear();
        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.Walks) continue;
            walkers.Add(a);
            var key = Key(a.NextPosition);
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<NavMeshAgent>();
            list.Add(a);
        }
        foreach (var a in walkers)
        {
            var p = a.NextPosition;
            var (cx, cz) = Key(p);
            var push = Vector3.Zero;
            for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                if (!cells.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                foreach (var b in list)
                {
                    if (b == a) continue;
                    var away = new Vector3(p.X - b.NextPosition.X, 0f, p.Z - b.NextPosition.Z);
                    var reach = a.Radius + b.Radius;
                    var d = away.Length();
                    if (d >= reach) continue;
                    // Two agents on the same spot part along a direction that depends on who is who.
                    var dir = d > 1e-4f ? away / d : new Vector3(a.InstanceId < b.InstanceId ? 1f : -1f, 0f, 0f);
                    push += dir * ((reach - d) * 0.5f);
                }
            }
            a.Separation = push;
        }
    }

    static (int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
}
