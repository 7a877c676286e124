/*
 * Checks room behaviour through clients on a live server: who can meet, how properties spread, who
 * becomes master, and when a player or room disappears. Calls return before the other clients have
 * seen their effect, so each step waits with `net.Until` for the state the next one needs. Raw
 * clients stand beside normal ones where a test must skip the client's own checks or drop off
 * silently. xUnit builds a new instance for each test, so rooms and players are not carried over
 * from one test to another.
 */
using Gravelmortis.Platform.Net;
using Gravelmortis.Protocol;

namespace Gravelmortis.Server.Tests;

public sealed class RoomTests : IDisposable
{
    /// <summary>
    /// The short timeout lets the test of a vanished client finish after about a second of silence.
    /// </summary>
    readonly NetFixture net = new(disconnectTimeoutMs: 1000);

    public void Dispose() => net.Dispose();

    [Fact]
    public void Clients_meet_only_with_the_same_game_version()
    {
        var a = net.Client(nick: "a");
        var stranger = net.Client("gravelmortis_other_1", "stranger");
        var friend = net.Client(nick: "friend");
        a.CreateRoom("room", new RoomOptions { MaxPlayers = 8 });
        net.Until(() => a.InRoom, "create");

        string? failure = null;
        stranger.JoinRoomFailed += reason => failure = reason;
        stranger.JoinRoom("room");
        // The room exists by now, so the join fails because the stranger's version differs. The
        // friend, with the same version as a, later finds and joins that very room.
        net.Until(() => failure != null, "the stranger's join to fail");
        stranger.JoinLobby();
        net.Until(() => stranger.InLobby, "the stranger in the lobby");
        Assert.Empty(stranger.RoomList);

        friend.JoinLobby();
        net.Until(() => friend.RoomList.Count == 1, "the friend sees the room");
        friend.JoinRandomRoom();
        net.Until(() => friend.InRoom && a.CurrentRoom!.PlayerCount == 2, "the friend joins");
    }

    [Fact]
    public void Properties_merge_and_reach_every_client()
    {
        var a = net.Client(nick: "a");
        var b = net.Client(nick: "b");
        net.Meet("room", a, b);

        a.CurrentRoom!.SetCustomProperties(new PropertyTable { ["mapName"] = "map1", ["sectorID"] = 2, ["roomCreateTstamp"] = 1.0, ["roomTstampValid"] = false });
        // This second write names one key only. The other three must survive it, which shows that
        // tables are merged and not replaced.
        a.CurrentRoom.SetCustomProperties(new PropertyTable { ["roomTstampValid"] = true });
        b.LocalPlayer.SetCustomProperties(new PropertyTable { ["teamID"] = -1, ["name"] = "b" });
        b.LocalPlayer.SetCustomProperties(new PropertyTable { ["teamID"] = 1 });

        // Waiting for true, not just for the key, matters: the first write already put false
        // there. `ContainsKey` goes first because the indexer throws on a missing key.
        net.Until(() => b.CurrentRoom!.CustomProperties.ContainsKey("roomTstampValid") && (bool)b.CurrentRoom.CustomProperties["roomTstampValid"], "room properties at b");
        Assert.Equal("map1", b.CurrentRoom!.CustomProperties["mapName"]);
        Assert.Equal(2, b.CurrentRoom.CustomProperties["sectorID"]);
        Assert.Equal(1.0, b.CurrentRoom.CustomProperties["roomCreateTstamp"]);

        // This is a's own view of player b, so the values read from it have crossed the server.
        var bAtA = a.CurrentRoom.GetPlayer(b.LocalPlayer.ActorNumber)!;
        net.Until(() => bAtA.CustomProperties.GetValueOrDefault("teamID") is 1, "player properties at a");
        Assert.Equal("b", bAtA.CustomProperties["name"]);
        Assert.False(bAtA.CustomProperties.ContainsKey("skin"));
    }

