using Gravelmortis.Protocol;
using LiteNetLib;

namespace Gravelmortis.Server;

/// <summary>
/// Sends to connections and counts what leaves; the server flushes the transport once per pass.
/// A message the transport will not take is dropped and counted: one failed send never stops the
/// server's loop, and the log gets one line per kind of failure, not one per pass.
/// </summary>
internal sealed class Outbox(Action<string> log)
{
    readonly HashSet<string> failuresLogged = new();
    public long MessagesOut;
    public long Failed;
    public bool Pending;

    public void Send(Connection to, WireWriter message) => Send(to, message.Span, Channels.Reliable, DeliveryMethod.ReliableOrdered);

    public void Send(Connection to, ReadOnlySpan<byte> message, byte channel, DeliveryMethod method)
    {
        if (to.Peer.ConnectionState != ConnectionState.Connected) return;
        if (message.Length > WireLimits.MaxServerMessageBytes)
        {
            Fail(Kind(message), "message of " + message.Length + " bytes is over the limit of " + WireLimits.MaxServerMessageBytes);
            return;
        }
        try
        {
            to.Peer.Send(message, channel, method);
        }
        catch (Exception e) when (e is TooBigPacketException or InvalidOperationException or ArgumentException)
        {
            Fail(Kind(message), e.Message);
            return;
        }
        MessagesOut++;
        Pending = true;
    }

    static string Kind(ReadOnlySpan<byte> message) => message.Length > 0 ? ((ServerOp)message[0]).ToString() : "empty";

    void Fail(string kind, string why)
    {
        Failed++;
        if (failuresLogged.Add(kind)) log("cannot send a " + kind + " message: " + why + " (dropped; further failures of this kind are only counted)");
    }
}
