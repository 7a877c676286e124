using Gravelmortis.Platform.Net;
using Gravelmortis.Protocol;

namespace Gravelmortis.Server.Tests;

/// <summary>Messages bigger than one packet: a full room's state streams and a long room list.</summary>
public sealed class SizeLimitTests : IDisposable
{
    readonly NetFixture net = new();

    public void Dispose() => net.Dispose();

    [Theory]
    [InlineData(8, 40)]     // a small room: one packet
    [InlineData(220, 45)]   // seven bots and a horde: about ten packets per tick
    [InlineData(3, 3000)]   // one state bigger than a packet: sent whole, fragmented
    public void Every_state_of_a_send_tick_reaches_the_others(int views, int bytesPerView)
    {
        var master = net.Client(nick: "master");
        var other = net.Client(nick: "other");
        net.Meet("room", master, other);
        var received = new Dictionary<int, byte[]>();
        other.StreamReceived += (sender, entry) => received[entry.ViewId] = entry.State;

        var first = master.NextViewId;
        var entries = Enumerable.Range(0, views)
            .Select(i => new StreamEntry(first + i, Enumerable.Repeat((byte)i, bytesPerView).ToArray())).ToArray();
        Assert.True(master.SendStreams(entries));

        net.Until(() => received.Count == views, views + " streamed views at the other client");
        foreach (var e in entries) Assert.Equal(e.State, received[e.ViewId]);
    }

    [Fact]
    public void A_near_full_packet_of_states_does_not_push_out_a_smaller_one_queued_before_it()
    {
        // One player's pose, then the master's large states, relayed to the third in the same pass: the
        // transport sends a packet near its limit at once and the smaller one after it, which the third's
        // sequenced channel would drop as old.
        var master = net.Client(nick: "master");
        var player = net.Client(nick: "player");
        var third = net.Client(nick: "third");
        net.Meet("room", master, player, third);
        var poses = new HashSet<byte>();
        var bigOnes = new HashSet<(int, byte)>();
        third.StreamReceived += (sender, entry) =>
        {
            if (sender == player.LocalActor) poses.Add(entry.State[0]);
            else bigOnes.Add((entry.ViewId, entry.State[0]));
        };
        var pose = player.NextViewId;
        var first = master.NextViewId;
        const int ticks = 10, bigStates = 4;
        for (byte tick = 1; tick <= ticks; tick++)
        {
            player.SendStreams([new StreamEntry(pose, Enumerable.Repeat(tick, 40).ToArray())]);
            // Each alone fills a packet of the transport's first size (1,024 bytes) to within a few bytes.
            master.SendStreams(Enumerable.Range(0, bigStates).Select(i => new StreamEntry(first + i, Enumerable.Repeat(tick, 990).ToArray())).ToArray());
            player.Flush();
            master.Flush();
            var t = tick;
            net.Until(() => Enumerable.Range(0, bigStates).All(i => bigOnes.Contains((first + i, t))), "the master's states of tick " + tick);
            net.Settle(player, third);
        }
        Assert.Equal(Enumerable.Range(1, ticks).Select(t => (byte)t), poses.Order());
    }

    [Fact]
    public void A_room_list_longer_than_a_packet_arrives_whole_and_the_server_keeps_serving()
    {
        const int rooms = 400;
        var owners = Enumerable.Range(0, rooms).Select(i => net.Client(nick: "owner" + i)).ToList();
        for (var i = 0; i < rooms; i++)
            owners[i].CreateRoom(new string('r', 60) + i, new RoomOptions
            {
                MaxPlayers = 8,
                CustomRoomProperties = new PropertyTable { ["mapName"] = "map_survive", ["sectorID"] = 0, ["playerName"] = "Player's room" },
                CustomRoomPropertiesForLobby = ["mapName", "sectorID", "playerName"],
            });
        net.Until(() => owners.All(o => o.InRoom), "every room created");

        var looker = net.Client(nick: "looker");
        looker.JoinLobby();
        net.Until(() => looker.RoomList.Count == rooms, rooms + " rooms in the list");
        Assert.All(looker.RoomList, r => Assert.Equal("Player's room", r.CustomProperties["playerName"]));

        // The list changes and comes again; the server still answers other work.
        owners[0].LeaveRoom();
        net.Until(() => looker.RoomList.Count == rooms - 1, "the shorter list");
        var late = net.Client(nick: "late");
        late.JoinRoom(owners[1].CurrentRoom!.Name);
        net.Until(() => late.InRoom, "a join after the long lists");
        Assert.DoesNotContain(net.ServerLog, line => line.StartsWith("server loop error") || line.StartsWith("cannot send"));
    }
}
