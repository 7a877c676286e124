/*
 * Keeps the NetSessions a test opens and services them all from one loop, on the test's own
 * thread. Connect registers a session before waiting in Until, and Until calls Pump between
 * checks, so sessions advance only while some wait is running. Dispose closes the sessions before
 * resetting the engine that the constructor made fresh.
 */
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Cluster.Tests;

/// <summary>Headless clients of the test's room servers, pumped on the test's thread while it waits on a condition.</summary>
public sealed class TestClients : IDisposable
{
    public const string Version = "gravelmortis_cluster_test";
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    readonly List<NetSession> sessions = new();

    public TestClients() => HeadlessRunner.Fresh();

    /// <summary>A client connected to the server at 127.0.0.1:<paramref name="port"/>.</summary>
    public NetSession Connect(int port, string nick)
    {
        var s = new NetSession { NickName = nick };
        sessions.Add(s);
        s.Connect("127.0.0.1", port, Version);
        // Waiting here pumps the earlier sessions too, so their callbacks may run during a later
        // client's connect.
        Until(() => s.State == ClientState.ConnectedToMaster, "connect " + nick + " to port " + port);
        return s;
    }

    public void Until(Func<bool> condition, string what) => Until(condition, what, Timeout);

    public void Until(Func<bool> condition, string what, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        // A condition that already holds returns without pumping at all.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("timed out waiting for: " + what);
            Pump();
        }
    }

    void Pump()
    {
        foreach (var s in sessions) s.Service();
        Thread.Sleep(2);
    }

    public void Dispose()
    {
        foreach (var s in sessions) s.Dispose();
        Engine.Reset();
    }
}
