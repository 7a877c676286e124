using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Gravelmortis.LoadTest;

/// <summary>
/// The floor under a fighting room's relay: a bare LiteNetLib server that sends every message it gets on
/// channel 0 on to the other members of the sender's room (the room a client names when it connects), as
/// the room server relays it, and nothing more. It has no thread of its own: it answers on the library's
/// receive thread and wakes the library's sending at once. A message on channel 1 asks for its counters
/// (<see cref="EchoStats"/>).
/// </summary>
public sealed class EchoServer : IDisposable
{
    public const string Key = "echo";
    public const byte DataChannel = 0;
    public const byte StatsChannel = 1;

    readonly NetManager manager;
    readonly object gate = new();
    /// <summary>Each room's members; a room's array is replaced, never changed, so a sender holds the lock only to read it.</summary>
    readonly Dictionary<int, NetPeer[]> rooms = new();
    long messagesIn, messagesOut, bytesIn, bytesOut;

    EchoServer(int port)
    {
        var listener = new EventBasedNetListener();
        manager = new NetManager(listener) { ChannelsCount = 2, UpdateTime = 5, AutoRecycle = true, UnsyncedEvents = true, DisconnectTimeout = 10_000, MtuDiscovery = true };
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerDisconnectedEvent += (peer, _) => Leave(peer);
        listener.NetworkReceiveEvent += OnReceive;
        if (!manager.Start(IPAddress.Loopback, IPAddress.IPv6None, port)) throw new InvalidOperationException("cannot start the echo server on port " + port);
    }

    public static EchoServer Start(int port) => new(port);

    public int Port => manager.LocalPort;

    /// <summary>What a client says when it connects: the key and its room.</summary>
    public static NetDataWriter Hello(int room)
    {
        var w = new NetDataWriter();
        w.Put(Key);
        w.Put(room);
        return w;
    }

    void OnConnectionRequest(ConnectionRequest request)
    {
        if (!request.Data.TryGetString(out var key) || key != Key || !request.Data.TryGetInt(out var room))
        {
            request.Reject();
            return;
        }
        var peer = request.Accept();
        lock (gate)
        {
            peer.Tag = room;
            rooms[room] = [.. rooms.GetValueOrDefault(room) ?? [], peer];
        }
    }

    void Leave(NetPeer peer)
    {
        lock (gate)
            if (peer.Tag is int room && rooms.TryGetValue(room, out var members)) rooms[room] = members.Where(m => m != peer).ToArray();
    }

    void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (channel == StatsChannel)
        {
            Span<byte> answer = stackalloc byte[EchoStats.Bytes];
            new EchoStats(Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds, Interlocked.Read(ref messagesIn), Interlocked.Read(ref messagesOut),
                Interlocked.Read(ref bytesIn), Interlocked.Read(ref bytesOut)).Write(answer);
            peer.Send(answer, StatsChannel, DeliveryMethod.ReliableOrdered);
            manager.TriggerUpdate();
            return;
        }
        if (peer.Tag is not int room) return;
        NetPeer[] members;
        lock (gate) members = rooms[room];
        var bytes = reader.GetRemainingBytesSpan();
        Interlocked.Increment(ref messagesIn);
        Interlocked.Add(ref messagesOut, members.Length - 1);
        Interlocked.Add(ref bytesIn, bytes.Length);
        Interlocked.Add(ref bytesOut, (long)bytes.Length * (members.Length - 1));
        foreach (var m in members)
            if (m != peer) m.Send(bytes, channel, method);
        manager.TriggerUpdate();
    }

    public void Dispose() => manager.Stop();

    /// <summary>Runs an echo server in this process until the standard input closes (a parent's child) or the process is stopped.</summary>
    public static void Serve(LoadOptions options)
    {
        using var server = Start(options.Port);
        Console.WriteLine("@listening " + server.Port);
        Console.Out.Flush();
        if (options.Child)
            while (Console.In.ReadLine() != null) { }
        else
            Thread.Sleep(Timeout.Infinite);
    }
}

/// <summary>An echo server's counters: its process's CPU seconds and the messages and bytes in and out.</summary>
public readonly record struct EchoStats(double CpuSeconds, long MessagesIn, long MessagesOut, long BytesIn, long BytesOut)
{
    public const int Bytes = 40;

    public void Write(Span<byte> to)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(to, CpuSeconds);
        BinaryPrimitives.WriteInt64LittleEndian(to[8..], MessagesIn);
        BinaryPrimitives.WriteInt64LittleEndian(to[16..], MessagesOut);
        BinaryPrimitives.WriteInt64LittleEndian(to[24..], BytesIn);
        BinaryPrimitives.WriteInt64LittleEndian(to[32..], BytesOut);
    }

    static EchoStats Read(ReadOnlySpan<byte> from) => new(BinaryPrimitives.ReadDoubleLittleEndian(from), BinaryPrimitives.ReadInt64LittleEndian(from[8..]),
        BinaryPrimitives.ReadInt64LittleEndian(from[16..]), BinaryPrimitives.ReadInt64LittleEndian(from[24..]), BinaryPrimitives.ReadInt64LittleEndian(from[32..]));

    /// <summary>Asks an echo server for its counters over a connection of its own.</summary>
    public static EchoStats Ask(string host, int port)
    {
        var listener = new EventBasedNetListener();
        EchoStats? answer = null;
        listener.NetworkReceiveEvent += (_, reader, channel, _) =>
        {
            if (channel == EchoServer.StatsChannel) answer = Read(reader.GetRemainingBytesSpan());
        };
        var manager = new NetManager(listener) { ChannelsCount = 2, UpdateTime = 5, AutoRecycle = true };
        manager.Start();
        try
        {
            var peer = manager.Connect(host, port, EchoServer.Hello(-1));
            var clock = Stopwatch.StartNew();
            var asked = false;
            while (answer == null)
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("no counters from the echo server at " + host + ":" + port);
                manager.PollEvents();
                if (!asked && peer.ConnectionState == ConnectionState.Connected)
                {
                    peer.Send([0], EchoServer.StatsChannel, DeliveryMethod.ReliableOrdered);
                    manager.TriggerUpdate();
                    asked = true;
                }
                Thread.Sleep(1);
            }
            return answer.Value;
        }
        finally
        {
            manager.Stop();
        }
    }
}
