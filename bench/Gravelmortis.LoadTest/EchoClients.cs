/*
 * Plays a fighting room's traffic through manually driven LiteNetLib peers and returns counters
 * and latencies as a Tally. Run connects the peers, warms up, then measures between two gates.
 * Pass is the step under all those phases: it receives, optionally sends what is due, then drives
 * the transport. Each message begins with a send time from the shared clock, which the receiving
 * handler subtracts, so the clients of a room must live in one process.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Gravelmortis.Protocol;
using LiteNetLib;

namespace Gravelmortis.LoadTest;

/// <summary>
/// The clients of a share of the rooms against a bare <see cref="EchoServer"/>: they send the same bytes
/// at the same rates as a fighting room's clients (<see cref="RoomTraffic"/>), from transports pumped by
/// the same worker threads as <see cref="RoomClients"/>, and time the reliable messages (the fight's RPCs)
/// from one client through the server to another, as the relay is timed.
/// </summary>
public sealed class EchoClients(LoadOptions options)
{
    sealed class Client
    {
        /// <summary>
        /// LastUpdate holds raw Stopwatch timestamps, while the Next fields hold seconds on the
        /// shared clock; the two cannot be compared.
        /// </summary>
        public required NetManager Manager;
        public NetPeer? Peer;
        public bool Master;
        public long LastUpdate;
        public double NextStream, NextShot, NextHit, NextDeath, NextFrag;
    }

    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly Percentiles relay = new();
    readonly List<Client> clients = new();
    /// <summary>
    /// Worker threads add to these together, hence the Interlocked calls.
    /// </summary>
    long bytesSent, received;
    volatile bool measuring;

    public Tally Run(string host, int port, Action<string, Action> gate)
    {
        try
        {
            var setup = Stopwatch.StartNew();
            for (var room = 0; room < options.Rooms; room++)
                for (var i = 0; i < options.Clients; i++)
                {
                    var listener = new EventBasedNetListener();
                    var client = new Client { Manager = new NetManager(listener) { ChannelsCount = 2, UpdateTime = 5, AutoRecycle = true, DisconnectTimeout = 10_000, MtuDiscovery = true }, Master = i == 0 };
                    // Runs inside PollEvents, on whichever thread is pumping this client.
                    // Sequenced stream messages are counted but not timed; a reliable one stamped
                    // 12.000 and read at 12.004 adds 4 ms.
                    listener.NetworkReceiveEvent += (_, reader, _, method) =>
                    {
                        if (!measuring) return;
                        Interlocked.Increment(ref received);
                        if (method != DeliveryMethod.ReliableOrdered) return;
                        var sent = BinaryPrimitives.ReadDoubleLittleEndian(reader.GetRemainingBytesSpan());
                        relay.Add((clock.Elapsed.TotalSeconds - sent) * 1000);
                    };
                    // No transport threads: the worker threads pump them, as the room clients are pumped.
                    client.Manager.Start(System.Net.IPAddress.Any, System.Net.IPAddress.IPv6Any, 0, manualMode: true);
                    client.LastUpdate = Stopwatch.GetTimestamp();
                    // The offset keeps the rooms of sibling processes apart: with offset 5, the
                    // first room here is room 5 on the server.
                    client.Peer = client.Manager.Connect(host, port, EchoServer.Hello(options.RoomOffset + room));
                    clients.Add(client);
                }
            var deadline = clock.Elapsed.TotalSeconds + 60;
            // In manual mode the handshake advances only while Pass runs, so waiting has to pump.
            // The 60 seconds cover all clients together.
            while (clients.Any(c => c.Peer!.ConnectionState != ConnectionState.Connected))
            {
                if (clock.Elapsed.TotalSeconds > deadline) throw new TimeoutException("echo clients did not connect");
                Pass(clients, play: false);
            }
            var setupSeconds = setup.Elapsed.TotalSeconds;
            var threads = options.ThreadsPerProcess;
            Schedule();
            MeasuredPlay.WarmUp(clock, () => Pass(clients, play: true));
            gate("echo start", () => Pass(clients, play: false));
            // Whole rooms go to one thread. With 4 clients per room and 2 threads, indexes 0-3 go
            // to thread 0, 4-7 to thread 1 and 8-11 to thread 0 again. ThreadsPerProcess never
            // exceeds the rooms, so no share is empty.
            var shares = Enumerable.Range(0, threads).Select(t => clients.Where((_, index) => index / options.Clients % threads == t).ToList()).ToList();
            // Due times fell behind while the gate was pumped without playing; left alone, they
            // would be caught up in a burst at the start of the measurement.
            Schedule();
            // Send counts bytes during the warm-up too, so the counters are cleared before
            // measuring starts.
            received = bytesSent = 0;
            measuring = true;
            var measured = MeasuredPlay.Run(clock, options.Seconds, shares, own => Pass(own, play: true), "echo clients");
            measuring = false;
            // Pumping goes on at the gate so that connections stay alive while other processes
            // finish.
            gate("echo end", () => Pass(clients, play: false));
            var lost = clients.Count(c => c.Peer!.ConnectionState != ConnectionState.Connected);
            return new Tally
            {
                Received = received, BytesSent = bytesSent, Clients = clients.Count, Threads = threads, Errors = lost, ClientsOutOfRoom = lost,
                Seconds = measured.Seconds, SetupSeconds = setupSeconds, CpuSeconds = measured.CpuSeconds, GcPauseMs = measured.GcPauseMs, Relay = relay.ToArray(),
            };
        }
        finally
        {
            foreach (var c in clients) c.Manager.Stop();
        }
    }

    /// <summary>Every client's first message of each kind at a random moment of its interval from now, so the run starts without a burst.</summary>
    void Schedule()
    {
        var now = clock.Elapsed.TotalSeconds;
        foreach (var c in clients)
        {
            c.NextStream = now + Random.Shared.NextDouble() * RoomTraffic.StreamInterval;
            c.NextShot = now + Random.Shared.NextDouble() * RoomTraffic.ShotInterval;
            c.NextHit = now + Random.Shared.NextDouble() * RoomTraffic.HitInterval;
            c.NextDeath = now + Random.Shared.NextDouble() * RoomTraffic.DeathInterval;
            c.NextFrag = now + Random.Shared.NextDouble() * RoomTraffic.FragInterval;
        }
    }

    /// <summary>
    /// Play comes before ManualUpdate so that messages queued in this pass can leave in it.
    /// ManualUpdate gets the milliseconds since this client's own last update, however long the
    /// pass over the others took.
    /// </summary>
    void Pass(List<Client> some, bool play)
    {
        var passStart = clock.Elapsed.TotalSeconds;
        foreach (var c in some)
        {
            c.Manager.PollEvents();
            if (play) Play(c, clock.Elapsed.TotalSeconds);
            var now = Stopwatch.GetTimestamp();
            c.Manager.ManualUpdate((float)Stopwatch.GetElapsedTime(c.LastUpdate, now).TotalMilliseconds);
            c.LastUpdate = now;
        }
        // Only a pass shorter than a millisecond sleeps; a longer one is followed by the next at
        // once.
        if (clock.Elapsed.TotalSeconds - passStart < 0.001) Thread.Sleep(1);
    }

    void Play(Client c, double now)
    {
        var peer = c.Peer!;
        if (now >= c.NextStream)
        {
            c.NextStream += RoomTraffic.StreamInterval;
            Send(peer, RoomTraffic.SoldierPoseBytes, DeliveryMethod.Sequenced);
            if (c.Master)
            {
                // The zombies' states go as packet-sized messages, as the room server packs them.
                var total = RoomTraffic.ZombiesPerRoom * RoomTraffic.ZombieStateBytes;
                var packet = peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced) - Channels.StreamPacketSlack;
                // The last message carries the remainder: a total of 2,500 bytes with packets of
                // 1,200 goes as 1,200, 1,200 and 100.
                for (var sent = 0; sent < total; sent += packet) Send(peer, Math.Min(packet, total - sent), DeliveryMethod.Sequenced);
            }
        }
        Fight(peer, now, ref c.NextShot, RoomTraffic.ShotInterval, RoomTraffic.Shot);
        Fight(peer, now, ref c.NextHit, RoomTraffic.HitInterval, RoomTraffic.Hit);
        if (!c.Master) return;
        Fight(peer, now, ref c.NextDeath, RoomTraffic.DeathInterval, RoomTraffic.Death);
        Fight(peer, now, ref c.NextFrag, RoomTraffic.FragInterval, RoomTraffic.Frag);
    }

    /// <summary>
    /// Sends at most one message per call and advances from the due time, not from now, so late
    /// passes do not lower the rate: due at 10.0 with interval 0.5 and called at 10.02, the next is
    /// due at 10.5.
    /// </summary>
    void Fight(NetPeer peer, double now, ref double next, double interval, string method)
    {
        if (now < next) return;
        next += interval;
        Send(peer, RoomTraffic.SizeOf(method), DeliveryMethod.ReliableOrdered);
    }

    void Send(NetPeer peer, int length, DeliveryMethod method)
    {
        // The buffer has room for the 8-byte send time even if the message kind is smaller.
        Span<byte> message = stackalloc byte[Math.Max(length, 8)];
        BinaryPrimitives.WriteDoubleLittleEndian(message, clock.Elapsed.TotalSeconds);
        peer.Send(message, EchoServer.DataChannel, method);
        Interlocked.Add(ref bytesSent, length);
    }
}
