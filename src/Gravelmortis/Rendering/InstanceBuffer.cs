using System.Numerics;
using Raylib_cs;

namespace Gravelmortis.Rendering;

/// <summary>
/// Draws a batch in instanced calls of at most <see cref="FlushPacer.InstancesPerDraw"/> instances each,
/// reusing one array of instance matrices from call to call.
/// </summary>
public sealed class InstanceBuffer
{
    Matrix4x4[] instances = new Matrix4x4[256];

    public void Draw(Mesh mesh, Raylib_cs.Material material, DrawBatch batch, FlushPacer pacer)
    {
        var perDraw = FlushPacer.InstancesPerDraw(mesh.TriangleCount);
        for (var start = 0; start < batch.Count; start += perDraw)
        {
            var count = Math.Min(perDraw, batch.Count - start);
            if (instances.Length < count) instances = new Matrix4x4[Math.Max(count, instances.Length * 2)];
            batch.WriteInstances(instances, start, count);
            Raylib.DrawMeshInstanced(mesh, material, instances, count);
            pacer.Drew(count * mesh.TriangleCount);
        }
    }
}