    /// <summary>
    /// An `int[]` is not an `object[]`, so `InlineData` passes it as one argument, not as two.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(new[] { 1, 2 })]
    [InlineData(null)]
    public void Properties_are_only_int_bool_double_or_string(object? value)
    {
        var a = net.Client(nick: "a");
        net.Meet("room", a);
        // Refusal is reported by the return value, at once and without an exception, and the bad
        // key must not stay in the local table either.
        Assert.False(a.CurrentRoom!.SetCustomProperties(new Dictionary<string, object> { ["bad"] = value! }));
        Assert.False(a.LocalPlayer.SetCustomProperties(new Dictionary<string, object> { ["bad"] = value! }));
        Assert.False(a.CurrentRoom.CustomProperties.ContainsKey("bad"));
    }

    [Fact]
    public void A_joiner_gets_the_properties_set_before_and_while_joining()
    {
        var a = net.Client(nick: "a");
        var b = net.Client(nick: "b");
        a.LocalPlayer.SetCustomProperties(new PropertyTable { ["skin"] = 3 });
        a.CreateRoom("room", new RoomOptions { MaxPlayers = 8, CustomRoomProperties = new PropertyTable { ["rate"] = 10 } });
        // Sent right after `CreateRoom`, before `InRoom` has been seen, so this write falls into
        // the middle of joining. "skin" was set before there was a room at all; both must reach b.
        a.LocalPlayer.SetCustomProperties(new PropertyTable { ["Ready"] = false });
        net.Until(() => a.InRoom, "create");
        b.JoinRoom("room");
        net.Until(() => b.InRoom, "join");
        var aAtB = b.CurrentRoom!.GetPlayer(a.LocalPlayer.ActorNumber)!;
        // Only "Ready" is waited for. "skin" and "rate" are then asserted directly, so they must
        // have arrived by this point.
        net.Until(() => aAtB.CustomProperties.ContainsKey("Ready"), "a's late property");
        Assert.Equal(3, aAtB.CustomProperties["skin"]);
        Assert.Equal(10, b.CurrentRoom.CustomProperties["rate"]);
    }

    [Fact]
    public void Only_the_master_client_writes_another_players_properties()
    {
        var master = net.Client(nick: "master");
        var other = net.Client(nick: "other");
        var raw = net.Raw();
        net.Meet("room", master, other);
        raw.Send(ClientOp.JoinRoom, w => new JoinRequest("room", "raw", new PropertyTable()).Write(w));
        // A nonzero `Actor` shows that the raw client has its own number, and the count shows that
        // the master has seen it join.
        net.Until(() => raw.Actor != 0 && master.CurrentRoom!.PlayerCount == 3, "raw joins");

        var masterAtOther = other.CurrentRoom!.GetPlayer(master.LocalPlayer.ActorNumber)!;
        // The normal client refuses by itself and returns false, so this call alone says nothing
        // about the server.
        Assert.False(masterAtOther.SetCustomProperties(new PropertyTable { ["teamID"] = 1 }));
        // The server enforces it for a client that does not check itself.
        raw.Send(ClientOp.SetPlayerProperties, w => { w.Int(master.LocalPlayer.ActorNumber); new PropertyTable { ["teamID"] = 1 }.Write(w); });

        var otherAtMaster = master.CurrentRoom!.GetPlayer(other.LocalPlayer.ActorNumber)!;
        Assert.True(otherAtMaster.SetCustomProperties(new PropertyTable { ["teamID"] = 0 }));
        net.Until(() => other.LocalPlayer.CustomProperties.GetValueOrDefault("teamID") is 0, "the master's write reaches its player");
        // The checks below assert that something did not happen, so pending traffic is given time
        // to arrive first. Without this they could pass before a forbidden write showed up.
        net.Settle(raw);
        net.Settle(master, other);
        Assert.False(master.LocalPlayer.CustomProperties.ContainsKey("teamID"));
        Assert.False(masterAtOther.CustomProperties.ContainsKey("teamID"));
        // The first byte of a server message is its operation code.
        Assert.Contains(raw.Received, m => m[0] == (byte)ServerOp.Rejected);
    }

