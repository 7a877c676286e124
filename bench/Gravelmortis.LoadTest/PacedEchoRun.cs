/*
 * Measures what plain LiteNetLib costs for the traffic of a fighting room, with server and clients
 * in one process. Run starts the echo server on a thread of its own, connects the clients, then
 * divides them among worker threads that call Play until the time is up. Play sends whatever is
 * due through Fight and Send, and each message starts with its send time, from which the receive
 * handler works out the round trip. The measuring flag keeps traffic outside the measured seconds
 * out of the counters, which are read only after the threads have been joined.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Gravelmortis.LoadTest;

/// <summary>
/// The floor under a fighting room: a bare LiteNetLib server on loopback that sends every message it gets
/// back to its sender once for each other member of a room (as the room server relays it to each of them),
/// with the clients sending the same bytes at the same rates as <see cref="RoomTraffic"/>, spread over the
/// same threads. Round trips are timed on the reliable messages (the fight's RPCs).
/// </summary>
public sealed class PacedEchoRun(LoadOptions options, int threads)
{

    /// <summary>
    /// The Next fields are due times in seconds on the run's clock. Once the workers run, a client
    /// is played by one of them only, so these fields need no lock.
    /// </summary>
    sealed class EchoClient
    {
        public required NetManager Manager;
        public NetPeer? Peer;
        public bool Master;
        public double NextStream, NextShot, NextHit, NextDeath, NextFrag;
    }

    /// <summary>
    /// Stamps the messages and reads them back in the same process, so a round trip is a plain
    /// difference of two readings.
    /// </summary>
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly Percentiles rtt = new();
    long messagesIn, messagesOut, bytesIn, bytesOut;
    /// <summary>
    /// Set by the thread in Run and read by the server thread and the workers, hence volatile.
    /// </summary>
    volatile bool measuring;

    public Dictionary<string, object?> Run()
    {
        // A room of 4 gives 3 copies of each message. The lower bound of 1 keeps a room with a
        // single client echoing.
        var fanout = Math.Max(1, options.Clients - 1);
        var serverListener = new EventBasedNetListener();
        var server = new NetManager(serverListener) { UpdateTime = 5, AutoRecycle = true };
        serverListener.ConnectionRequestEvent += r => r.AcceptIfKey("echo");
        serverListener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            // The span lies in the reader's buffer, which AutoRecycle takes back after the
            // handler, so the copies have to be sent before it returns.
            var bytes = reader.GetRemainingBytesSpan();
            if (measuring)
            {
                Interlocked.Increment(ref messagesIn);
                Interlocked.Add(ref messagesOut, fanout);
                Interlocked.Add(ref bytesIn, bytes.Length);
                // The cast makes the product a long before multiplying, so a large message times a
                // large fanout cannot overflow an int.
                Interlocked.Add(ref bytesOut, (long)bytes.Length * fanout);
            }
            for (var i = 0; i < fanout; i++) peer.Send(bytes, channel, method);
        };
        if (!server.Start(IPAddress.Loopback, IPAddress.IPv6None, 0)) throw new InvalidOperationException("cannot start the echo server");
        var running = true;
        var serverThread = new Thread(() =>
        {
            // Sleep(0) gives up the time slice without a real pause, which keeps the echo prompt.
            // The CPU time this loop burns is part of processCpuSeconds.
            while (Volatile.Read(ref running))
            {
                server.PollEvents();
                server.TriggerUpdate();
                Thread.Sleep(0);
            }
        }) { IsBackground = true, Name = "echo server" };
        serverThread.Start();

        var clients = new List<EchoClient>();
        for (var room = 0; room < options.Rooms; room++)
            for (var i = 0; i < options.Clients; i++)
            {
                var listener = new EventBasedNetListener();
                var client = new EchoClient { Manager = new NetManager(listener) { UpdateTime = 5, AutoRecycle = true }, Master = i == 0 };
                listener.NetworkReceiveEvent += (_, reader, _, method) =>
                {
                    // Only the reliable messages are timed; the sequenced streams still load the
                    // connection and count on the server side.
                    if (!measuring || method != DeliveryMethod.ReliableOrdered) return;
                    // The first 8 bytes are the send time written by Send: sent at 12.500 and read
                    // at 12.504 gives 4 ms.
                    var sent = BinaryPrimitives.ReadDoubleLittleEndian(reader.GetRemainingBytesSpan());
                    rtt.Add((clock.Elapsed.TotalSeconds - sent) * 1000);
                };
                client.Manager.Start();
                client.Peer = client.Manager.Connect("127.0.0.1", server.LocalPort, "echo");
                clients.Add(client);
            }
        // The clients are polled here because no worker exists yet. After 30 seconds the exception
        // becomes a failure report in Program.
        var deadline = clock.Elapsed.TotalSeconds + 30;
        while (clients.Any(c => c.Peer!.ConnectionState != ConnectionState.Connected))
        {
            if (clock.Elapsed.TotalSeconds > deadline) throw new TimeoutException("echo clients did not connect");
            foreach (var c in clients) c.Manager.PollEvents();
            Thread.Sleep(1);
        }

        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        measuring = true;
        var start = clock.Elapsed.TotalSeconds;
        var end = start + options.Seconds;
        var workers = Enumerable.Range(0, threads).Select(t =>
        {
            // Whole rooms go to one thread. With 4 clients a room and 3 threads, client 13 is in
            // room 3 and goes to thread 0. A thread count above the number of rooms leaves some
            // workers without clients.
            var own = clients.Where((_, index) => index / options.Clients % threads == t).ToList();
            var now = clock.Elapsed.TotalSeconds;
            foreach (var c in own)
            {
                // A random first due time within one interval spreads the clients out, so that
                // they do not all send at the same moment.
                c.NextStream = now + Random.Shared.NextDouble() * RoomTraffic.StreamInterval;
                c.NextShot = now + Random.Shared.NextDouble() * RoomTraffic.ShotInterval;
                c.NextHit = now + Random.Shared.NextDouble() * RoomTraffic.HitInterval;
                c.NextDeath = now + Random.Shared.NextDouble() * RoomTraffic.DeathInterval;
                c.NextFrag = now + Random.Shared.NextDouble() * RoomTraffic.FragInterval;
            }
            var worker = new Thread(() =>
            {
                while (clock.Elapsed.TotalSeconds < end)
                {
                    var passStart = clock.Elapsed.TotalSeconds;
                    foreach (var c in own) Play(c, clock.Elapsed.TotalSeconds);
                    // Sleeps only after a pass shorter than a millisecond; a busy worker goes
                    // straight on so as not to fall further behind.
                    if (clock.Elapsed.TotalSeconds - passStart < 0.001) Thread.Sleep(1);
                }
            }) { IsBackground = true, Name = "echo clients " + t };
            worker.Start();
            return worker;
        }).ToList();
        foreach (var w in workers) w.Join();
        var elapsed = clock.Elapsed.TotalSeconds - start;
        measuring = false;
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
        // The clients stop first, then the server loop is ended and joined, and only then the
        // server itself, so the loop never polls a stopped manager.
        foreach (var c in clients) c.Manager.Stop();
        Volatile.Write(ref running, false);
        serverThread.Join();
        server.Stop();
        return new Dictionary<string, object?>
        {
            ["mode"] = "bare LiteNetLib, each message sent back " + fanout + " times: the bytes and rates of a fighting room",
            ["clients"] = clients.Count,
            ["clientThreads"] = threads,
            ["seconds"] = Math.Round(elapsed, 2),
            ["messagesPerSecond"] = Math.Round((messagesIn + messagesOut) / elapsed),
            ["bytesInPerSecond"] = Math.Round(bytesIn / elapsed),
            ["bytesOutPerSecond"] = Math.Round(bytesOut / elapsed),
            ["rttMs"] = rtt.Summary(),
            ["processCpuSeconds"] = Math.Round(cpu, 3),
        };
    }

    void Play(EchoClient c, double now)
    {
        c.Manager.PollEvents();
        var peer = c.Peer!;
        if (now >= c.NextStream)
        {
            // Adding the interval, instead of starting again from now, lets later passes catch up
            // after a delay, so the average rate holds.
            c.NextStream += RoomTraffic.StreamInterval;
            Send(peer, RoomTraffic.SoldierPoseBytes, DeliveryMethod.Sequenced);
            if (c.Master)
            {
                // The zombies' states go as packet-sized messages, as the room server packs them.
                var total = RoomTraffic.ZombiesPerRoom * RoomTraffic.ZombieStateBytes;
                var packet = peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced);
                // The last message takes the remainder: 3000 bytes with packets of 1400 go as
                // 1400, 1400 and 200.
                for (var sent = 0; sent < total; sent += packet) Send(peer, Math.Min(packet, total - sent), DeliveryMethod.Sequenced);
            }
        }
        Fight(peer, now, ref c.NextShot, RoomTraffic.ShotInterval, RoomTraffic.Shot);
        Fight(peer, now, ref c.NextHit, RoomTraffic.HitInterval, RoomTraffic.Hit);
        if (c.Master)
        {
            Fight(peer, now, ref c.NextDeath, RoomTraffic.DeathInterval, RoomTraffic.Death);
            Fight(peer, now, ref c.NextFrag, RoomTraffic.FragInterval, RoomTraffic.Frag);
        }
        // Has the transport send what was queued above now, without waiting for its next regular
        // update.
        c.Manager.TriggerUpdate();
    }

    /// <summary>
    /// Sends at most one message per call and moves the caller's due time through the ref, so a
    /// client that is behind catches up by one message per pass.
    /// </summary>
    void Fight(NetPeer peer, double now, ref double next, double interval, string method)
    {
        if (now < next) return;
        next += interval;
        Send(peer, RoomTraffic.SizeOf(method), DeliveryMethod.ReliableOrdered);
    }

    void Send(NetPeer peer, int length, DeliveryMethod method)
    {
        // At least 8 bytes, because the time stamp must fit; a shorter length is sent as 8.
        Span<byte> message = stackalloc byte[Math.Max(length, 8)];
        BinaryPrimitives.WriteDoubleLittleEndian(message, clock.Elapsed.TotalSeconds);
        peer.Send(message, method);
    }
}
