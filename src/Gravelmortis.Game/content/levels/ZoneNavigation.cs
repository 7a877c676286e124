using System.Numerics;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>Builds the walkable grid of its zone from the zone's static colliders when the zone goes live.</summary>
public sealed class ZoneNavigation : Component
{
    /// <summary>Room around the geometry, so the grid's edge cells are never the level's edge.</summary>
    const float Margin = 2f;

    public NavMeshData? Data { get; private set; }

    protected override void Start()
    {
        var mask = Layers.Everything & ~(1 << ZoneBuilder.OverheadLayer);
        Vector3? min = null, max = null;
        foreach (var collider in GetComponentsInChildren<Collider>())
        {
            if (collider.IsTrigger || collider.AttachedRigidbody != null || !Layers.Contains(mask, collider.GameObject.Layer)) continue;
            var b = collider.Bounds;
            min = min.HasValue ? Vector3.Min(min.Value, b.Min) : b.Min;
            max = max.HasValue ? Vector3.Max(max.Value, b.Max) : b.Max;
        }
        if (min == null || max == null) return;
        var margin = new Vector3(Margin, 1f, Margin);
        // Behind a level's loading screen the grid builds over several frames, before anything after it starts.
        NavMesh.BuildWhileLoading(Bounds.FromMinMax(min.Value - margin, max.Value + margin), new NavMeshBuildSettings { GeometryMask = mask },
            () => !IsDestroyed, data => Data = data);
    }

    protected override void OnDestroy() => Data?.Remove();
}
