using System.Numerics;

namespace Gravelmortis.Rendering;

/// <summary>The visible primitives of one <see cref="BatchKey"/> this frame: world matrices and colours.</summary>
public sealed class DrawBatch
{
    Matrix4x4[] worlds = new Matrix4x4[64];
    Vector4[] colors = new Vector4[64];

    public int Count { get; private set; }
    public ReadOnlySpan<Matrix4x4> Worlds => worlds.AsSpan(0, Count);
    public ReadOnlySpan<Vector4> Colors => colors.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 world, Vector4 color)
    {
        if (Count == worlds.Length)
        {
            Array.Resize(ref worlds, Count * 2);
            Array.Resize(ref colors, Count * 2);
        }
        worlds[Count] = world;
        colors[Count] = color;
        Count++;
    }

    /// <summary>
    /// Fills <paramref name="instances"/> with raylib-layout instance matrices of <paramref name="count"/>
    /// primitives from <paramref name="start"/>, whose unused bottom row carries the colour (the instanced
    /// shader takes it out again).
    /// </summary>
    public void WriteInstances(Matrix4x4[] instances, int start, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var m = Matrix4x4.Transpose(worlds[start + i]);
            var c = colors[start + i];
            m.M41 = c.X;
            m.M42 = c.Y;
            m.M43 = c.Z;
            m.M44 = c.W;
            instances[i] = m;
        }
    }
}
