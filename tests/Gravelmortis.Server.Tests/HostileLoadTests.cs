/*
 * Drives a room server over loopback with tight limits and checks that the excess is refused,
 * answered or logged while other clients are still served. Where limits could overlap, a test
 * lowers the one it studies and raises its neighbours, so that no other rule does the refusing.
 * NetSession clients play ordinary members, raw clients send bare protocol messages, and net.Until
 * pumps them until the expected answer shows. PushBuffered and Replayed fill a replay log and
 * count what it kept. The second class checks how repeated log lines are held down.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Protocol;

namespace Gravelmortis.Server.Tests;

/// <summary>What one member or one address can do to a server and its rooms, and what it cannot.</summary>
public sealed class HostileLoadTests
{
    static InstantiateCall Box(int viewId, bool roomObject = false) => new(viewId, 1, TestBodies.Box, Vector3.Zero, Quaternion.Identity, 0, roomObject, []);

    public HostileLoadTests() => TestBodies.Register();

    /// <summary>Fills a room's replay log with buffered RPCs of 8 KB each (8,030 bytes as the server keeps them).</summary>
    static void PushBuffered(NetFixture net, NetSession sender, int count)
    {
        // The id is read before it is reserved, because NextViewId names the first free one. Each
        // call therefore makes a new box, and a sender can push more than once in a test.
        var id = sender.NextViewId;
        sender.ReserveViewIds(1);
        sender.SendInstantiate(Box(id));
        // Two strings of 4,000 characters make up nearly all of the 8,030 bytes that one RPC costs
        // the log.
        var payload = new string('x', 4000);
        for (var i = 0; i < count; i++) sender.SendRpc(new RpcCall(id, RpcTarget.AllBuffered, "RPC_Mark", [i, payload, payload]));
        // On return the server has handled the whole batch, so the caller can count or check
        // refusals at once.
        RoundTrip(net, sender);
    }

    /// <summary>Waits for an answer from the server: what the client sent before has been handled, and what the server sent it before has arrived.</summary>
    static void RoundTrip(NetFixture net, NetSession client)
    {
        var answered = false;
        void Answer(ServerStats _) => answered = true;
        client.StatsReceived += Answer;
        client.RequestServerStats();
        net.Until(() => answered, client.NickName + "'s round trip");
        // The handler is taken off again so that answers to later requests do not reach this
        // call's finished closure.
        client.StatsReceived -= Answer;
    }

    /// <summary>How many buffered RPCs a client joining now is replayed.</summary>
    static int Replayed(NetFixture net, string room, string nick)
    {
        var late = net.Client(nick: nick);
        var rpcs = 0;
        // Subscribed before the join, because the replay arrives along with it and an RPC that
        // came earlier than the handler would go uncounted.
        late.RpcReceived += (_, _) => rpcs++;
        late.JoinRoom(room);
        net.Until(() => late.InRoom, nick + " joins " + room);
        // InRoom can turn true before the last replayed RPC is in; the round trip makes the count
        // final.
        RoundTrip(net, late);
        late.LeaveRoom();
        net.Until(() => !late.InRoom, nick + " leaves");
        return rpcs;
    }

    [Fact]
    public void Replay_logs_are_capped_by_bytes_per_room_and_per_server_and_a_closed_room_gives_its_bytes_back()
    {
        // A room keeps 10 such RPCs, the server 15 and a half.
        using var net = new NetFixture(configure: o => o with { MaxReplayBytesPerRoom = 85_000, MaxReplayBytes = 125_000, MaxMessagesPerSecond = 100_000, MaxBytesPerSecond = 100_000_000 });
        var a = net.Client(nick: "a");
        var b = net.Client(nick: "b");
        net.Meet("first", a);
        PushBuffered(net, a, 40);
        // Ten RPCs take 80,300 of the room's 85,000 bytes; an eleventh would need 88,330.
        Assert.Equal(10, Replayed(net, "first", "late1"));

        b.CreateRoom("second", new RoomOptions { MaxPlayers = 8 });
        net.Until(() => b.InRoom, "b creates the second room");
        var droppedBefore = net.Server.Stats.Dropped;
        PushBuffered(net, b, 40);
        // The first room still holds 80,300 of the server's 125,000 bytes, which leaves 44,700.
        // Five more RPCs take 40,150 and a sixth does not fit, although this room is far below its
        // own cap.
        Assert.Equal(5, Replayed(net, "second", "late2"));
        // Of b's 40 RPCs 5 were kept, so 35 must be counted as dropped. The comparison is with the
        // count before the push because the first room's refusals are in the same total.
        net.Until(() => net.Server.Stats.Dropped >= droppedBefore + 35, "the refused RPCs counted: " + net.Server.Stats);
        // 35 refusals in the second room leave one line in the log, not 35.
        Assert.Single(net.ServerLog, l => l.Contains("room second: replay log full"));

        a.LeaveRoom();
        net.Until(() => net.Server.Stats.Rooms == 1, "the first room closes");
        PushBuffered(net, b, 20);
        // With the first room's bytes returned, the room's own cap decides again: the 5 RPCs kept
        // earlier plus 5 of these 20 make 10.
        Assert.Equal(10, Replayed(net, "second", "late3"));
    }

    [Theory]
    [InlineData("room")]
    [InlineData("player")]
    public void Large_property_sets_are_refused_past_the_cap_and_a_joiner_always_gets_an_answer(string table)
    {
        using var net = new NetFixture();
        using var log = Log.Capture();
        var writer = net.Client(nick: "writer");
        net.Meet("room", writer);
        var refusals = new List<string>();
        writer.Refused += refusals.Add;
        // Each set holds three values of 4,000 characters under keys that no other set uses, such
        // as k0_0 to k0_2. Six refusals for six sets mean that even the first, with its 12,000
        // characters, is over the cap by itself.
        for (var set = 0; set < 6; set++)
        {
            var changes = new PropertyTable();
            for (var k = 0; k < 3; k++) changes["k" + set + "_" + k] = new string('p', 4000);
            if (table == "room") writer.CurrentRoom!.SetCustomProperties(changes);
            else writer.LocalPlayer.SetCustomProperties(changes);
            writer.Service();
        }
        net.Until(() => refusals.Count == 6, "the server to refuse every set over the cap");
        Assert.All(refusals, r => Assert.Contains(table + " properties full", r));

        var joiner = net.Client(nick: "joiner");
        string? failed = null;
        joiner.JoinRoomFailed += reason => failed = reason;
        joiner.JoinRoom("room");
        // Waits for either outcome, so a refused join fails at the assertion below with its reason
        // and not by a timeout.
        net.Until(() => joiner.InRoom || failed != null, "an answer to the join");
        Assert.True(joiner.InRoom, "join failed: " + failed);
        net.Until(() => writer.CurrentRoom!.PlayerCount == 2, "the writer sees the joiner");
    }

    [Fact]
    public void A_joiner_whose_own_properties_are_too_large_is_told_and_is_no_member()
    {
        using var net = new NetFixture();
        var host = net.Client(nick: "host");
        net.Meet("room", host);
        var raw = net.Raw();
        var big = new PropertyTable { ["a"] = new string('p', 1500), ["b"] = new string('q', 1500) };
        // The request is written straight to the transport, so the server itself has to judge the
        // 3,000 characters of properties.
        raw.Send(ClientOp.JoinRoom, w => new JoinRequest("room", "big", big).Write(w));
        net.Until(() => raw.Of(ServerOp.JoinFailed).Any(), "the refusal");
        Assert.Equal(1, host.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void Actor_numbers_of_players_who_left_are_given_again_unless_their_block_holds_a_room_object()
    {
        // The other client joins four times in quick succession, so the join rate is raised out of
        // the way.
        using var net = new NetFixture(configure: o => o with { MaxJoinsPerSecond = 1000 });
        var master = net.Client(nick: "master");
        var other = net.Client(nick: "other");
        net.Meet("room", master, other);
        Assert.Equal(2, other.LocalPlayer.ActorNumber);
        for (var i = 0; i < 3; i++)
        {
            other.LeaveRoom();
            // The client must be connected and ready again, not merely out of the room, before it
            // can ask to join once more.
            net.Until(() => master.CurrentRoom!.PlayerCount == 1 && other.IsConnectedAndReady && !other.InRoom, "other leaves");
            other.JoinRoom("room");
            net.Until(() => other.InRoom, "other joins again");
            // Actor 1 is still held by the master, so 2 is the lowest number free after each
            // leave.
            Assert.Equal(2, other.LocalPlayer.ActorNumber);
        }

        // A room object made by the master outlives it; its view-id block is not handed out while it lives.
        var objects = 0;
        other.InstantiateReceived += (_, _) => objects++;
        var roomObject = master.NextViewId;
        master.ReserveViewIds(1);
        master.SendInstantiate(Box(roomObject, roomObject: true));
        net.Until(() => objects == 1, "the room object at the other client");
        master.LeaveRoom();
        net.Until(() => other.IsMasterClient, "other becomes master");
        var third = net.Client(nick: "third");
        third.JoinRoom("room");
        net.Until(() => third.InRoom, "third joins");
        // Number 1 lost its player, but the room object still uses a view id from that block, and
        // 2 belongs to the other client. Handing out 1 again could give a new object the id of the
        // living one.
        Assert.Equal(3, third.LocalPlayer.ActorNumber);
    }

    [Fact]
    public void A_join_and_leave_storm_is_throttled_and_every_refused_join_is_answered()
    {
        using var net = new NetFixture(configure: o => o with { MaxJoinsPerSecond = 2 });
        var host = net.Client(nick: "host");
        net.Meet("room", host);
        var storm = net.Raw();
        for (var i = 0; i < 40; i++)
        {
            storm.Send(ClientOp.JoinRoom, w => new JoinRequest("room", "storm", new PropertyTable()).Write(w));
            // The leave after each join means that a join which got in does not leave the client a
            // member when the next request is handled.
            storm.Send(ClientOp.LeaveRoom, _ => { });
        }
        net.Until(() => storm.Of(ServerOp.Joined).Count() + storm.Of(ServerOp.JoinFailed).Count() == 40, "an answer to every join");
        // Four is twice the rate of 2 per second; the margin up to 8 allows for joins let in while
        // the storm is still being worked through.
        Assert.InRange(storm.Of(ServerOp.Joined).Count(), 4, 8);
        Assert.Contains(storm.Of(ServerOp.JoinFailed), m => ReasonOf(m).Contains("wait a moment"));

        var honest = net.Client(nick: "honest");
        honest.JoinRoom("room");
        net.Until(() => honest.InRoom, "an honest joiner gets in");
    }

    static string ReasonOf(byte[] message)
    {
        // Byte 0 is the operation, and the reason string follows it.
        var r = new WireReader(message.AsSpan(1));
        return r.String();
    }

    [Fact]
    public void While_a_member_cannot_keep_up_the_room_refuses_new_rpcs_instead_of_queueing_without_end()
    {
        // The message and byte rates are raised so that only the member's backlog can hold the
        // pusher up, and the 60 s timeout keeps the server from dropping the silent member before
        // its queue has filled.
        using var net = new NetFixture(disconnectTimeoutMs: 60_000, configure: o => o with { MaxQueuedPackets = 64, MaxMessagesPerSecond = 100_000, MaxBytesPerSecond = 100_000_000 });
        var pusher = net.Client(nick: "pusher");
        net.Meet("room", pusher);
        var silent = net.Raw();
        silent.Send(ClientOp.JoinRoom, w => new JoinRequest("room", "silent", new PropertyTable()).Write(w));
        net.Until(() => silent.Actor != 0 && pusher.CurrentRoom!.PlayerCount == 2, "the silent member joins");
        // It stops taking anything in, but the server does not know yet that it is gone.
        silent.Vanish();
        var refusals = new List<string>();
        // Attached before the push, since the refusals arrive while PushBuffered is still pumping.
        // Its closing round trip has brought them in by the time they are checked.
        pusher.Refused += refusals.Add;

        PushBuffered(net, pusher, 40);

        Assert.Contains(refusals, r => r.Contains("slow down"));
        Assert.Contains(net.ServerLog, l => l.Contains("room room: actor " + silent.Actor + " is behind"));
    }

    [Fact]
    public void One_address_cannot_take_every_connection_and_the_cap_is_never_overshot()
    {
        using var net = new NetFixture(configure: o => o with { MaxConnections = 6, MaxConnectionsPerAddress = 3, MaxConnectionAttemptsPerAddress = 100 });
        // ToList runs the query once; left lazy, each pass over it below would open five more
        // clients. The attempt limit of 100 leaves the cap of 3 held connections to refuse two of
        // these five.
        var greedy = Enumerable.Range(0, 5).Select(_ => net.RawUnconnected("127.0.0.1")).ToList();
        net.Until(() => greedy.All(c => c.Connected || c.Refused), "every greedy client answered");
        Assert.Equal(3, greedy.Count(c => c.Connected));

        // Many addresses at once: the cap holds even when their requests arrive in one burst.
        var crowd = Enumerable.Range(0, 8).Select(i => net.RawUnconnected("127.0.0." + (10 + i))).ToList();
        net.Until(() => crowd.All(c => c.Connected || c.Refused), "every client of the crowd answered");
        Assert.Equal(3, crowd.Count(c => c.Connected));
        net.Until(() => net.Server.Stats.Connections == 6, "the server's count: " + net.Server.Stats);
        Assert.Contains(net.ServerLog, l => l.Contains("refused: this address holds 3 connections already"));
    }

    [Fact]
    public void Connection_attempts_from_one_address_are_rate_limited()
    {
        using var net = new NetFixture(configure: o => o with { MaxConnectionAttemptsPerAddress = 2, MaxConnectionsPerAddress = 100 });
        var asked = Stopwatch.StartNew();
        var burst = Enumerable.Range(0, 10).Select(_ => net.RawUnconnected("127.0.0.3")).ToList();
        net.Until(() => burst.All(c => c.Connected || c.Refused), "every attempt answered");
        // Twice the rate gets in at once. Answered late (a starved core), the refused clients ask again
        // and get in as the bucket refills: never more than the rate allows over the time it took.
        var allowed = 4 + (int)Math.Ceiling(2 * asked.Elapsed.TotalSeconds);
        // If the answers took 0.1 s, allowed is 4 + 1 = 5; after 1.2 s it is 4 + 3 = 7. The
        // ceiling of 9 demands at least one refusal among the ten, however long it took.
        Assert.InRange(burst.Count(c => c.Connected), 4, Math.Min(allowed, 9));
        Assert.Contains(net.ServerLog, l => l.Contains("refused: too many connection attempts from this address"));
        // A fresh address gets in although the other has used up its attempts, so the count is
        // kept per address.
        var elsewhere = net.RawUnconnected("127.0.0.4");
        net.Until(() => elsewhere.Connected, "another address still connects");
    }

    [Fact]
    public void A_server_bound_to_an_ipv4_address_does_not_listen_on_ipv6()
    {
        using var net = new NetFixture();
        // DualMode is off so that the probe claims the IPv6 port alone; a dual-mode socket would
        // also want the IPv4 port, which the server holds.
        using var probe = new Socket(AddressFamily.InterNetworkV6, SocketType.Dgram, ProtocolType.Udp) { DualMode = false };
        // Succeeds only while nothing else holds [::] on that port.
        probe.Bind(new IPEndPoint(IPAddress.IPv6Any, net.Server.Port));
        Assert.Contains(net.ServerLog, l => l == "room server listening on 127.0.0.1:" + net.Server.Port);
    }

    [Fact]
    public void A_server_told_both_addresses_says_so_and_takes_ipv6_clients()
    {
        using var net = new NetFixture(configure: o => o with { BindAddress = "0.0.0.0", BindAddressV6 = "::" });
        Assert.Contains(net.ServerLog, l => l == "room server listening on 0.0.0.0:" + net.Server.Port + " and [::]:" + net.Server.Port);
        var v6 = new NetSession { NickName = "six" };
        try
        {
            v6.Connect("::1", net.Server.Port, NetFixture.Version);
            net.Until(() => { v6.Service(); return v6.State == ClientState.ConnectedToMaster; }, "a client on ::1 connects");
        }
        finally
        {
            v6.Dispose();
        }
    }
}

/// <summary>
/// Checks that a flood of similar events costs the log few lines, first with junk sent to a running
/// server, then on RepeatFilter alone with times supplied by the test.
/// </summary>
public sealed class ServerLogTests
{
    [Fact]
    public void Junk_datagrams_cost_the_log_a_line_per_interval_not_a_line_each()
    {
        using var net = new NetFixture();
        var console = new StringWriter();
        var (stdout, stderr) = (Console.Out, Console.Error);
        // Console output is state of the whole process, so both writers are saved first and put
        // back in the finally block even when an assertion fails.
        Console.SetOut(console);
        Console.SetError(console);
        try
        {
            // A fixed seed repeats the same junk on each run. Lengths go from 1 to 199 bytes, as
            // the upper bound of Next is exclusive.
            var random = new Random(3);
            using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            var target = new IPEndPoint(IPAddress.Loopback, net.Server.Port);
            for (var i = 0; i < 20_000; i++)
            {
                var junk = new byte[random.Next(1, 200)];
                random.NextBytes(junk);
                udp.Send(junk, junk.Length, target);
            }
            // Client returns only once the server has accepted the connection, which shows that it
            // still serves after the flood.
            var client = net.Client(nick: "after the junk");
            Assert.True(client.IsConnected);
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        Assert.Equal("", console.ToString());
        Assert.Single(net.ServerLog, l => l.StartsWith("transport error: [NM] DataReceived: bad!", StringComparison.Ordinal));
    }

    [Fact]
    public void A_repeated_line_is_written_once_per_interval_with_the_count_of_the_rest()
    {
        var lines = new List<string>();
        var filter = new RepeatFilter(lines.Add, intervalSeconds: 10);
        // The texts differ, so it is the key "full" that groups them. Only the first, at time 0,
        // is written; the other 999 are held back, up to 0.999 s.
        for (var i = 0; i < 1000; i++) filter.Write("full", "log full " + i, nowSeconds: i * 0.001);
        filter.Write("other", "another kind", 0.5);
        Assert.Equal(["log full 0", "another kind"], lines);
        // At 5 s the interval of 10 s that began at 0 is still open, so nothing is added.
        filter.Flush(5);
        Assert.Equal(2, lines.Count);
        filter.Flush(10);
        // The summary carries the latest text and counts the 999 lines held back. The key "other"
        // was written once and has nothing to sum up.
        Assert.Equal(["log full 0", "another kind", "log full 999 (and 999 more like it in the last 10 s)"], lines);
        // One second after the summary the line goes out at once, because the flush closed the old
        // interval.
        filter.Write("full", "log full again", 11);
        Assert.Equal("log full again", lines[^1]);
    }
}
