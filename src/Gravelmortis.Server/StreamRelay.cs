using Gravelmortis.Protocol;
using LiteNetLib;

namespace Gravelmortis.Server;

/// <summary>
/// Passes a client's stream batch on to the rest of its room without making anything of it: the entries
/// the sender controls are found in place in the message, packed into runs that fit a receiver's packet
/// (a single state too big for a packet goes reliably, fragmented), and each run is written once for
/// every receiver with the same packet size (on one network, all of them).
/// </summary>
internal sealed class StreamRelay
{
    const int Header = 1 + 4;

    readonly record struct Slice(int ViewId, int Offset, int Length)
    {
        public int Size => 4 + 2 + Length;
    }

    readonly List<Slice> allowed = new();
    readonly List<int> budgets = new();
    readonly WireWriter writer = new(2048);

    /// <summary>Relays the batch in <paramref name="payload"/>; returns how many entries were dropped (views the sender does not control).</summary>
    public int Relay(Room room, Connection sender, ReadOnlySpan<byte> payload, Outbox outbox)
    {
        allowed.Clear();
        var r = new WireReader(payload);
        var count = r.UShort();
        if (count > WireLimits.MaxArrayLength) throw new WireFormatException("stream batch of " + count + " views");
        for (var i = 0; i < count; i++)
        {
            var viewId = r.Int();
            var state = r.Blob();
            if (room.ControllerOf(viewId) == sender.Actor) allowed.Add(new Slice(viewId, payload.Length - r.Remaining - state.Length, state.Length));
        }
        r.End();
        if (allowed.Count == 0) return count;
        budgets.Clear();
        foreach (var m in room.Members)
        {
            if (m == sender) continue;
            var budget = Budget(m);
            if (budgets.Contains(budget)) continue;
            budgets.Add(budget);
            SendRuns(room, sender, payload, budget, outbox);
        }
        return count - allowed.Count;
    }

    /// <summary>The bytes of entries a stream packet to this member holds.</summary>
    static int Budget(Connection m) => m.Peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced) - Header - Channels.StreamPacketSlack;

    void SendRuns(Room room, Connection sender, ReadOnlySpan<byte> payload, int budget, Outbox outbox)
    {
        var start = 0;
        var size = StreamBatch.HeaderBytes;
        for (var i = 0; i < allowed.Count; i++)
        {
            if (i > start && size + allowed[i].Size > budget)
            {
                SendRun(room, sender, payload, start, i, budget, outbox);
                start = i;
                size = StreamBatch.HeaderBytes;
            }
            size += allowed[i].Size;
        }
        SendRun(room, sender, payload, start, allowed.Count, budget, outbox);
    }

    void SendRun(Room room, Connection sender, ReadOnlySpan<byte> payload, int from, int to, int budget, Outbox outbox)
    {
        writer.Reset();
        writer.Byte((byte)ServerOp.Stream);
        writer.Int(sender.Actor);
        writer.UShort((ushort)(to - from));
        for (var i = from; i < to; i++)
        {
            writer.Int(allowed[i].ViewId);
            writer.Blob(payload.Slice(allowed[i].Offset, allowed[i].Length));
        }
        var method = writer.Length - Header <= budget ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered;
        foreach (var m in room.Members)
            if (m != sender && Budget(m) == budget)
                outbox.Send(m, writer.Span, Channels.Streams, method);
    }
}
