/*
 * Starts a redis-server child on a loopback port and returns from the constructor only once that
 * port accepts a TCP connection, so a test can use Address at once. FreePort picks the port and
 * Answers probes it between 20 ms sleeps; a process that exits, or does not answer within 20
 * seconds, fails the test.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Xunit;

namespace Gravelmortis.Cluster.Tests;

/// <summary>A private Redis on 127.0.0.1 for one test: a free port, no persistence, stopped on dispose.</summary>
public sealed class RedisServer : IDisposable
{
    readonly Process process;

    public RedisServer()
    {
        var path = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists)
            ?? throw new Xunit.Sdk.XunitException("the cluster tests need redis-server: apt-get install redis-server (.ci/run installs it)");
        Port = FreePort();
        process = Process.Start(new ProcessStartInfo(path, $"--port {Port} --bind 127.0.0.1 --save \"\" --appendonly no --protected-mode yes")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        // Redirected output has to be drained, or a full pipe would block the server; the lines
        // themselves are dropped.
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!Answers())
        {
            if (process.HasExited) Assert.Fail("redis-server stopped at start: " + process.StandardError.ReadToEnd());
            if (DateTime.UtcNow > deadline) Assert.Fail("redis-server did not answer on port " + Port);
            Thread.Sleep(20);
        }
    }

    public int Port { get; }
    public string Address => "127.0.0.1:" + Port;

    /// <summary>
    /// A completed TCP connect counts as an answer, with no Redis command sent; a refused one
    /// throws SocketException and means not yet.
    /// </summary>
    bool Answers()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    static int FreePort()
    {
        // Port 0 lets the system choose, and the number must be read while the listener is bound;
        // Stop then frees the port for redis-server.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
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
