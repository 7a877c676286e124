using System.Diagnostics;

namespace Gravelmortis.LoadTest;

/// <summary>What the measured seconds of a run took: wall time, the process's CPU and the collector's pauses.</summary>
public readonly record struct Measured(double Seconds, double CpuSeconds, double GcPauseMs);

/// <summary>The measured seconds of a run, the same for the room clients and the echo clients.</summary>
public static class MeasuredPlay
{
    /// <summary>
    /// Unmeasured play before the measured seconds: the first messages of each kind compile their code on
    /// both sides (a stall of every client of a process at once) and the transports settle their packet size.
    /// </summary>
    public const double WarmUpSeconds = 2;

    /// <summary>Plays <see cref="WarmUpSeconds"/> on the calling thread.</summary>
    public static void WarmUp(Stopwatch clock, Action pass)
    {
        var end = clock.Elapsed.TotalSeconds + WarmUpSeconds;
        while (clock.Elapsed.TotalSeconds < end) pass();
    }

    /// <summary>
    /// Each share of the clients gets a worker thread of its own that pumps it until <paramref name="seconds"/>
    /// have passed; the process's CPU and collector pause are taken over the same time.
    /// </summary>
    public static Measured Run<T>(Stopwatch clock, double seconds, IEnumerable<List<T>> shares, Action<List<T>> pass, string name)
    {
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var pauseBefore = GC.GetTotalPauseDuration();
        var start = clock.Elapsed.TotalSeconds;
        var end = start + seconds;
        var workers = shares.Select((own, t) =>
        {
            var worker = new Thread(() => { while (clock.Elapsed.TotalSeconds < end) pass(own); }) { IsBackground = true, Name = name + " " + t };
            worker.Start();
            return worker;
        }).ToList();
        foreach (var w in workers) w.Join();
        return new Measured(
            clock.Elapsed.TotalSeconds - start,
            (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds,
            (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds);
    }
}
