using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Hosting;

/// <summary>Runs the game with no window at a fixed real step, as fast as the CPU allows.</summary>
public static class HeadlessHost
{
    public static int Run(HostOptions options)
    {
        GameStartup.Prepare(options);
        Application.HasWindow = false;
        GameStartup.LoadFirstScene(options);
        var stats = new FrameStats();
        var engine = Engine.Instance;
        while (!GameStartup.Finished(options, stats))
        {
            stats.BeginFrame();
            engine.RunFrame(HeadlessRunner.DefaultStep);
            stats.EndFrame();
        }
        GameStartup.Finish(options, stats);
        return 0;
    }
}
