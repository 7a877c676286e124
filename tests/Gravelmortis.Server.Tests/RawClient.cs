/*
 * Speaks the room protocol directly over LiteNetLib, without the checks and state of a NetSession.
 * The constructor starts a socket on the chosen local address and sends the handshake with the
 * connection request. After that a test has to call Poll regularly: it delivers the queued events
 * that fill Received and Refused, and then updates Actor.
 */
using Gravelmortis.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Gravelmortis.Server.Tests;

/// <summary>A bare transport client that sends whatever a test wants, well-formed or not.</summary>
public sealed class RawClient : IDisposable
{
    readonly EventBasedNetListener listener = new();
    readonly NetManager manager;
    readonly NetPeer peer;

    public RawClient(int port, string version, string from = "127.0.0.1")
    {
        manager = new NetManager(listener) { ChannelsCount = Channels.Count, UpdateTime = 5, IPv6Enabled = false };
        listener.NetworkReceiveEvent += (_, reader, _, _) => Received.Add(reader.GetRemainingBytes());
        listener.PeerDisconnectedEvent += (_, _) => Refused = true;
        manager.Start(System.Net.IPAddress.Parse(from), System.Net.IPAddress.IPv6None, 0);
        var hello = new WireWriter();
        new Handshake(version).Write(hello);
        var data = new NetDataWriter();
        data.Put(hello.ToArray());
        // Connect only sends the request; the outcome shows later in Connected or Refused.
        peer = manager.Connect("127.0.0.1", port, data);
    }

    public List<byte[]> Received { get; } = new();
    public bool Connected => peer.ConnectionState == ConnectionState.Connected;
    /// <summary>The server turned the connection down (or dropped it).</summary>
    public bool Refused { get; private set; }
    /// <summary>The messages received that begin with this operation.</summary>
    public IEnumerable<byte[]> Of(ServerOp op) => Received.Where(m => m.Length > 0 && m[0] == (byte)op);
    /// <summary>
    /// Stays 0 until a Joined message has been polled, which tests use to wait for the join.
    /// </summary>
    public int Actor { get; private set; }

    public void Poll()
    {
        manager.PollEvents();
        // Received is never emptied, so each poll reads the Joined messages again and the latest
        // one decides the number.
        foreach (var m in Of(ServerOp.Joined))
        {
            var r = new WireReader(m.AsSpan(1));
            Actor = RoomSnapshot.Read(ref r).LocalActor;
        }
    }

    public void Send(ReadOnlySpan<byte> message, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        peer.Send(message, Channels.Reliable, method);
        // Wakes the transport's thread so the message need not wait for its next update.
        manager.TriggerUpdate();
    }

    public void Send(ClientOp op, Action<WireWriter> payload)
    {
        var w = new WireWriter();
        w.Byte((byte)op);
        payload(w);
        Send(w.Span);
    }

    /// <summary>Goes silent without a goodbye, as a crashed client would.</summary>
    public void Vanish() => manager.Stop(sendDisconnectMessages: false);

    public void Dispose() => manager.Stop();
}
