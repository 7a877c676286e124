using System.Diagnostics;
using System.Globalization;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Bench;

/// <summary>
/// The horde as a plain headless run rather than a BenchmarkDotNet suite: frames of the living horde
/// timed one by one, with the bytes allocated and the collections made over the measured frames.
/// <c>horde-run [--frames N] [--warmup N] [--label TEXT] [--allocations] [--physics-threads on|off]</c> prints one
/// line of figures (and with <c>--allocations</c> the types the garbage is made of; <c>--physics-threads</c>
/// lets the physics step use its worker threads or not, instead of deciding by the cores it may use).
/// </summary>
public static class HordeRun
{
    // Looked up by name: horde-compare.sh builds this runner against older commits that lack the switch.
    static void PhysicsThreads(bool on)
    {
        var setting = typeof(PhysicsWorld).GetProperty("MultiThreading");
        if (setting == null) Console.Error.WriteLine("horde-run: this build has no physics thread switch; left as it is");
        else setting.SetValue(null, on);
    }

    public static int Run(string[] args)
    {
        var frames = 1800;
        var warmup = 300;
        var label = "horde";
        var allocations = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--label": label = args[++i]; break;
                case "--allocations": allocations = true; break;
                case "--physics-threads": PhysicsThreads(args[++i] == "on"); break;
                default: Console.Error.WriteLine("horde-run: unknown argument " + args[i]); return 2;
            }
        }

        using var sampler = allocations ? new AllocationSampler() : null;
        var horde = new HordeScene();
        horde.Run.Frames(warmup);
        sampler?.Start();
        var stats = new FrameStats();
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var gen0Before = GC.CollectionCount(0);
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            stats.BeginFrame();
            horde.Run.Frame();
            stats.EndFrame();
        }
        wall.Stop();
        sampler?.Stop();
        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpuBefore).TotalSeconds;
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        var alive = SceneObject.FindObjectsOfType<ZombieManager>().Count(z => !z.isDead);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} frames, mean {2:F2} ms, p50 {3:F2} ms, p99 {4:F2} ms, max {5:F2} ms, {6:F2} KiB allocated per frame, " +
            "{7} gen-0 collections, {8:F2} cores busy, {9} zombies alive, {10} scene objects",
            label, frames, wall.Elapsed.TotalMilliseconds / frames, stats.Percentile(50), stats.Percentile(99), stats.Max,
            allocated / 1024.0 / frames, GC.CollectionCount(0) - gen0Before, cpu / wall.Elapsed.TotalSeconds, alive,
            Engine.Instance.Objects.Count));
        if (sampler != null)
            foreach (var (type, bytes) in sampler.Top(15))
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,8:F2} KiB per frame  {1}", bytes / 1024.0 / frames, type));
        return 0;
    }
}
