using System.Numerics;
using Gravelmortis.Platform.Effects;
using Raylib_cs;

namespace Gravelmortis.Rendering;

/// <summary>The primitive meshes uploaded to the GPU, one per shape, and the flat-shaded box.</summary>
public sealed unsafe class GpuMeshes : IDisposable
{
    readonly Mesh[] meshes;
    readonly Mesh flatBox;
    bool disposed;

    public GpuMeshes()
    {
        var shapes = Enum.GetValues<PrimitiveShape>();
        meshes = new Mesh[shapes.Length];
        foreach (var shape in shapes) meshes[(int)shape] = Upload(PrimitiveMeshes.Build(shape));
        flatBox = Upload(PrimitiveMeshes.FlatBox());
    }

    public Mesh this[PrimitiveShape shape] => meshes[(int)shape];

    /// <summary>The mesh a batch draws with: the eight-corner box where it is flat-shaded.</summary>
    public Mesh For(in BatchKey key) => key.FlatShaded ? flatBox : meshes[(int)key.Shape];

    static Mesh Upload(MeshData data)
    {
        // raylib frees these buffers with its own allocator when the mesh unloads, so they come from it.
        var count = data.Positions.Count;
        var mesh = new Mesh(count, data.TriangleCount)
        {
            Vertices = (float*)Raylib.MemAlloc((uint)(count * sizeof(Vector3))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * sizeof(Vector3))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort))),
        };
        var vertices = new Span<Vector3>(mesh.Vertices, count);
        var normals = new Span<Vector3>(mesh.Normals, count);
        var indices = new Span<ushort>(mesh.Indices, data.Indices.Count);
        for (var i = 0; i < data.Positions.Count; i++)
        {
            vertices[i] = data.Positions[i];
            normals[i] = data.Normals[i];
        }
        for (var i = 0; i < data.Indices.Count; i++) indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var mesh in meshes) Raylib.UnloadMesh(mesh);
        Raylib.UnloadMesh(flatBox);
    }
}
