using System.Numerics;
using Gravelmortis.Platform.Effects;

namespace Gravelmortis.Rendering;

/// <summary>A visible primitive with a see-through colour, drawn after everything opaque.</summary>
public readonly record struct SeeThroughPrimitive(PrimitiveShape Shape, Material Material, Matrix4x4 World, float Distance);