    [Fact]
    public void The_longest_present_player_takes_over_when_the_master_leaves()
    {
        var a = net.Client(nick: "a");
        var b = net.Client(nick: "b");
        var c = net.Client(nick: "c");
        net.Meet("room", a, b, c);
        Assert.True(a.IsMasterClient);
        // Lists, not flags, so that a second or wrong announcement would show in the comparison.
        var toldB = new List<int>();
        var toldC = new List<int>();
        b.MasterClientSwitched += p => toldB.Add(p.ActorNumber);
        c.MasterClientSwitched += p => toldC.Add(p.ActorNumber);

        // `Meet` was given a, b, c in that order, so with a gone, b has been present longest and
        // both remaining clients must name b.
        a.LeaveRoom();
        net.Until(() => toldB.Count == 1 && toldC.Count == 1, "both told");
        Assert.Equal([b.LocalPlayer.ActorNumber], toldB);
        Assert.Equal([b.LocalPlayer.ActorNumber], toldC);
        Assert.True(b.IsMasterClient);
        Assert.False(c.IsMasterClient);
        net.Until(() => c.CurrentRoom!.PlayerCount == 2, "the leaver gone at c");
    }

    [Fact]
    public void A_client_that_vanishes_without_a_goodbye_is_removed()
    {
        var a = net.Client(nick: "a");
        var raw = net.Raw();
        net.Meet("room", a);
        raw.Send(ClientOp.JoinRoom, w => new JoinRequest("room", "raw", new PropertyTable()).Write(w));
        net.Until(() => a.CurrentRoom!.PlayerCount == 2, "raw joins");
        NetPlayer? left = null;
        a.PlayerLeftRoom += p => left = p;

        // No leave message is sent, so the server can notice only by the connection timing out.
        // The log check below confirms that this was the route.
        raw.Vanish();
        net.Until(() => left != null, "the vanished client to be removed");
        Assert.Equal(1, a.CurrentRoom!.PlayerCount);
        Assert.Contains(net.ServerLog, line => line.Contains("disconnected (Timeout)"));
    }

    [Fact]
    public void Closed_or_full_rooms_refuse_joiners_and_leave_the_list()
    {
        var a = net.Client(nick: "a");
        var b = net.Client(nick: "b");
        var c = net.Client(nick: "c");
        // "secret" is a room property but is not named in `CustomRoomPropertiesForLobby`, so the
        // lobby listing must omit it.
        a.CreateRoom("small", new RoomOptions { MaxPlayers = 2, CustomRoomProperties = new PropertyTable { ["mapName"] = "map1", ["secret"] = 1 }, CustomRoomPropertiesForLobby = ["mapName"] });
        net.Until(() => a.InRoom, "create");
        c.JoinLobby();
        net.Until(() => c.RoomList.Count == 1, "listed");
        Assert.Equal("map1", c.RoomList[0].CustomProperties["mapName"]);
        Assert.False(c.RoomList[0].CustomProperties.ContainsKey("secret"));

        b.JoinRoom("small");
        net.Until(() => b.InRoom, "b joins");
        string? full = null;
        // With a and b inside, the limit of 2 is reached and c would be the third. The reason text
        // is checked too, so a refusal for another cause does not pass.
        c.JoinRoomFailed += reason => full = reason;
        c.JoinRoom("small");
        net.Until(() => full != null, "full room refuses");
        Assert.Contains("full", full);

        // Setting the property on a's room object must reach both the lobby list at c and the room
        // state at b.
        a.CurrentRoom!.IsOpen = false;
        net.Until(() => c.RoomList.Count == 0, "closed room leaves the list");
        net.Until(() => !b.CurrentRoom!.IsOpen, "the other player sees the room closed");
    }
}
