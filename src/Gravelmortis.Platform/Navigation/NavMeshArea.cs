using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Navigation;

/// <summary>Marks the ground of the static collider on this object as a navigation area (for example not walkable).</summary>
public sealed class NavMeshArea : Component
{
    public int Area { get; set; } = NavMeshAreas.NotWalkable;
}
