using System.Numerics;
using Gravelmortis.Platform.Physics;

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
