using System.Diagnostics;
using System.Net;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Gravelmortis.Platform.Net;

/// <summary>
/// The multiplayer client: connection to the room server, lobby and room list, rooms with their
/// property tables and players, the master client, server time, and the low-level traffic of
/// networked objects (RPCs, instantiation, destruction, state streams) that <see cref="NetSystem"/>
/// binds to the scene. In offline mode the same calls work on a local room with this client as master.
/// Nothing here is thread-safe: call it on the main thread; LiteNetLib's socket thread only queues.
/// </summary>
public sealed partial class NetSession : IDisposable
{
    const double FastPingInterval = 0.1;
    const double PingInterval = 1.0;
    const int FastPings = 10;
    const int DefaultMaxResends = 5;
    const int MillisecondsPerResend = 1000;

    readonly record struct Incoming(byte[]? Message, string? DisconnectReason, bool WasConnecting);

    readonly EventBasedNetListener listener = new();
    readonly Queue<Incoming> inbound = new();
    readonly WireWriter writer = new(512);
    readonly ServerClock clock = new();
    NetManager? manager;
    NetPeer? peer;
    string gameVersion = "";
    string host = "";
    int port;
    bool offlineMode;
    int maxResends = DefaultMaxResends;
    double nextPing;
    int pingsSent;
    readonly Random pingJitter = new();
    bool sentSinceFlush;
    bool retryingWithEmbeddedServer;
    string nickName = "";
    bool localPropertiesChangedWhileJoining;
    long lastManualUpdate;

    public NetSession()
    {
        LocalPlayer = new NetPlayer(this, -1, "", new PropertyTable(), isLocal: true);
        listener.PeerDisconnectedEvent += (_, info) =>
            inbound.Enqueue(new Incoming(null, info.Reason.ToString(), State == ClientState.Connecting));
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
            inbound.Enqueue(new Incoming(reader.GetRemainingBytes(), null, false));
    }

    public ClientState State { get; private set; } = ClientState.PeerCreated;
    /// <summary>Connected to a server (in any state past the connection), or in offline mode.</summary>
    public bool IsConnected => offlineMode || State is ClientState.ConnectedToMaster or ClientState.JoiningLobby or ClientState.JoinedLobby
        or ClientState.Joining or ClientState.Joined or ClientState.Leaving;
    /// <summary>Ready for the next operation: connected and not in the middle of one.</summary>
    public bool IsConnectedAndReady => offlineMode || State is ClientState.ConnectedToMaster or ClientState.JoinedLobby or ClientState.Joined;
    public bool InLobby => State == ClientState.JoinedLobby;
    public bool InRoom => CurrentRoom != null && State == ClientState.Joined;
    public NetRoom? CurrentRoom { get; private set; }
    public NetPlayer LocalPlayer { get; }
    public NetPlayer? MasterClient { get; private set; }
    public bool IsMasterClient => InRoom && MasterClient == LocalPlayer;
    /// <summary>The game version this client connected with; only clients with the same one meet.</summary>
    public string GameVersion => gameVersion;
    /// <summary>The rooms the lobby listed last.</summary>
    public IReadOnlyList<RoomInfo> RoomList { get; private set; } = [];
    /// <summary>The room's players in join order (the master is the first one present longest).</summary>
    public IReadOnlyList<NetPlayer> PlayerList => CurrentRoom?.PlayersInJoinOrder ?? (IReadOnlyList<NetPlayer>)[LocalPlayer];
    public IReadOnlyList<NetPlayer> PlayerListOthers => PlayerList.Where(p => !p.IsLocal).ToList();
    /// <summary>Clients follow the master client's level load.</summary>
    public bool AutomaticallySyncScene { get; set; }
    /// <summary>False holds incoming messages back until set true again (a level load does it too).</summary>
    public bool IsMessageQueueRunning { get; set; } = true;
    /// <summary>Whether incoming messages are being delivered: the queue runs and no level is loading.</summary>
    public bool IsDispatching => IsMessageQueueRunning && !(Binding?.Engine.Scenes.IsLoading ?? false);
    /// <summary>State stream writes per second.</summary>
    public int SendRate { get; set; } = 10;

    /// <summary>
    /// No transport threads of its own: <see cref="Poll"/> reads the socket and <see cref="Flush"/> sends,
    /// resends and keeps the connection alive, so the session moves only while someone pumps it. For tools
    /// that run hundreds of clients on a few threads; takes effect at the next connection.
    /// </summary>
    public bool ManualTransport { get; set; }

