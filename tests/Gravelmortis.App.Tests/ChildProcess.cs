/*
 * Starts a child process for a test, collects both of its output streams and fails the test if the
 * deadline passes. Dotnet supplies the host path for running a managed assembly this way.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;

namespace Gravelmortis.App.Tests;

/// <summary>Runs a program to its end within a deadline: its exit status and everything it printed.</summary>
public static class ChildProcess
{
    /// <summary>The dotnet host this test run uses: the runtime lives in DOTNET_ROOT/shared/Microsoft.NETCore.App/VERSION/.</summary>
    public static string Dotnet
    {
        get
        {
            // Three steps up from shared/Microsoft.NETCore.App/VERSION lead to the root that holds
            // the dotnet executable.
            var dotnet = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", "dotnet"));
            Assert.True(File.Exists(dotnet), "the dotnet host was not found at " + dotnet);
            return dotnet;
        }
    }

    public static (int Status, string Output) Run(ProcessStartInfo start, TimeSpan deadline)
    {
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException(start.FileName + " did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException(start.FileName + " cannot be started: " + e.Message, e);
        }
        using (process)
        {
            // Both reads start before the wait: a child that fills an unread pipe blocks on its
            // next write and would never exit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(deadline))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail(start.FileName + " " + string.Join(' ', start.ArgumentList) + " did not finish within " + deadline.TotalSeconds + " s");
            }
            // Result waits for the end of each stream; errors follow the standard output and are
            // not interleaved with it.
            return (process.ExitCode, stdout.Result + stderr.Result);
        }
    }
}
