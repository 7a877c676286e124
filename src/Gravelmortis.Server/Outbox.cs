using Gravelmortis.Protocol;
using LiteNetLib;

namespace Gravelmortis.Server;

/// <summary>Sends to connections and counts what leaves; the server flushes the transport once per pass.</summary>
internal sealed class Outbox
{
    public long MessagesOut;
    public bool Pending;

    public void Send(Connection to, WireWriter message) => Send(to, message.Span, Channels.Reliable, DeliveryMethod.ReliableOrdered);

    public void Send(Connection to, ReadOnlySpan<byte> message, byte channel, DeliveryMethod method)
    {
        if (to.Peer.ConnectionState != ConnectionState.Connected) return;
        to.Peer.Send(message, channel, method);
        MessagesOut++;
        Pending = true;
    }
}
