using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Navigation;

/// <summary>How a zone's walkable grid is made from its level geometry.</summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>Obstacles are widened by this much, so an agent's centre keeps clear of walls.</summary>
    public float AgentRadius { get; init; } = 0.4f;
    /// <summary>Highest step between neighbouring cells that an agent walks up or down.</summary>
    public float MaxClimb { get; init; } = 0.45f;
    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float MaxSlope { get; init; } = 45f;
    /// <summary>Side of one grid cell in metres.</summary>
    public float CellSize { get; init; } = 0.5f;
    /// <summary>Layers whose static colliders are level geometry (ground and obstacles alike).</summary>
    public int GeometryMask { get; init; } = Layers.Everything;
}
