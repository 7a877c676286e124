using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Physics;

/// <summary>
/// Which layers push and trigger each other. A project setting, so it lives for the whole process.
/// Severed gore pieces ("noCollision") touch nothing but the level geometry on the default layer.
/// </summary>
internal static class LayerCollisionMatrix
{
    static readonly uint[] Rows = new uint[32];

    static LayerCollisionMatrix() => Reset();

    public static void Reset()
    {
        Array.Fill(Rows, uint.MaxValue);
        for (var layer = 0; layer < 32; layer++)
            if (layer != Layers.Default) Set(Layers.NoCollision, layer, ignore: true);
    }

    public static bool Collides(int a, int b) => (Rows[a] & (1u << b)) != 0;

    /// <summary>The layers that <paramref name="layer"/> collides with, as a layer mask.</summary>
    public static int MaskOf(int layer) => (int)Rows[layer];

    public static void Set(int a, int b, bool ignore)
    {
        Layers.Check(a); Layers.Check(b);
        if (ignore) { Rows[a] &= ~(1u << b); Rows[b] &= ~(1u << a); }
        else { Rows[a] |= 1u << b; Rows[b] |= 1u << a; }
    }
}