    /// <summary>
    /// How many resends of an unanswered message the client waits before it gives the connection up;
    /// the transport counts it as patience: one second per resend.
    /// </summary>
    public int MaxResendsBeforeDisconnect
    {
        get => maxResends;
        set
        {
            maxResends = Math.Max(1, value);
            if (manager != null) manager.DisconnectTimeout = maxResends * MillisecondsPerResend;
        }
    }

    /// <summary>Offline: a local room, local RPCs, this client as master, time from the local clock.</summary>
    public bool OfflineMode
    {
        get => offlineMode;
        set
        {
            if (value == offlineMode) return;
            if (value)
            {
                if (State != ClientState.PeerCreated && State != ClientState.Disconnected) Disconnect();
                offlineMode = true;
                State = ClientState.ConnectedToMaster;
                ConnectedToMaster?.Invoke();
            }
            else
            {
                LeaveLocally();
                offlineMode = false;
                State = ClientState.Disconnected;
            }
        }
    }

    /// <summary>Seconds of the room server's clock, shared by the room's clients; offline (or before the server told it) the engine's real time.</summary>
    public double Time => offlineMode || manager == null || !clock.IsSeeded ? Engine.Clock.RealTime : clock.Now;

    public string NickName
    {
        get => nickName;
        set
        {
            nickName = value ?? "";
            LocalPlayer.NickName = nickName;
            if (offlineMode || !IsConnected) return;
            writer.Reset();
            writer.Byte((byte)ClientOp.SetNickname);
            writer.String(nickName);
            Send(writer);
        }
    }

    // ----- connecting -----

    /// <summary>Connects with the server from <see cref="NetSettings"/>.</summary>
    public bool ConnectUsingSettings(string version) => Connect(NetSettings.Host, NetSettings.Port, version);

    public bool Connect(string serverHost, int serverPort, string version)
    {
        if (offlineMode)
        {
            Log.Warning("NetSession: Connect ignored in offline mode");
            return false;
        }
        if (State is not (ClientState.PeerCreated or ClientState.Disconnected))
        {
            Log.Warning("NetSession: Connect ignored, state is " + State);
            return false;
        }
        gameVersion = version;
        host = serverHost;
        port = serverPort;
        return StartConnecting();
    }

    bool StartConnecting()
    {
        StopTransport();
        inbound.Clear();
        clock.Reset();
        manager = new NetManager(listener)
        {
            ChannelsCount = Channels.Count,
            DisconnectTimeout = maxResends * MillisecondsPerResend,
            DisconnectOnUnreachable = true,
            // Five seconds for a busy server to take the connection, not one.
            MaxConnectAttempts = 10,
            ReconnectDelay = 500,
            UpdateTime = 5,
            AutoRecycle = true,
            MaxFragmentsCount = WireLimits.MaxFragments,
            // Packets as large as the path lets through: fewer datagrams for a batch of states.
            MtuDiscovery = true,
        };
        lastManualUpdate = Stopwatch.GetTimestamp();
        if (!manager.Start(IPAddress.Any, IPAddress.IPv6Any, 0, ManualTransport))
        {
            Log.Error("NetSession: cannot open a UDP socket");
            State = ClientState.Disconnected;
            ConnectionFailed?.Invoke("no socket");
            return false;
        }
        var hello = new WireWriter();
        new Handshake(gameVersion).Write(hello);
        var data = new NetDataWriter();
        data.Put(hello.ToArray());
        State = ClientState.Connecting;
        try
        {
            peer = manager.Connect(host, port, data);
        }
        catch (Exception e)
        {
            Log.Error("NetSession: cannot connect to " + host + ":" + port + ": " + e.Message);
            peer = null;
        }
        if (peer == null)
        {
            StopTransport();
            State = ClientState.Disconnected;
            ConnectionFailed?.Invoke("cannot reach " + host + ":" + port);
            return false;
        }
        manager.TriggerUpdate();
        return true;
    }

    /// <summary>Leaves the room and the server (or offline mode).</summary>
    public void Disconnect()
    {
        if (offlineMode)
        {
            LeaveLocally();
            offlineMode = false;
            State = ClientState.Disconnected;
            Disconnected?.Invoke("disconnected");
            return;
        }
        if (State is ClientState.PeerCreated or ClientState.Disconnected) return;
        State = ClientState.Disconnecting;
        peer?.Disconnect();
        manager?.TriggerUpdate();
        StopTransport();
        LeaveLocally();
        inbound.Clear();
        State = ClientState.Disconnected;
        Disconnected?.Invoke("disconnected");
    }

    void StopTransport()
    {
        manager?.Stop(sendDisconnectMessages: true);
        manager = null;
        peer = null;
    }

