using System.Numerics;
using Gravelmortis.Platform.Effects;

namespace Gravelmortis.Rendering;

/// <summary>
/// Low-poly meshes of the primitive shapes at the unit sizes <see cref="PrimitiveShape"/> documents.
/// Vertex count decides the frame rate of a horde on software GL, so the round shapes are coarse
/// and smooth-shaded.
/// </summary>
public static class PrimitiveMeshes
{
    public const int SphereRings = 6;
    public const int SphereSegments = 8;
    public const int CapsuleSides = 8;
    public const int CylinderSides = 10;

    public static MeshData Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box(),
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Capsule => Capsule(),
        PrimitiveShape.Cylinder => Cylinder(),
        PrimitiveShape.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "no mesh for this shape"),
    };

    /// <summary>
    /// The unit box of eight corners instead of 24 vertices, for flat-shaded drawing: each face takes its
    /// light from one corner of its own, which carries the face's normal and is the last vertex of both
    /// its triangles. A third of the vertices to transform and light: far horde parts are mostly boxes.
    /// </summary>
    public static MeshData FlatBox()
    {
        var mesh = new MeshData();
        // Corner i has x, y, z positive where bits 0, 1, 2 of i are set.
        static Vector3 Corner(int i) => new((i & 1) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 4) != 0 ? 0.5f : -0.5f);
        // Each face's own corner (all different), the face's normal and the face's other corners in order round it.
        (int Own, Vector3 Normal, int[] Around)[] faces =
        [
            (1, Vector3.UnitX, [1, 3, 7, 5]), (6, -Vector3.UnitX, [6, 2, 0, 4]),
            (3, Vector3.UnitY, [3, 2, 6, 7]), (4, -Vector3.UnitY, [4, 0, 1, 5]),
            (7, Vector3.UnitZ, [7, 6, 4, 5]), (0, -Vector3.UnitZ, [0, 2, 3, 1]),
        ];
        var normals = new Vector3[8];
        // The two corners no face owns point out along their diagonal, so every triangle still turns outward.
        for (var i = 0; i < 8; i++) normals[i] = Corner(i);
        foreach (var (own, normal, _) in faces) normals[own] = normal;
        for (var i = 0; i < 8; i++) mesh.AddVertex(Corner(i), normals[i]);
        foreach (var (own, _, around) in faces)
        {
            // Round the face from its own corner: the diagonal from it splits the face in two.
            mesh.AddFlatTriangle(own, around[1], around[2]);
            mesh.AddFlatTriangle(own, around[2], around[3]);
        }
        return mesh;
    }

    /// <summary>Radius of the sphere around the unit shape's centre that holds all of it.</summary>
    public static float BoundingRadius(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => 0.8661f,
        PrimitiveShape.Sphere => 0.5f,
        PrimitiveShape.Capsule => 1f,
        PrimitiveShape.Cylinder => 1.1181f,
        PrimitiveShape.Plane => 0.7072f,
        _ => 1f,
    };

    static MeshData Box()
    {
        var mesh = new MeshData();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face, in order around it.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            mesh.AddQuad(
                mesh.AddVertex(c + (u + v) * 0.5f, n), mesh.AddVertex(c + (u - v) * 0.5f, n),
                mesh.AddVertex(c + (-u - v) * 0.5f, n), mesh.AddVertex(c + (-u + v) * 0.5f, n));
        }
        return mesh;
    }

    static MeshData Sphere()
    {
        var mesh = new MeshData();
        var rings = new List<int[]>();
        for (var r = 1; r < SphereRings; r++)
        {
            var latitude = MathF.PI * r / SphereRings;
            rings.Add(Ring(mesh, SphereSegments, 0.5f * MathF.Sin(latitude), 0.5f * MathF.Cos(latitude), centreY: 0f));
        }
        ClosePoles(mesh, rings, 0.5f, -0.5f);
        return mesh;
    }

    /// <summary>Two hemispheres of one intermediate ring each, joined by the cylinder between their equators.</summary>
    static MeshData Capsule()
    {
        var mesh = new MeshData();
        var rings = new List<int[]>();
        var diagonal = MathF.Sqrt(0.5f);
        rings.Add(Ring(mesh, CapsuleSides, 0.5f * diagonal, 0.5f + 0.5f * diagonal, centreY: 0.5f));
        rings.Add(Ring(mesh, CapsuleSides, 0.5f, 0.5f, centreY: 0.5f));
        rings.Add(Ring(mesh, CapsuleSides, 0.5f, -0.5f, centreY: -0.5f));
        rings.Add(Ring(mesh, CapsuleSides, 0.5f * diagonal, -0.5f - 0.5f * diagonal, centreY: -0.5f));
        ClosePoles(mesh, rings, 1f, -1f);
        return mesh;
    }

    static MeshData Cylinder()
    {
        var mesh = new MeshData();
        var top = Ring(mesh, CylinderSides, 0.5f, 1f, centreY: 1f);
        var bottom = Ring(mesh, CylinderSides, 0.5f, -1f, centreY: -1f);
        Strip(mesh, top, bottom);
        foreach (var (y, n) in new[] { (1f, Vector3.UnitY), (-1f, -Vector3.UnitY) })
        {
            var centre = mesh.AddVertex(new Vector3(0, y, 0), n);
            var cap = new int[CylinderSides];
            for (var i = 0; i < CylinderSides; i++)
            {
                var a = 2 * MathF.PI * i / CylinderSides;
                cap[i] = mesh.AddVertex(new Vector3(0.5f * MathF.Cos(a), y, 0.5f * MathF.Sin(a)), n);
            }
            for (var i = 0; i < CylinderSides; i++) mesh.AddTriangle(centre, cap[i], cap[(i + 1) % CylinderSides]);
        }
        return mesh;
    }

    static MeshData Plane()
    {
        var mesh = new MeshData();
        var n = Vector3.UnitY;
        mesh.AddQuad(
            mesh.AddVertex(new Vector3(0.5f, 0, 0.5f), n), mesh.AddVertex(new Vector3(0.5f, 0, -0.5f), n),
            mesh.AddVertex(new Vector3(-0.5f, 0, -0.5f), n), mesh.AddVertex(new Vector3(-0.5f, 0, 0.5f), n));
        return mesh;
    }

    /// <summary>
    /// A horizontal ring of vertices at height <paramref name="y"/>; normals point from the point
    /// (0, <paramref name="centreY"/>, 0) so that rings of round shapes shade smoothly.
    /// </summary>
    static int[] Ring(MeshData mesh, int sides, float radius, float y, float centreY)
    {
        var ring = new int[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = 2 * MathF.PI * i / sides;
            var p = new Vector3(radius * MathF.Cos(a), y, radius * MathF.Sin(a));
            ring[i] = mesh.AddVertex(p, new Vector3(p.X, y - centreY, p.Z));
        }
        return ring;
    }

    static void Strip(MeshData mesh, int[] upper, int[] lower)
    {
        var n = upper.Length;
        for (var i = 0; i < n; i++) mesh.AddQuad(upper[i], upper[(i + 1) % n], lower[(i + 1) % n], lower[i]);
    }

    static void ClosePoles(MeshData mesh, List<int[]> rings, float topY, float bottomY)
    {
        for (var r = 0; r + 1 < rings.Count; r++) Strip(mesh, rings[r], rings[r + 1]);
        var top = mesh.AddVertex(new Vector3(0, topY, 0), Vector3.UnitY);
        var bottom = mesh.AddVertex(new Vector3(0, bottomY, 0), -Vector3.UnitY);
        var first = rings[0];
        var last = rings[^1];
        for (var i = 0; i < first.Length; i++) mesh.AddTriangle(top, first[i], first[(i + 1) % first.Length]);
        for (var i = 0; i < last.Length; i++) mesh.AddTriangle(bottom, last[(i + 1) % last.Length], last[i]);
    }
}
