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
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly Thread thread;
    readonly Dictionary<int, Connection> connections = new();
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
        };
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += OnPeerConnected;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkErrorEvent += (_, error) => options.Log("network error: " + error);
        if (!manager.Start(IPAddress.Parse(options.BindAddress), IPAddress.IPv6None, options.Port))
            throw new InvalidOperationException("cannot listen on " + options.BindAddress + ":" + options.Port);
        Port = manager.LocalPort;
        nextLoadLine = options.LoadLogIntervalSeconds;
        thread = new Thread(Run) { IsBackground = true, Name = "room server" };
        thread.Start();
        options.Log("room server listening on " + options.BindAddress + ":" + Port);
    }

    /// <summary>Starts a server on its own thread.</summary>
    public static RoomServer Start(ServerOptions options) => new(options);

    /// <summary>The UDP port it listens on.</summary>
    public int Port { get; }

    /// <summary>Seconds since the server started: the room's shared clock.</summary>
    public double Time => clock.Elapsed.TotalSeconds;

    /// <summary>Counters as of a moment ago (refreshed every few passes of the server loop).</summary>
    public ServerStats Stats => Volatile.Read(ref stats);

    void Run()
    {
        while (running)
        {
            try
            {
                manager.PollEvents();
                DirectoryPass();
                lobby.Flush(outbox);
                WriteLoadLine();
                if (Time >= nextStatsUpdate)
                {
                    nextStatsUpdate = Time + StatsInterval;
                    Volatile.Write(ref stats, CurrentStats());
                }
                if (outbox.Pending)
                {
                    outbox.Pending = false;
                    manager.TriggerUpdate();
                }
            }
            catch (Exception e)
            {
                options.Log("server loop error: " + e);
            }
            Thread.Sleep(1);
        }
    }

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
        options.Log($"load: connections={connections.Count} rooms={lobby.RoomCount} in={inRate:F0}/s out={outRate:F0}/s dropped={dropped} malformed={malformed} cpu={Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds:F2}s");
    }

    // ----- connections -----

    void OnConnectionRequest(ConnectionRequest request)
    {
        var hello = Handshake.TryRead(request.Data.GetRemainingBytesSpan());
        if (hello == null)
        {
            malformed++;
            request.Reject();
            return;
        }
        if (connections.Count >= options.MaxConnections)
        {
            dropped++;
            request.Reject();
            return;
        }
        var peer = request.Accept();
        peer.Tag = new Connection(peer, hello.GameVersion, options);
    }

    void OnPeerConnected(NetPeer peer)
    {
        if (peer.Tag is not Connection connection) return;
        connections[peer.Id] = connection;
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
        connections.Remove(peer.Id);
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
        options.Log("room server stopped");
    }
}
