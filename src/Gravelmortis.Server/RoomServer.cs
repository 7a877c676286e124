using System.Diagnostics;
using System.Net;
using Gravelmortis.Protocol;
using LiteNetLib;

namespace Gravelmortis.Server;

/// <summary>
/// The room server: lobby, rooms, property tables, replay logs, master election, RPC and stream relay
/// and server time, over LiteNetLib. All state lives on the server's own thread. Every message is
/// checked: the sender is the connection it came on, and what is unknown, malformed, oversized, over
/// the rate or not permitted is dropped and counted, never fatal.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    readonly ServerOptions options;
    readonly EventBasedNetListener listener = new();
    readonly NetManager manager;
    readonly ILobby lobby;
    readonly Outbox outbox;
    readonly WireWriter writer = new(1024);
    readonly StreamRelay streams = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly Thread thread;
    /// <summary>Accepted connections, from the moment they are accepted: the cap counts them before they finish connecting.</summary>
    readonly Dictionary<int, Connection> connections = new();
    readonly Dictionary<IPAddress, int> connectionsPerAddress = new();
    readonly Dictionary<IPAddress, RateLimiter> attemptsPerAddress = new();
    readonly RateLimiter attempts;
    readonly ReplayBudget replayBudget;
    readonly RepeatFilter repeats;
    readonly IDisposable transportLog;
    double nextAttemptSweep;
    volatile bool running = true;
    long messagesIn, dropped, malformed;
    double nextLoadLine;
    long loadLineMessagesIn, loadLineMessagesOut;
    ServerStats stats = new(0, 0, 0, 0, 0, 0, 0);
    const double StatsInterval = 0.05;
    double nextStatsUpdate;

    RoomServer(ServerOptions options)
    {
        this.options = options;
        repeats = new RepeatFilter(options.Log, options.RepeatLogIntervalSeconds);
        attempts = new RateLimiter(options.MaxConnectionAttempts);
        replayBudget = new ReplayBudget(options.MaxReplayBytes);
        lobby = new Lobby();
        outbox = new Outbox(options.Log);
        manager = new NetManager(listener)
        {
            ChannelsCount = Channels.Count,
            DisconnectTimeout = options.DisconnectTimeoutMs,
            PingInterval = Math.Clamp(options.DisconnectTimeoutMs / 5, 100, 1000),
            UpdateTime = 5,
            AutoRecycle = true,
            MaxFragmentsCount = WireLimits.MaxFragments,
            IPv6Enabled = options.BindAddressV6 != null,
            UseNativeSockets = true,
            // Packets as large as the path lets through (the library starts at 1,024 bytes): a room's zombie states take four datagrams instead of six.
            MtuDiscovery = true,
        };
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += OnPeerConnected;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkErrorEvent += (endPoint, error) => repeats.Write("network error " + error, "network error: " + error + " (" + endPoint + ")", Time);
        var v4 = IPAddress.Parse(options.BindAddress);
        var v6 = options.BindAddressV6 != null ? IPAddress.Parse(options.BindAddressV6) : IPAddress.IPv6None;
        transportLog = TransportLog.Attach((kind, line) => repeats.Write("transport " + kind, line, Time));
        // No transport threads: this server's own thread reads the sockets, handles what came and sends
        // the answers in the same pass (see Run).
        if (!manager.Start(v4, v6, options.Port, manualMode: true))
        {
            transportLog.Dispose();
            throw new InvalidOperationException("cannot listen on " + Addresses(options.Port));
        }
        Port = manager.LocalPort;
        socketWait = new SocketWait(manager);
        options.Log("room server sockets: " + socketWait.Describe() + "; max per manual receive " + manager.MaxPacketPerManualReceive);
        if (!socketWait.WatchesSockets) options.Log("room server: the transport's sockets cannot be watched; the server polls them every millisecond");
        nextLoadLine = options.LoadLogIntervalSeconds;
        thread = new Thread(Run) { IsBackground = true, Name = "room server" };
        thread.Start();
        options.Log("room server listening on " + Addresses(Port));
    }

    string Addresses(int port) =>
        options.BindAddress + ":" + port + (options.BindAddressV6 != null ? " and [" + options.BindAddressV6 + "]:" + port : "");

    /// <summary>Starts a server on its own thread.</summary>
    public static RoomServer Start(ServerOptions options) => new(options);

    /// <summary>The UDP port it listens on.</summary>
    public int Port { get; }

    /// <summary>Seconds since the server started: the room's shared clock.</summary>
    public double Time => clock.Elapsed.TotalSeconds;

    /// <summary>Counters as of a moment ago (refreshed every few passes of the server loop).</summary>
    public ServerStats Stats => Volatile.Read(ref stats);

    /// <summary>
    /// The server's pass: reads every datagram that came, handles them, and then has the transport send:
    /// a relayed message leaves in the pass it arrived in, and everything a pass queued for one member goes
    /// out together. The transport's tick (acknowledgements, resends, pings, timeouts) runs with the sending;
    /// it walks every connection, so it runs at most once per <see cref="MinSendInterval"/>. While traffic
    /// flows, nothing read before that could leave sooner, so the thread sleeps until the next send is due
    /// and then reads all that came at once (one pass per send, not one per datagram: each pass costs a few
    /// calls into the kernel). Once a whole interval brings nothing, it sleeps on the sockets until a
    /// datagram comes or the idle tick is due.
    /// </summary>
    void Run()
    {
        var lastUpdate = Stopwatch.GetTimestamp();
        var received = true;
        while (running)
        {
            try
            {
                if (received) manager.PollEvents();
                DirectoryPass();
                lobby.Flush(outbox);
                WriteLoadLine();
                repeats.Flush(Time);
                TransportLog.Flush();
                if (Time >= nextStatsUpdate)
                {
                    nextStatsUpdate = Time + StatsInterval;
                    Volatile.Write(ref stats, CurrentStats());
                }
                var busy = received || outbox.Pending;
                var sinceUpdate = Stopwatch.GetElapsedTime(lastUpdate);
                if (sinceUpdate >= (busy ? MinSendInterval : TickInterval))
                {
                    outbox.Pending = false;
                    lastUpdate = Stopwatch.GetTimestamp();
                    manager.ManualUpdate((float)sinceUpdate.TotalMilliseconds);
                    updates++;
                    updateTicks += Stopwatch.GetTimestamp() - lastUpdate;
                    sinceUpdate = TimeSpan.Zero;
                }
                if (busy)
                {
                    socketWait.Pause(MicrosecondsLeft(MinSendInterval - Stopwatch.GetElapsedTime(lastUpdate)));
                    received = socketWait.Wait(0);
                }
                else
                    received = socketWait.Wait(MicrosecondsLeft(TickInterval - sinceUpdate));
            }
            catch (Exception e)
            {
                options.Log("server loop error: " + e);
                received = true;
            }
        }
    }

    static int MicrosecondsLeft(TimeSpan left) => (int)Math.Max(0, left.TotalMicroseconds);

    /// <summary>The transport's tick while nothing comes or goes.</summary>
    static readonly TimeSpan TickInterval = TimeSpan.FromMilliseconds(5);
    /// <summary>The shortest time between two sends while traffic flows.</summary>
    static readonly TimeSpan MinSendInterval = TimeSpan.FromMilliseconds(0.5);
    long updates, updateTicks;
    readonly SocketWait socketWait;

    ServerStats CurrentStats()
    {
        var rooms = lobby.RoomCount;
        return new ServerStats(Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds, messagesIn, outbox.MessagesOut, dropped + outbox.Failed, malformed, connections.Count, rooms);
    }

    void WriteLoadLine()
    {
        if (options.LoadLogIntervalSeconds <= 0 || Time < nextLoadLine) return;
        var interval = options.LoadLogIntervalSeconds;
        var inRate = (messagesIn - loadLineMessagesIn) / interval;
        var outRate = (outbox.MessagesOut - loadLineMessagesOut) / interval;
        loadLineMessagesIn = messagesIn;
        loadLineMessagesOut = outbox.MessagesOut;
        nextLoadLine = Time + interval;
        options.Log($"load: connections={connections.Count} rooms={lobby.RoomCount} in={inRate:F0}/s out={outRate:F0}/s dropped={dropped} malformed={malformed} cpu={Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds:F2}s sends={updates / interval:F0}/s of {(updates == 0 ? 0 : Stopwatch.GetElapsedTime(0, updateTicks).TotalMicroseconds / updates):F0} us gc={GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} pause={GC.GetTotalPauseDuration().TotalMilliseconds:F0}ms alloc={GC.GetTotalAllocatedBytes() / 1048576}MB");
        updates = 0;
        updateTicks = 0;
    }

    // ----- connections -----

    void OnConnectionRequest(ConnectionRequest request)
    {
        var address = request.RemoteEndPoint.Address;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        var refusal = ConnectionRefusal(address);
        if (refusal != null)
        {
            dropped++;
            repeats.Write("refused " + refusal, "connection from " + address + " refused: " + refusal, Time);
            request.Reject();
            return;
        }
        var hello = Handshake.TryRead(request.Data.GetRemainingBytesSpan());
        if (hello == null)
        {
            malformed++;
            request.Reject();
            return;
        }
        var peer = request.Accept();
        var connection = new Connection(peer, address, hello.GameVersion, options);
        peer.Tag = connection;
        connections[peer.Id] = connection;
        connectionsPerAddress[address] = connectionsPerAddress.GetValueOrDefault(address) + 1;
        // The transport may report the peer connected inside Accept, before it carries its connection.
        if (peer.ConnectionState == ConnectionState.Connected) Welcome(connection);
    }

    /// <summary>Why a new connection from this address is refused now; null lets it in.</summary>
    string? ConnectionRefusal(IPAddress address)
    {
        if (Time >= nextAttemptSweep)
        {
            // Buckets of addresses that went quiet are full again: forget them.
            nextAttemptSweep = Time + 60;
            attemptsPerAddress.Clear();
        }
        if (!attemptsPerAddress.TryGetValue(address, out var perAddress))
            attemptsPerAddress[address] = perAddress = new RateLimiter(options.MaxConnectionAttemptsPerAddress);
        if (!perAddress.TryTake(1, Time)) return "too many connection attempts from this address";
        if (!attempts.TryTake(1, Time)) return "too many connection attempts";
        if (connections.Count >= options.MaxConnections) return "the server is full (" + options.MaxConnections + " connections)";
        if (connectionsPerAddress.GetValueOrDefault(address) >= options.MaxConnectionsPerAddress)
            return "this address holds " + options.MaxConnectionsPerAddress + " connections already";
        return null;
    }

    void OnPeerConnected(NetPeer peer)
    {
        if (peer.Tag is Connection connection) Welcome(connection);
    }

    void Welcome(Connection connection)
    {
        if (connection.Welcomed) return;
        connection.Welcomed = true;
        writer.Reset();
        writer.Byte((byte)ServerOp.Welcome);
        writer.Double(Time);
        outbox.Send(connection, writer);
    }

    void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not Connection connection) return;
        if (connection.Room != null)
        {
            options.Log("actor " + connection.Actor + " of room " + connection.Room.Name + " disconnected (" + info.Reason + ")");
            Leave(connection, tell: false);
        }
        lobby.Exit(connection);
        if (connections.Remove(peer.Id))
        {
            var left = connectionsPerAddress.GetValueOrDefault(connection.Address) - 1;
            if (left <= 0) connectionsPerAddress.Remove(connection.Address);
            else connectionsPerAddress[connection.Address] = left;
        }
    }

    void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not Connection connection) return;
        messagesIn++;
        var data = reader.GetRemainingBytesSpan();
        if (data.Length > WireLimits.MaxClientMessageBytes
            || !connection.Messages.TryTake(1, Time)
            || !connection.Bytes.TryTake(data.Length, Time))
        {
            dropped++;
            return;
        }
        try
        {
            if (data.Length == 0) throw new WireFormatException("empty message");
            if (!Handle(connection, (ClientOp)data[0], data[1..])) dropped++;
        }
        catch (WireFormatException)
        {
            malformed++;
        }
        catch (ArgumentException)
        {
            // a value we would not be able to relay (over a limit): the sender's fault
            malformed++;
        }
    }

    public void Dispose()
    {
        if (!running) return;
        running = false;
        thread.Join(TimeSpan.FromSeconds(2));
        WithdrawFromDirectory();
        manager.Stop(sendDisconnectMessages: true);
        repeats.Flush(double.PositiveInfinity);
        transportLog.Dispose();
        options.Log("room server stopped");
    }
}
