using System.Collections.Concurrent;
using System.Net;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Server;
using Xunit;

namespace Gravelmortis.Cluster.Tests;

/// <summary>Room servers on 127.0.0.1, each with its directory node in one cluster on a private Redis, and headless clients.</summary>
public sealed class ClusterFixture : IDisposable
{
    public const string Version = "gravelmortis_cluster_test";
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    readonly RedisServer redis = new();
    readonly List<NetSession> sessions = new();

    public sealed record Node(RoomServer Server, ClusterNode Directory)
    {
        public bool Stopped { get; set; }
    }

    public ClusterFixture(int servers)
    {
        HeadlessRunner.Fresh();
        for (var i = 0; i < servers; i++) Nodes.Add(StartNode());
    }

    public List<Node> Nodes { get; } = new();
    public ConcurrentQueue<string> Log { get; } = new();

    Node StartNode()
    {
        // The server's port is known only once it listens, and the directory needs it first: take a free one.
        // Other processes on the machine may take a probed port before it is bound; then try others.
        for (var attempt = 1; ; attempt++)
        {
            var port = FreeUdpPort();
            ClusterNode directory;
            try
            {
                directory = ClusterNode.StartAsync(redis.Address, "127.0.0.1:" + port, IPAddress.Loopback, log: Log.Enqueue).GetAwaiter().GetResult();
            }
            catch (Exception e) when (attempt < 5 && IsAddressInUse(e))
            {
                continue;
            }
            try
            {
                var server = RoomServer.Start(new ServerOptions
                {
                    Port = port,
                    LoadLogIntervalSeconds = 0,
                    MaxConnectionsPerAddress = 1000,
                    MaxConnectionAttemptsPerAddress = 1000,
                    Directory = directory.Directory,
                    Log = Log.Enqueue,
                });
                return new Node(server, directory);
            }
            catch (InvalidOperationException) when (attempt < 5)
            {
                directory.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
            }
        }
    }

    static bool IsAddressInUse(Exception e) =>
        e is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse }
        || e.GetType().Name == "AddressInUseException"
        || (e.InnerException is { } inner && IsAddressInUse(inner));

    static int FreeUdpPort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    public NetSession Client(int node, string nick)
    {
        var s = new NetSession { NickName = nick };
        sessions.Add(s);
        s.Connect("127.0.0.1", Nodes[node].Server.Port, Version);
        Until(() => s.State == ClientState.ConnectedToMaster, "connect " + nick + " to server " + node);
        return s;
    }

    /// <summary>Stops a server and its directory node at once, without a word to the cluster (as a killed process would).</summary>
    public void Kill(int node)
    {
        var n = Nodes[node];
        n.Stopped = true;
        n.Directory.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        n.Server.Dispose();
    }

    public void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("timed out waiting for: " + what);
            Pump();
        }
    }

    public void For(TimeSpan span)
    {
        var end = DateTime.UtcNow + span;
        while (DateTime.UtcNow < end) Pump();
    }

    void Pump()
    {
        foreach (var s in sessions) s.Service();
        Thread.Sleep(2);
    }

    public void Dispose()
    {
        foreach (var s in sessions) s.Dispose();
        foreach (var n in Nodes.Where(n => !n.Stopped))
        {
            n.Server.Dispose();
            n.Directory.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        }
        Engine.Reset();
        redis.Dispose();
    }
}
