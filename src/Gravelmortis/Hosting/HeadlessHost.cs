using System.Diagnostics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Hosting;

/// <summary>
/// Runs the game with no window at a fixed real step, as fast as the CPU allows; online (quick match)
/// the frames keep pace with the wall clock instead, since the room's other clients and the server do.
/// </summary>
public static class HeadlessHost
{
    /// <summary>The longest step a paced run takes to catch up after a slow frame.</summary>
    const double MaxCatchUpStep = 0.1;

    public static int Run(HostOptions options)
    {
        GameStartup.Prepare(options);
        Application.HasWindow = false;
        // A person's hands (--human) are the only keyboard and mouse there is.
        if (options.Human) Engine.Instance.AddSystem(new Platform.Input.ScriptedDevices());
        GameStartup.LoadFirstScene(options);
        var stats = new FrameStats();
        var engine = Engine.Instance;
        var paced = options.QuickMatch;
        var wall = Stopwatch.StartNew();
        var start = Engine.Clock.RealTime;
        // In simulated time a load is not spread by the wall clock, so a seeded run repeats frame for frame.
        var budget = SceneLoader.FrameBudget;
        if (!paced) SceneLoader.FrameBudget = Timeout.InfiniteTimeSpan;
        try { Loop(options, stats, engine, paced, wall, start); }
        finally { SceneLoader.FrameBudget = budget; }
        GameStartup.Finish(options, stats);
        return Application.ExitCode;
    }

    static void Loop(HostOptions options, FrameStats stats, Engine engine, bool paced, Stopwatch wall, double start)
    {
        while (!GameStartup.Finished(options, stats))
        {
            stats.BeginFrame();
            var step = (double)HeadlessRunner.DefaultStep;
            if (paced)
            {
                var behind = wall.Elapsed.TotalSeconds - (Engine.Clock.RealTime - start);
                if (behind > step) step = Math.Min(behind, MaxCatchUpStep);
            }
            engine.RunFrame((float)step);
            stats.EndFrame();
            if (!paced) continue;
            var ahead = Engine.Clock.RealTime - start - wall.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
    }
}
