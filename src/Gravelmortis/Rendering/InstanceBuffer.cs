using System.Numerics;
using Raylib_cs;

namespace Gravelmortis.Rendering;

/// <summary>Draws a batch in one instanced call, reusing one array of instance matrices from call to call.</summary>
public sealed class InstanceBuffer
{
    Matrix4x4[] instances = new Matrix4x4[256];

    public void Draw(Mesh mesh, Raylib_cs.Material material, DrawBatch batch)
    {
        if (instances.Length < batch.Count) instances = new Matrix4x4[Math.Max(batch.Count, instances.Length * 2)];
        batch.WriteInstances(instances);
        Raylib.DrawMeshInstanced(mesh, material, instances, batch.Count);
    }
}
