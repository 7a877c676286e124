using Raylib_cs;

namespace Gravelmortis.Rendering;

/// <summary>
/// Hands what a frame has drawn so far to the GPU every <see cref="TrianglesPerFlush"/> triangles. On
/// software GL the rasteriser threads start on a frame only when it is handed over: flushed once at its
/// end, they idle while the main thread submits it and the main thread waits while they rasterise; handed
/// over in parts, the two overlap. (A hardware GPU takes the extra flushes in its stride.)
/// </summary>
public sealed class FlushPacer
{
    public const int TrianglesPerFlush = 8000;

    int pending;

    /// <summary>How many instances of a mesh of this many triangles one draw may hold, so that no draw overshoots a flush by much.</summary>
    public static int InstancesPerDraw(int trianglesPerInstance) => Math.Max(1, TrianglesPerFlush / Math.Max(1, trianglesPerInstance));

    /// <summary>Counts a draw's triangles and flushes once enough have gathered.</summary>
    public void Drew(int triangles)
    {
        pending += triangles;
        if (pending >= TrianglesPerFlush) Flush();
    }

    /// <summary>Hands everything drawn so far over, raylib's own batch included.</summary>
    public void Flush()
    {
        pending = 0;
        Rlgl.DrawRenderBatchActive();
        GlFlush();
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFlush")]
    static extern void GlFlush();
}
