using BenchmarkDotNet.Running;

namespace Gravelmortis.Bench;

/// <summary>Runs the benchmark suites: <c>dotnet run -c Release --project bench/Gravelmortis.Bench -- --filter '*'</c>.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
