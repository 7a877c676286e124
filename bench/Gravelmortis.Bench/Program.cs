using BenchmarkDotNet.Running;

namespace Gravelmortis.Bench;

/// <summary>
/// Runs the benchmark suites: <c>dotnet run -c Release --project bench/Gravelmortis.Bench -- --filter '*'</c>;
/// <c>-- horde-run</c> runs the horde as one timed headless run instead, <c>-- level-start</c> times the frames of a level start.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "horde-run") return HordeRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "level-start") return LevelStartRun.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
