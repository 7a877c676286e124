using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Gravelmortis.LoadTest;

/// <summary>
/// Client processes of one run: children of this program, each with its share of the rooms and its own
/// worker threads, stepped through the run's gates together. A child says "@GATE" on its standard output
/// when it stands at a gate, and goes on when it reads a line on its standard input; at the end it leaves
/// its <see cref="Tally"/> tallies in a file.
/// </summary>
public sealed class ClientProcesses : IDisposable
{
    static readonly TimeSpan GateTimeout = TimeSpan.FromSeconds(180);

    readonly List<Process> children = new();
    readonly List<string> reports = new();
    readonly BlockingCollection<(int Child, string Line)> lines = new();

    /// <summary>Starts a child for each share of the rooms, with <paramref name="args"/>, its share's options and <paramref name="extra"/>.</summary>
    public ClientProcesses(LoadOptions options, IReadOnlyList<string> args, string tag, IEnumerable<string> extra)
    {
        var count = Math.Min(options.Processes, options.Rooms);
        var (program, prefix) = Self();
        for (var i = 0; i < count; i++)
        {
            var first = options.Rooms * i / count;
            var rooms = options.Rooms * (i + 1) / count - first;
            var report = Path.Combine(Path.GetTempPath(), "gravelmortis-load-" + Environment.ProcessId + "-" + i + ".json");
            reports.Add(report);
            var start = new ProcessStartInfo(program) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in prefix.Concat(WithoutOwn(args))) start.ArgumentList.Add(a);
            foreach (var a in new[] { "--child", "--rooms", rooms.ToString(), "--room-offset", first.ToString(), "--tag", tag, "--report", report }) start.ArgumentList.Add(a);
            foreach (var a in extra) start.ArgumentList.Add(a);
            children.Add(Read(Process.Start(start)!, i));
        }
    }

    /// <summary>This program as a command: the app host, or the dotnet host with this assembly.</summary>
    public static (string Program, string[] Prefix) Self()
    {
        var host = Environment.ProcessPath!;
        return Path.GetFileNameWithoutExtension(host) == "dotnet" ? (host, [typeof(ClientProcesses).Assembly.Location]) : (host, []);
    }

    /// <summary>The command line without what the parent decides for each child.</summary>
    static IEnumerable<string> WithoutOwn(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] is "--processes" or "--report" or "--rooms" or "--echo-server" or "--tag") { i++; continue; }
            yield return args[i];
        }
    }

    Process Read(Process child, int index)
    {
        var reader = new Thread(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith('@')) lines.Add((index, line[1..]));
                else Console.Error.WriteLine("client process " + index + ": " + line);
            lines.Add((index, "exit"));
        }) { IsBackground = true, Name = "client process " + index };
        reader.Start();
        return child;
    }

    /// <summary>Waits until every child stands at the gate, runs <paramref name="atGate"/>, and lets them all go on.</summary>
    public void Gate(string gate, Action atGate)
    {
        var waiting = Enumerable.Range(0, children.Count).ToHashSet();
        var deadline = DateTime.UtcNow + GateTimeout;
        while (waiting.Count > 0)
        {
            if (!lines.TryTake(out var said, deadline - DateTime.UtcNow)) throw new TimeoutException("client processes did not reach " + gate);
            if (said.Line == "exit") throw new InvalidOperationException("client process " + said.Child + " ended before " + gate + " (exit code " + ExitCode(children[said.Child]) + ")");
            if (said.Line == gate) waiting.Remove(said.Child);
        }
        atGate();
        foreach (var c in children)
        {
            c.StandardInput.WriteLine("go");
            c.StandardInput.Flush();
        }
    }

    static string ExitCode(Process p) => p.WaitForExit(5000) ? p.ExitCode.ToString() : "still running";

    /// <summary>Every child's tallies, by what they measured ("relay", "echo"), once they have ended.</summary>
    public Dictionary<string, Tally[]> Tallies()
    {
        var all = new List<Dictionary<string, Tally>>();
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].WaitForExit(60_000)) throw new TimeoutException("client process " + i + " did not end");
            all.Add(JsonSerializer.Deserialize<Dictionary<string, Tally>>(File.ReadAllText(reports[i]))!);
        }
        return all.SelectMany(d => d).GroupBy(p => p.Key).ToDictionary(g => g.Key, g => g.Select(p => p.Value).ToArray());
    }

    public void Dispose()
    {
        foreach (var c in children)
        {
            if (!c.HasExited) c.Kill(entireProcessTree: true);
            c.Dispose();
        }
        foreach (var r in reports) File.Delete(r);
    }
}

/// <summary>A child's side of the gates: says where it stands and keeps its clients pumped until told to go on.</summary>
public sealed class ParentGate
{
    int goes;
    int passed;

    public ParentGate()
    {
        new Thread(() =>
        {
            while (Console.In.ReadLine() != null) Interlocked.Increment(ref goes);
            // The parent is gone: nobody will read what this process measures.
            Environment.Exit(3);
        }) { IsBackground = true, Name = "parent" }.Start();
    }

    public void Wait(string gate, Action pump)
    {
        passed++;
        Console.WriteLine("@" + gate);
        Console.Out.Flush();
        while (Volatile.Read(ref goes) < passed) pump();
    }
}
