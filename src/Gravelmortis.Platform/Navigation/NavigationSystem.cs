/*
 * Keeps grids, links and obstacles in step as they register and leave: a new grid receives the
 * known links and then the obstacle stamps, and a link change is set again on every grid. Each
 * frame, OnAnimate refreshes obstacles first, so agents tick against current cover, with
 * separation applied in between. Unloading a scene removes the grids but leaves the other lists
 * alone.
 */
using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Navigation;

/// <summary>
/// The navigation layer of one engine: the registered zone grids, the off-mesh links and obstacles
/// that change them, and the agents, which it moves once per frame after the after-frame callbacks.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    readonly List<NavMeshData> grids = new();
    readonly List<NavMeshAgent> agents = new();
    readonly List<NavMeshObstacle> obstacles = new();
    readonly List<OffMeshLink> links = new();
    readonly AgentSeparation separation = new();

    public static NavigationSystem Current => Engine.Instance.GetOrAddSystem<NavigationSystem>();

    public IReadOnlyList<NavMeshData> Grids => grids;

    /// <summary>The grid whose bounds hold the point (by its footprint), else the nearest one.</summary>
    internal NavMeshData? GridAt(Vector3 p)
    {
        NavMeshData? nearest = null;
        var best = float.MaxValue;
        foreach (var g in grids)
        {
            var min = g.Bounds.Min; var max = g.Bounds.Max;
            var dx = MathF.Max(0f, MathF.Max(min.X - p.X, p.X - max.X));
            var dz = MathF.Max(0f, MathF.Max(min.Z - p.Z, p.Z - max.Z));
            var d = dx * dx + dz * dz;
            // Height must also fit, within 1; a point over the footprint but too high still leaves
            // this grid as a fallback at distance 0.
            if (d == 0f && p.Y >= min.Y - 1f && p.Y <= max.Y + 1f) return g;
            if (d < best) { best = d; nearest = g; }
        }
        return nearest;
    }

    public override void OnAnimate(float deltaTime)
    {
        foreach (var o in obstacles) o.Refresh();
        separation.Apply(agents);
        // Indexed, because a foreach would throw if a Tick changed the list.
        for (var i = 0; i < agents.Count; i++) agents[i].Tick(deltaTime);
    }

    public override void OnSceneUnloading() => Clear();

    internal void Add(NavMeshData data)
    {
        grids.Add(data);
        // Links go first, while a new grid has no cover, since SetLinks snaps their ends to
        // passable cells only.
        data.SetLinks(links);
        foreach (var o in obstacles) o.Restamp();
    }

    internal void Remove(NavMeshData data)
    {
        // Removed before the restamp, so obstacles lift their stamps from this grid and do not
        // carve it again.
        if (!grids.Remove(data)) return;
        foreach (var a in agents) a.OnGridRemoved(data);
        foreach (var o in obstacles) o.Restamp();
    }

    internal void Clear()
    {
        // Loops over a copy because Remove changes grids.
        foreach (var g in grids.ToArray()) Remove(g);
    }

    internal void Add(NavMeshAgent agent) { if (!agents.Contains(agent)) agents.Add(agent); }
    internal void Remove(NavMeshAgent agent) => agents.Remove(agent);
    internal void Add(NavMeshObstacle obstacle) { if (!obstacles.Contains(obstacle)) obstacles.Add(obstacle); }
    internal void Remove(NavMeshObstacle obstacle) => obstacles.Remove(obstacle);

    internal void Add(OffMeshLink link)
    {
        // A known link still goes on to SetLinks: the Activated setter relies on this to have it
        // read again.
        if (!links.Contains(link)) links.Add(link);
        foreach (var g in grids) g.SetLinks(links);
    }

    internal void Remove(OffMeshLink link)
    {
        if (!links.Remove(link)) return;
        foreach (var g in grids) g.SetLinks(links);
    }
}
