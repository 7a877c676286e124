/*
 * Checks, on a cluster of two or three room servers, that clients of different servers share one
 * view of the rooms: matching, unique names, listing, and recovery after a server or the silo is
 * lost. Each test builds its own ClusterFixture, connects clients by server index and waits with
 * Until, since news of a room takes time to reach the other servers. Where a client must end up on
 * another server, LastRedirect shows which address it was sent to.
 */
using Gravelmortis.Platform.Net;
using Xunit;

namespace Gravelmortis.Cluster.Tests;

public sealed class RoomDirectoryTests
{
    [Fact]
    public void Quick_matches_from_clients_of_different_servers_land_in_one_room()
    {
        using var cluster = new ClusterFixture(servers: 3);
        var host = cluster.Client(0, "host");
        host.CreateRoom("street", new RoomOptions { MaxPlayers = 8 });
        cluster.Until(() => host.InRoom, "the host's room");

        var second = cluster.Client(1, "second");
        var third = cluster.Client(2, "third");
        // The directory hears of the room with the next heartbeat; until then a random join finds nothing.
        cluster.Until(() =>
        {
            // The condition itself does the retrying: on each poll, a client that is outside a
            // room and back in ConnectedToMaster asks again, while one in any other state is left
            // alone.
            foreach (var s in new[] { second, third })
                if (!s.InRoom && s.State == ClientState.ConnectedToMaster) s.JoinRandomRoom();
            return second.InRoom && third.InRoom;
        }, "both joiners in a room");
        Assert.Equal("street", second.CurrentRoom!.Name);
        Assert.Equal("street", third.CurrentRoom!.Name);
        cluster.Until(() => host.CurrentRoom!.PlayerCount == 3, "the host sees three players");
        // The second client connected to server 1 but the room lives on server 0, so the match
        // must have sent it to that server's port.
        Assert.Equal("127.0.0.1:" + cluster.Nodes[0].Server.Port, second.LastRedirect);
    }

    [Fact]
    public void A_room_name_is_unique_across_servers_and_listed_on_every_one()
    {
        using var cluster = new ClusterFixture(servers: 2);
        var first = cluster.Client(0, "first");
        first.CreateRoom("yard", new RoomOptions { MaxPlayers = 8 });
        cluster.Until(() => first.InRoom, "the first room");

        // The rival asks server 1 for a name taken on server 0, so a refusal needs knowledge from
        // beyond its own server.
        var rival = cluster.Client(1, "rival");
        string? failure = null;
        rival.CreateRoomFailed += reason => failure = reason;
        rival.CreateRoom("yard", new RoomOptions { MaxPlayers = 8 });
        // The reason stays null until the failure callback runs, which makes it the signal to wait
        // for.
        cluster.Until(() => failure != null, "the second create is refused");
        Assert.Contains("exists already", failure);
        Assert.False(rival.InRoom);

        var watcher = cluster.Client(1, "watcher");
        watcher.JoinLobby();
        cluster.Until(() => watcher.RoomList.Any(r => r.Name == "yard"), "the other server lists the room");

        watcher.JoinRoom("yard");
        cluster.Until(() => watcher.InRoom, "join by name through the other server");
    }

    [Fact]
    public void A_dead_server_leaves_the_directory_and_the_rooms_of_the_others_go_on()
    {
        using var cluster = new ClusterFixture(servers: 2);
        var doomed = cluster.Client(0, "doomed");
        doomed.CreateRoom("gone-soon", new RoomOptions { MaxPlayers = 8 });
        var survivor = cluster.Client(1, "survivor");
        survivor.CreateRoom("lasting", new RoomOptions { MaxPlayers = 8 });
        cluster.Until(() => doomed.InRoom && survivor.InRoom, "both rooms");

        // The watcher sits on server 1, which stays up, and can learn of server 0's room only from
        // outside its own server.
        var watcher = cluster.Client(1, "watcher");
        watcher.JoinLobby();
        // The room must be seen in the list first; otherwise the later wait for its absence could
        // succeed before it was ever listed.
        cluster.Until(() => watcher.RoomList.Any(r => r.Name == "gone-soon"), "the doomed room is listed");

        // The clock starts before the kill, so the 10 seconds cover the kill as well as the wait
        // for the list to change.
        var started = DateTime.UtcNow;
        cluster.Kill(0);
        cluster.Until(() => watcher.RoomList.All(r => r.Name != "gone-soon"), "the dead server's room leaves the list");
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(10), "the directory is whole again within 10 s");
        Assert.True(survivor.InRoom);
        Assert.Equal("lasting", survivor.CurrentRoom!.Name);
    }

    [Fact]
    public void After_every_silo_went_the_servers_fill_a_new_one_and_join_through_it()
    {
        using var cluster = new ClusterFixture(servers: 2);
        var host = cluster.Client(0, "host");
        host.CreateRoom("kept", new RoomOptions { MaxPlayers = 8 });
        cluster.Until(() => host.InRoom, "the room");

        // The host stays connected to server 0 throughout, so its room outlives the silo and can
        // be published to the new one.
        cluster.ReplaceSilo();
        var late = cluster.Client(1, "late");
        // Until the servers have found the new silo and the room's server has published to it, the join finds nothing.
        late.JoinRoomFailed += _ => late.JoinRoom("kept");
        // This first request starts the chain; each failure then triggers the next from the
        // handler, until the join succeeds or the wait times out.
        late.JoinRoom("kept");
        cluster.Until(() => late.InRoom, "a join by name through the new silo");
        Assert.Equal("127.0.0.1:" + cluster.Nodes[0].Server.Port, late.LastRedirect);
        Assert.True(host.InRoom);
    }
}
