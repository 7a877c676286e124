using System.Numerics;

namespace Gravelmortis.Platform.Navigation;

/// <summary>One direction of an off-mesh link as a grid knows it: where it leaves, where it lands.</summary>
internal sealed record OffMeshLinkInfo(Vector3 From, Vector3 To, int FromCell, int ToCell, int Area, float Cost, OffMeshLink? Source);
