/*
 * Times each frame from BeginFrame to EndFrame and keeps the milliseconds in a growing list, while
 * a separate stopwatch runs from construction for the total.
 */
using System.Diagnostics;

namespace Gravelmortis.Platform.Runtime;

/// <summary>Wall-clock cost of each frame, for the run report and benchmarks.</summary>
public sealed class FrameStats
{
    readonly List<double> samples = new();
    readonly Stopwatch total = Stopwatch.StartNew();
    long frameStart;

    public int Count => samples.Count;
    public double WallSeconds => total.Elapsed.TotalSeconds;

    public void BeginFrame() => frameStart = Stopwatch.GetTimestamp();
    public void EndFrame() => samples.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);

    public double Percentile(double p)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        // Nearest rank: 10 samples at p = 95 give ceil(9.5) - 1 = 9, the largest; p = 0 gives -1,
        // which the clamp raises to 0.
        var index = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    public double Max => samples.Count == 0 ? 0 : samples.Max();
}