    public void Dispose() => Disconnect();

    // ----- the pump -----

    /// <summary>Reads the transport and delivers everything that came (what a headless client calls each tick).</summary>
    public void Service()
    {
        Poll();
        Dispatch(null);
        Flush();
    }

    /// <summary>Takes what the transport received into the queue and sends due pings.</summary>
    public void Poll()
    {
        manager?.PollEvents();
        if (manager == null || peer == null || !IsConnected) return;
        var now = clock.LocalSeconds;
        if (now >= nextPing)
        {
            writer.Reset();
            writer.Byte((byte)ClientOp.Ping);
            writer.Double(now);
            peer.Send(writer.Span, Channels.Reliable, DeliveryMethod.Unreliable);
            sentSinceFlush = true;
            pingsSent++;
            // A little off the beat: clients that connected together (a server's restart, a load run) do not all ping in the same millisecond.
            nextPing = now + (pingsSent < FastPings ? FastPingInterval : PingInterval) * (0.8 + 0.4 * pingJitter.NextDouble());
        }
    }

    /// <summary>Delivers queued messages in order until <paramref name="paused"/> says stop.</summary>
    public void Dispatch(Func<bool>? paused)
    {
        while (inbound.Count > 0)
        {
            if (!IsMessageQueueRunning || (paused != null && paused())) return;
            var item = inbound.Dequeue();
            if (item.Message == null) { OnTransportClosed(item.DisconnectReason ?? "", item.WasConnecting); continue; }
            try
            {
                Handle(item.Message);
            }
            catch (WireFormatException e)
            {
                Log.Error("NetSession: malformed message from the server dropped: " + e.Message);
            }
            catch (Exception e)
            {
                // A handler of the game failed; the session and the rest of the queue go on.
                Log.Error("NetSession: handling a message failed: " + e);
            }
        }
    }

    /// <summary>Sends what is waiting now rather than on the transport's next tick.</summary>
    public void Flush()
    {
        if (ManualTransport && manager != null)
        {
            // Without the transport's own thread, this is its tick: acknowledgements, resends, timeouts.
            var now = Stopwatch.GetTimestamp();
            manager.ManualUpdate((float)Stopwatch.GetElapsedTime(lastManualUpdate, now).TotalMilliseconds);
            lastManualUpdate = now;
            sentSinceFlush = false;
            return;
        }
        if (!sentSinceFlush) return;
        sentSinceFlush = false;
        manager?.TriggerUpdate();
    }

    void OnTransportClosed(string reason, bool wasConnecting)
    {
        if (State == ClientState.Disconnected || manager == null) return;
        if (wasConnecting && !retryingWithEmbeddedServer && NetSettings.IsLocal(host) && NetSettings.StartEmbeddedServer != null && NetSettings.EmbeddedServer == null)
        {
            retryingWithEmbeddedServer = true;
            try
            {
                Log.Info("NetSession: nobody answers on " + host + ":" + port + ", starting the built-in room server");
                NetSettings.EmbeddedServer = NetSettings.StartEmbeddedServer(port);
                StartConnecting();
                return;
            }
            catch (Exception e)
            {
                Log.Error("NetSession: the built-in room server did not start: " + e.Message);
            }
        }
        retryingWithEmbeddedServer = false;
        StopTransport();
        LeaveLocally();
        State = ClientState.Disconnected;
        if (wasConnecting)
        {
            Log.Warning("NetSession: connection to " + host + ":" + port + " failed: " + reason);
            ConnectionFailed?.Invoke(reason);
        }
        else
        {
            Log.Warning("NetSession: disconnected: " + reason);
            Disconnected?.Invoke(reason);
        }
    }

    bool Send(WireWriter message) => Send(message.Span, Channels.Reliable, DeliveryMethod.ReliableOrdered);

    bool Send(ReadOnlySpan<byte> message, byte channel, DeliveryMethod method)
    {
        if (peer == null || manager == null) return false;
        if (message.Length > WireLimits.MaxClientMessageBytes)
        {
            Log.Error("NetSession: message of " + message.Length + " bytes is over the limit of " + WireLimits.MaxClientMessageBytes + "; not sent");
            return false;
        }
        peer.Send(message, channel, method);
        sentSinceFlush = true;
        return true;
    }

    /// <summary>Asks the server for its counters; the answer comes as <see cref="StatsReceived"/>.</summary>
    public void RequestServerStats()
    {
        writer.Reset();
        writer.Byte((byte)ClientOp.StatsRequest);
        Send(writer);
    }
}
