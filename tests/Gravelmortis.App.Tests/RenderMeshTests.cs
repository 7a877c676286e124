using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Rendering;
using Xunit;

namespace Gravelmortis.App.Tests;

public sealed class RenderMeshTests
{
    public static TheoryData<PrimitiveShape> Shapes => new(Enum.GetValues<PrimitiveShape>());

    /// <summary>
    /// With culling on, a triangle wound the wrong way vanishes: every one must run counter-clockwise
    /// seen from outside, which in the game's left-handed numbers puts its edge cross product against
    /// the outward direction. Normals must be unit and point outward too.
    /// </summary>
    [Theory, MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outward_in_the_left_handed_world(PrimitiveShape shape)
    {
        var mesh = PrimitiveMeshes.Build(shape);
        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            var centroid = (a + b + c) / 3f;
            var outward = shape == PrimitiveShape.Plane ? Vector3.UnitY : centroid;
            var facing = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(facing, outward) < 0, $"{shape} triangle {t} is wound inward");
            foreach (var i in new[] { 0, 1, 2 })
            {
                var n = mesh.Normals[mesh.Indices[t * 3 + i]];
                Assert.InRange(n.Length(), 0.999f, 1.001f);
                Assert.True(Vector3.Dot(n, outward) > 0, $"{shape} normal of triangle {t} points inward");
            }
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    public void Solid_shapes_are_closed_and_fit_their_documented_size_and_bounding_radius(PrimitiveShape shape)
    {
        var mesh = PrimitiveMeshes.Build(shape);
        // Closed: welded by position, every edge is used once in each direction.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            foreach (var edge in new[] { (Round(a), Round(b)), (Round(b), Round(c)), (Round(c), Round(a)) })
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
        }
        foreach (var ((from, to), count) in edges)
            Assert.True(count == 1 && edges.GetValueOrDefault((to, from)) == 1, $"{shape} has an open or doubled edge {from} to {to}");

        var min = mesh.Positions.Aggregate(Vector3.Min);
        var max = mesh.Positions.Aggregate(Vector3.Max);
        var expected = shape is PrimitiveShape.Capsule or PrimitiveShape.Cylinder ? new Vector3(1, 2, 1) : Vector3.One;
        // Round shapes are polygons inside the round outline, a few percent short of it across some axes.
        var span = max - min;
        Assert.True(span.X <= expected.X + 1e-4f && span.X >= expected.X * 0.94f && span.Y <= expected.Y + 1e-4f && span.Y >= expected.Y * 0.94f
            && span.Z <= expected.Z + 1e-4f && span.Z >= expected.Z * 0.94f, $"{shape} spans {span}");
        Assert.True(mesh.Positions.All(p => p.Length() <= PrimitiveMeshes.BoundingRadius(shape) + 1e-4f));
    }

    [Fact]
    public void The_flat_box_has_eight_corners_and_each_triangle_ends_on_a_corner_carrying_its_face_normal()
    {
        var mesh = PrimitiveMeshes.FlatBox();
        Assert.Equal(8, mesh.Positions.Count);
        Assert.Equal(12, mesh.TriangleCount);
        var faces = new HashSet<Vector3>();
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            var outward = Vector3.Normalize((a + b + c) / 3f);
            var facing = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(facing, outward) < 0, $"flat box triangle {t} is wound inward");
            // Flat shading takes the last vertex's light: its normal must be the face's own.
            var last = mesh.Normals[mesh.Indices[t * 3 + 2]];
            var faceNormal = -Vector3.Normalize(facing);
            Assert.True(Vector3.Dot(last, faceNormal) > 0.999f, $"flat box triangle {t} ends on a corner with normal {last}, its face is {faceNormal}");
            faces.Add(Round(faceNormal));
        }
        Assert.Equal(6, faces.Count);
    }

    static (Vector3, Vector3, Vector3) Corners(MeshData mesh, int t) =>
        (mesh.Positions[mesh.Indices[t * 3]], mesh.Positions[mesh.Indices[t * 3 + 1]], mesh.Positions[mesh.Indices[t * 3 + 2]]);

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
