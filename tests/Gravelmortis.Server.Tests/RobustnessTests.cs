/*
 * Feeds a running server broken and excessive traffic, then checks that its counters rise and that
 * well-behaved clients are still served. A raw client sends bytes the normal client would not
 * produce, while ordinary clients in the same room show whether work still gets through. Results
 * arrive asynchronously, so the tests poll with `net.Until` before they assert.
 */
using System.Net;
using System.Net.Sockets;
using Gravelmortis.Platform.Net;
using Gravelmortis.Protocol;

namespace Gravelmortis.Server.Tests;

public sealed class RobustnessTests : IDisposable
{
    readonly NetFixture net = new();

    public void Dispose() => net.Dispose();

    [Fact]
    public void Random_and_truncated_messages_are_counted_and_a_room_goes_on_meanwhile()
    {
        var a = net.Client(nick: "a");
        var b = net.Client(nick: "b");
        net.Meet("room", a, b);
        var raw = net.Raw();
        raw.Send(ClientOp.JoinRoom, w => new JoinRequest("room", "fuzz", new PropertyTable()).Write(w));
        net.Until(() => a.CurrentRoom!.PlayerCount == 3, "the fuzzer joins");

        // A well-formed RPC serves as the template: cutting it short gives messages that start
        // correctly and end too early.
        var valid = new WireWriter();
        valid.Byte((byte)ClientOp.Rpc);
        new RpcCall(1, RpcTarget.AllBuffered, "RPC_Mark", [1, "text", new[] { 1f, 2f }]).Write(valid);
        // The fixed seed repeats the same junk on each run.
        var random = new Random(7);
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        for (var round = 0; round < 20; round++)
        {
            // Twenty rounds of 50 passes send 1,000 random messages, 1,000 truncated ones and
            // 1,000 stray datagrams. `Next` excludes its upper bound, so a slice lacks at least
            // one byte.
            for (var i = 0; i < 50; i++)
            {
                var junk = new byte[random.Next(1, 64)];
                random.NextBytes(junk);
                raw.Send(junk);
                raw.Send(valid.Span[..random.Next(1, valid.Length)]);
                udp.Send(junk, junk.Length, new IPEndPoint(IPAddress.Loopback, net.Server.Port));
            }
            raw.Send(new byte[WireLimits.MaxClientMessageBytes + 1]);
            // The round number must travel from a to b before the next burst starts, which proves
            // the room works during the junk and not just after it.
            a.CurrentRoom!.SetCustomProperties(new PropertyTable { ["round"] = round });
            net.Until(() => b.CurrentRoom!.CustomProperties.GetValueOrDefault("round") is int r && r == round, "round " + round + " at b");
        }

        net.Until(() => net.Server.Stats.Malformed + net.Server.Stats.Dropped > 1900, "the server to count the junk: " + net.Server.Stats);
        Assert.True(net.Server.Stats.Malformed > 100, "malformed messages counted: " + net.Server.Stats);
        Assert.True(net.Server.Stats.Dropped >= 20, "oversized messages dropped: " + net.Server.Stats);
        var late = net.Client(nick: "late");
        late.JoinRoom("room");
        net.Until(() => late.InRoom, "a new client still joins");
        Assert.Equal(19, late.CurrentRoom!.CustomProperties["round"]);
    }

    [Fact]
    public void A_connection_that_floods_is_throttled()
    {
        var raw = net.Raw();
        var ping = new WireWriter();
        ping.Byte((byte)ClientOp.Ping);
        ping.Double(0);
        // Unreliable, so the flood is not paced by the reliable channel's window: on a loaded machine the
        // acknowledgements come slowly enough to keep a reliable flood under the limit.
        for (var i = 0; i < 10_000; i++) raw.Send(ping.Span, LiteNetLib.DeliveryMethod.Unreliable);
        net.Until(() => net.Server.Stats.Dropped > 1000, "the flood to be throttled");
        // The throttle must hit only the flooding connection, so a newcomer still gets in.
        var fine = net.Client(nick: "fine");
        Assert.True(fine.IsConnected);
    }
}
