using System.Numerics;

namespace Gravelmortis.Rendering;

/// <summary>A visible primitive with a see-through colour, drawn after everything opaque.</summary>
public readonly record struct SeeThroughPrimitive(BatchKey Key, Vector4 Color, Matrix4x4 World, float Distance);
