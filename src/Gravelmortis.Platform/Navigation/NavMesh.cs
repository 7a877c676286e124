using System.Numerics;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Navigation;

/// <summary>Building zone grids and querying every registered one.</summary>
public static class NavMesh
{
    public const int AllAreas = NavMeshAreas.AllAreas;

    /// <summary>
    /// Builds the walkable grid of the zone inside <paramref name="bounds"/> from the static colliders there,
    /// adds the off-mesh links of the scene, and registers it for queries and agents.
    /// </summary>
    public static NavMeshData Build(Bounds bounds, NavMeshBuildSettings? settings = null)
    {
        var data = NavMeshBuilder.Build(bounds, settings ?? new NavMeshBuildSettings());
        NavigationSystem.Current.Add(data);
        return data;
    }

    /// <summary>
    /// <see cref="Build"/> as the scene load's work: spread over the frames of an asynchronous load (done before
    /// the next start step runs), else whole at once. <paramref name="done"/> gets the registered grid, unless
    /// <paramref name="wanted"/> says by then it is not wanted any more (its zone went).
    /// </summary>
    public static void BuildWhileLoading(Bounds bounds, NavMeshBuildSettings settings, Func<bool> wanted, Action<NavMeshData> done) =>
        SceneManager.RunWhileLoading(NavMeshBuilder.Stages(bounds, settings, data =>
        {
            if (!wanted()) return;
            NavigationSystem.Current.Add(data);
            done(data);
        }));

    /// <summary>The passable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>, over all grids.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        var found = false;
        foreach (var data in NavigationSystem.Current.Grids)
        {
            if (!data.SamplePosition(sourcePosition, out var candidate, maxDistance, areaMask)) continue;
            if (found && candidate.Distance >= hit.Distance) continue;
            hit = candidate;
            found = true;
        }
        return found;
    }

    /// <summary>Plans a path on the grid under <paramref name="sourcePosition"/>; false when the start or target is off every grid.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        var data = NavigationSystem.Current.GridAt(sourcePosition);
        if (data == null) { path.ClearCorners(); return false; }
        return data.CalculatePath(sourcePosition, targetPosition, areaMask, path);
    }

    /// <summary>Removes every grid (a level unloading does this by itself).</summary>
    public static void RemoveAllNavMeshData() => NavigationSystem.Current.Clear();
}
