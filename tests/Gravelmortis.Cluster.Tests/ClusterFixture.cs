using System.Collections.Concurrent;
using System.Net;
using Gravelmortis.Platform.Net;
using Gravelmortis.Server;

namespace Gravelmortis.Cluster.Tests;

/// <summary>Room servers on 127.0.0.1 sharing one directory silo on a private Redis, all in the test's process, and headless clients.</summary>
public sealed class ClusterFixture : IDisposable
{
    readonly RedisServer redis = new();
    DirectorySilo silo;
    readonly TestClients clients = new();

    public sealed record Node(RoomServer Server, DirectoryClient Directory)
    {
        public bool Stopped { get; set; }
    }

    public ClusterFixture(int servers)
    {
        silo = StartSilo();
        for (var i = 0; i < servers; i++) Nodes.Add(StartNode());
    }

    DirectorySilo StartSilo() => DirectorySilo.StartAsync(redis.Address, IPAddress.Loopback, info: Log.Enqueue, warning: Log.Enqueue).GetAwaiter().GetResult();

    /// <summary>The directory's only silo goes, and a new one (empty) comes in its place.</summary>
    public void ReplaceSilo()
    {
        silo.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        silo = StartSilo();
    }

    public List<Node> Nodes { get; } = new();
    public ConcurrentQueue<string> Log { get; } = new();

    Node StartNode()
    {
        // The server's port is known only once it listens, and the directory needs it first: take a free one.
        // Another process may take that port while the directory starts; then try another.
        for (var attempt = 1; ; attempt++)
        {
            var port = FreeUdpPort();
            var directory = DirectoryClient.StartAsync(redis.Address, "127.0.0.1:" + port, TestClients.Timeout, Log.Enqueue, Log.Enqueue).GetAwaiter().GetResult();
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

    public static int FreeUdpPort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    public NetSession Client(int node, string nick) => clients.Connect(Nodes[node].Server.Port, nick);

    /// <summary>Stops a server and its way into the directory at once, without withdrawing its rooms (as a killed process would).</summary>
    public void Kill(int node)
    {
        var n = Nodes[node];
        n.Stopped = true;
        n.Directory.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        n.Server.Dispose();
    }

    public void Until(Func<bool> condition, string what) => clients.Until(condition, what);

    public void Dispose()
    {
        clients.Dispose();
        foreach (var n in Nodes.Where(n => !n.Stopped))
        {
            n.Server.Dispose();
            n.Directory.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        }
        silo.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        redis.Dispose();
    }
}
