/*
 * Measures how many small reliable messages LiteNetLib can bounce between clients and a server in
 * one process. The server runs on its own thread and returns each payload unchanged, while the
 * calling thread pumps the clients in turn. After connecting, Run sends each client's window once;
 * from then on every echo triggers the next send, so the load paces itself. The send time inside
 * the payload gives the round trip when it comes back.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Gravelmortis.LoadTest;

/// <summary>
/// The transport's own limit: a bare LiteNetLib server on loopback that echoes every 50-byte reliable
/// message, and C clients that keep a window of messages in flight, for the measured seconds.
/// </summary>
public sealed class EchoRun(LoadOptions options)
{
    /// <summary>
    /// Must stay at least 8, because the send time fills the first 8 bytes.
    /// </summary>
    const int MessageBytes = 50;
    const int Window = 32;

    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly Percentiles rtt = new();
    /// <summary>
    /// Client handlers run only inside PollEvents on Run's thread, so this counter and the
    /// measuring flag need no locking.
    /// </summary>
    long echoes;

    public Dictionary<string, object?> Run()
    {
        var serverListener = new EventBasedNetListener();
        var server = new NetManager(serverListener) { UpdateTime = 5, AutoRecycle = true };
        serverListener.ConnectionRequestEvent += r => r.AcceptIfKey("echo");
        serverListener.NetworkReceiveEvent += (peer, reader, channel, method) => peer.Send(reader.GetRemainingBytesSpan(), channel, method);
        if (!server.Start(IPAddress.Loopback, IPAddress.IPv6None, 0)) throw new InvalidOperationException("cannot start the echo server");
        var running = true;
        var serverThread = new Thread(() =>
        {
            while (Volatile.Read(ref running))
            {
                // Polling queues the echoes and the trigger wakes the sending at once, instead of
                // leaving them to the 5 ms update.
                server.PollEvents();
                server.TriggerUpdate();
                Thread.Sleep(0);
            }
        }) { IsBackground = true };
        serverThread.Start();

        var clients = new List<(NetManager Manager, NetPeer Peer)>();
        var measuring = false;
        for (var i = 0; i < options.Clients; i++)
        {
            var listener = new EventBasedNetListener();
            var manager = new NetManager(listener) { UpdateTime = 5, AutoRecycle = true };
            listener.NetworkReceiveEvent += (peer, reader, _, _) =>
            {
                var sent = BinaryPrimitives.ReadDoubleLittleEndian(reader.GetRemainingBytesSpan());
                if (measuring)
                {
                    rtt.Add((clock.Elapsed.TotalSeconds - sent) * 1000);
                    echoes++;
                }
                // Sent whether or not the echo was measured; otherwise each unmeasured echo would
                // shrink the window by one for good.
                Send(peer);
            };
            manager.Start();
            clients.Add((manager, manager.Connect("127.0.0.1", server.LocalPort, "echo")));
        }
        var deadline = clock.Elapsed.TotalSeconds + 10;
        while (clients.Any(c => c.Peer.ConnectionState != ConnectionState.Connected))
        {
            if (clock.Elapsed.TotalSeconds > deadline) throw new TimeoutException("echo clients did not connect");
            foreach (var c in clients) c.Manager.PollEvents();
            Thread.Sleep(1);
        }
        // Opens the windows only once all clients are connected, so that they compete from the
        // start.
        foreach (var c in clients)
            for (var i = 0; i < Window; i++) Send(c.Peer);
        measuring = true;
        var start = clock.Elapsed.TotalSeconds;
        while (clock.Elapsed.TotalSeconds - start < options.Seconds)
            foreach (var c in clients)
            {
                c.Manager.PollEvents();
                c.Manager.TriggerUpdate();
            }
        measuring = false;
        var elapsed = clock.Elapsed.TotalSeconds - start;
        foreach (var c in clients) c.Manager.Stop();
        // The server thread must have ended before the server stops, so that it never polls a
        // stopped manager.
        Volatile.Write(ref running, false);
        serverThread.Join();
        server.Stop();
        // Each echo stands for two messages, one each way: 50,000 echoes in 10 seconds are
        // reported as 10,000 messages per second.
        return new Dictionary<string, object?>
        {
            ["mode"] = "raw LiteNetLib echo, reliable ordered, " + MessageBytes + "-byte messages, " + Window + " in flight per client",
            ["clients"] = options.Clients,
            ["seconds"] = Math.Round(elapsed, 2),
            ["messagesPerSecond"] = Math.Round(echoes * 2 / elapsed),
            ["rttMs"] = rtt.Summary(),
            ["errors"] = 0,
        };
    }

    void Send(NetPeer peer)
    {
        Span<byte> message = stackalloc byte[MessageBytes];
        BinaryPrimitives.WriteDoubleLittleEndian(message, clock.Elapsed.TotalSeconds);
        peer.Send(message, DeliveryMethod.ReliableOrdered);
    }
}
