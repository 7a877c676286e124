using System.Numerics;

namespace Gravelmortis.Rendering;

/// <summary>
/// An indexed triangle mesh in the game's left-handed space, ready to upload. Every triangle faces
/// outward: seen from outside it runs counter-clockwise on screen, which in left-handed numbers means
/// the cross product of its edges points into the surface.
/// </summary>
public sealed class MeshData
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<ushort> indices = new();

    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<ushort> Indices => indices;
    public int TriangleCount => indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        if (positions.Count == ushort.MaxValue) throw new InvalidOperationException("a mesh holds at most 65535 vertices");
        positions.Add(position);
        normals.Add(Vector3.Normalize(normal));
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle, turned to face the way its vertex normals point, so generators never think about winding.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var facing = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var outward = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(facing, outward) > 0) (b, c) = (c, b);
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>
    /// A triangle turned like <see cref="AddTriangle"/>, stored with <paramref name="provoking"/> last: a
    /// flat-shaded draw takes the whole triangle's colour from its last vertex (OpenGL's default).
    /// </summary>
    public void AddFlatTriangle(int provoking, int b, int c)
    {
        AddTriangle(provoking, b, c);
        // Turning the three round keeps the winding.
        var at = indices.Count - 3;
        (indices[at], indices[at + 1], indices[at + 2]) = (indices[at + 1], indices[at + 2], indices[at]);
    }

    /// <summary>Two triangles over a quad given in order around its edge.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }
}
