using System.Diagnostics;
using Gravelmortis.Platform.Net;
using Gravelmortis.Protocol;
using Xunit;
using Xunit.Abstractions;

namespace Gravelmortis.Cluster.Tests;

/// <summary>The cluster as it runs for real: directory silos and room servers as processes of the game's executable, killed with -9.</summary>
public sealed class KilledProcessTests(ITestOutputHelper output) : IDisposable
{
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    static readonly TimeSpan WholeAgain = TimeSpan.FromSeconds(10);

    readonly RedisServer redis = new();
    readonly List<GameProcess> processes = new();
    readonly string data = Path.Combine(Path.GetTempPath(), "gm-cluster-" + Guid.NewGuid().ToString("N"));

    GameProcess Start(string name, params string[] args)
    {
        var p = new GameProcess(name, [.. args, "--cluster", "redis://" + redis.Address, "--data-dir", Path.Combine(data, name)]);
        processes.Add(p);
        return p;
    }

    [Fact]
    public void A_directory_silo_and_a_room_server_killed_mid_match_cost_only_that_servers_rooms()
    {
        try
        {
            KillMidMatch();
        }
        catch
        {
            // What the processes said is the first thing to read when this fails.
            foreach (var p in processes) output.WriteLine("--- " + p.Name + "\n" + string.Join("\n", p.Lines));
            throw;
        }
    }

    void KillMidMatch()
    {
        var silos = new[] { Start("silo-a", "directory"), Start("silo-b", "directory") };
        var ports = Enumerable.Range(0, 3).Select(_ => ClusterFixture.FreeUdpPort()).ToArray();
        GameProcess Serve(int i) => Start("server-" + i, "serve", "--bind", "127.0.0.1", "--port", ports[i].ToString());
        var servers = Enumerable.Range(0, 3).Select(Serve).ToArray();
        foreach (var s in silos) s.WaitFor("directory silo", StartTimeout);
        for (var i = 0; i < 3; i++)
            for (var attempt = 1; ; attempt++)
            {
                var deadline = DateTime.UtcNow + StartTimeout;
                while (!servers[i].Said("room server listening") && !servers[i].Exited && DateTime.UtcNow < deadline) Thread.Sleep(20);
                // Another process may take the free port before the server binds it: then another one.
                if (!servers[i].Exited || !servers[i].Said("cannot listen") || attempt == 5) break;
                ports[i] = ClusterFixture.FreeUdpPort();
                servers[i] = Serve(i);
            }
        foreach (var s in servers) s.WaitFor("room server listening", TimeSpan.Zero);

        using var clients = new TestClients();
        // A room on each server, its second player sent there from the next server.
        var hosts = new NetSession[3];
        var refused = new List<string>();
        var joiners = new NetSession[3];
        for (var i = 0; i < 3; i++)
        {
            hosts[i] = clients.Connect(ports[i], "host" + i);
            hosts[i].CreateRoomFailed += refused.Add;
            hosts[i].CreateRoom("room" + i, new RoomOptions { MaxPlayers = 8 });
        }
        clients.Until(() => refused.Count == 0 ? hosts.All(h => h.InRoom) : throw new Xunit.Sdk.XunitException("a create was refused: " + refused[0]), "a room on every server");
        for (var i = 0; i < 3; i++)
        {
            var (joiner, room) = (clients.Connect(ports[(i + 1) % 3], "joiner" + i), "room" + i);
            // The directory hears of a room with its server's next heartbeat: ask again until then.
            joiner.JoinRoomFailed += _ => joiner.JoinRoom(room);
            joiner.JoinRoom(room);
            joiners[i] = joiner;
        }
        clients.Until(() => hosts.All(h => h.InRoom && h.CurrentRoom!.PlayerCount == 2), "two players in every room");
        // A watcher in each live server's lobby: each sees the other's room only through the directory.
        var watchers = new[] { clients.Connect(ports[0], "watcher0"), clients.Connect(ports[1], "watcher1") };
        foreach (var w in watchers) w.JoinLobby();
        bool Listed(params string[] rooms) => watchers.All(w => w.RoomList.Select(r => r.Name).Order().SequenceEqual(rooms));
        clients.Until(() => Listed("room0", "room1", "room2"), "every room listed");

        var lost = new List<string>();
        foreach (var s in hosts.Take(2).Concat(joiners.Take(2))) s.Disconnected += reason => lost.Add(s.NickName + ": " + reason);
        var doomedLost = 0;
        hosts[2].Disconnected += _ => doomedLost++;
        joiners[2].Disconnected += _ => doomedLost++;

        // The silo that holds the directory grain goes, and with it the third server.
        var holder = silos.Single(s => s.Said("room directory of " + TestClients.Version + " is active on this silo"));
        var clock = Stopwatch.StartNew();
        holder.Kill();
        servers[2].Kill();
        clients.Until(() => Listed("room0", "room1"), "the directory whole again: the two live rooms and no other, seen from both live servers", WholeAgain);
        var whole = clock.Elapsed;
        output.WriteLine($"killed {holder.Name} and server-2; the room list was whole again after {whole.TotalSeconds:F1} s");

        // The directory answers again: a join by name through another server finds the room.
        // The directory lists room0 to server 1 again, so a join there by name must find it at the first try.
        var late = clients.Connect(ports[1], "late");
        string? refusal = null;
        late.JoinRoomFailed += reason => refusal = reason;
        late.JoinRoom("room0");
        clients.Until(() => late.InRoom || refusal != null, "a join through the directory after the kills");
        Assert.True(late.InRoom, "the join after the kills was refused: " + refusal);
        // The rooms of the live servers went on: their traffic still flows.
        hosts[0].CurrentRoom!.SetCustomProperties(new PropertyTable { ["round"] = 2 });
        hosts[1].CurrentRoom!.SetCustomProperties(new PropertyTable { ["round"] = 2 });
        clients.Until(() => joiners.Take(2).All(j => j.CurrentRoom!.CustomProperties.TryGetValue("round", out var r) && r is 2), "room properties reach the other players");
        clients.Until(() => doomedLost == 2, "the dead server's players lose their connection");
        Assert.Empty(lost);
        Assert.All(hosts.Take(2).Concat(joiners.Take(2)), s => Assert.True(s.InRoom));
        Assert.Equal(3, hosts[0].CurrentRoom!.PlayerCount);
    }

    public void Dispose()
    {
        foreach (var p in processes) p.Dispose();
        redis.Dispose();
        try { Directory.Delete(data, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}
