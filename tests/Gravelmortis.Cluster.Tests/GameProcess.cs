/*
 * Runs Gravelmortis.dll from the test's output folder in a child dotnet process and gathers both
 * its output streams into one queue of lines. The constructor starts the process and the readers;
 * WaitFor polls the queue through Said, so console text is how a test learns how far the process
 * has come. Kill ends it mid-test while its lines stay readable, and Dispose ends it if it still
 * runs, then releases the handle.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Xunit;

namespace Gravelmortis.Cluster.Tests;

/// <summary>The game's executable run as one of its commands ("directory", "serve"), its console lines kept, killable with -9.</summary>
public sealed class GameProcess : IDisposable
{
    readonly Process process;

    public GameProcess(string name, params string[] args)
    {
        Name = name;
        var dll = Path.Combine(AppContext.BaseDirectory, "Gravelmortis.dll");
        // A test host that is itself dotnet lends its own path; under another host the bare name
        // is left to the system's search path.
        var dotnet = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        process = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + dll);
        // Null data marks the end of a stream. The handlers run off the test's thread, hence the
        // concurrent queue.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) Lines.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) Lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Name { get; }
    public ConcurrentQueue<string> Lines { get; } = new();
    public bool Killed { get; private set; }

    public bool Said(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    public bool Exited => process.HasExited;

    public void WaitFor(string text, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        // The text is looked for before exit and deadline, so a zero timeout still passes when the
        // line is already there.
        while (!Said(text))
        {
            if (process.HasExited) Assert.Fail(Name + " stopped (status " + process.ExitCode + ") before saying \"" + text + "\":\n" + string.Join("\n", Lines));
            if (DateTime.UtcNow > deadline) Assert.Fail(Name + " did not say \"" + text + "\" in time:\n" + string.Join("\n", Lines));
            Thread.Sleep(20);
        }
    }

    /// <summary>SIGKILL: no shutdown code runs, nothing is said to anyone.</summary>
    public void Kill()
    {
        Killed = true;
        process.Kill();
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
