/*
 * Plays a real online start with both clients in this process. World A creates the room and is its
 * master, world B joins from inside b.Enter(), and then both load the level. Until drives the two
 * worlds frame by frame while the room server answers over a local connection. What
 * NetSession.Current, PlayerSpawn.instance and the scene searches return depends on the world
 * entered at that moment, so each check must be made in the right one.
 */
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Tests.Content;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Protocol;
using Gravelmortis.Server;
using Xunit;

namespace Gravelmortis.Game.Tests.Match;

/// <summary>Two real game clients in one process, each in its own world, meeting in a room of a real room server.</summary>
public sealed class TwoClientsTests : GameTest
{
    const string Version = "gravelmortis_two_clients_test";
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    readonly RoomServer server = RoomServer.Start(new ServerOptions { Port = 0, LoadLogIntervalSeconds = 0, Log = _ => { } });
    /// <summary>
    /// Field initialisers run from top to bottom: the fresh scene has to exist before the current
    /// world is noted and the second one is created beside it.
    /// </summary>
    readonly HeadlessRunner run = LevelScene.Fresh();
    readonly GameWorld a = GameWorld.Current;
    readonly GameWorld b = GameWorld.CreateBeside();

    protected override void Cleanup()
    {
        // Each session is reached through its own world, so B's must be disconnected before b is
        // closed, and both before the server goes away.
        using (b.Enter()) NetSession.Current.Disconnect();
        NetSession.Current.Disconnect();
        b.Close();
        server.Dispose();
    }

    /// <summary>
    /// Works on the session and stored settings of whichever world is entered, so B's call has to
    /// be made inside b.Enter(). The player properties need the connection to the master, and are
    /// therefore set after the wait.
    /// </summary>
    void Connect(string nick, int team)
    {
        var session = NetSession.Current;
        session.NickName = nick;
        session.Connect("127.0.0.1", server.Port, Version);
        Until(() => session.State == ClientState.ConnectedToMaster, nick + " connects");
        PrefsStore.SetString("locationName", "map_tutor");
        PrefsStore.SetInt("locationNum", 0);
        session.LocalPlayer.SetCustomProperties(new Dictionary<string, object> { ["teamID"] = team, ["factionID"] = team, ["skin"] = 0, ["name"] = nick });
    }

    /// <summary>Runs a frame in each world until the condition (asked in the first world) holds; fails with the reason after the timeout.</summary>
    void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("timed out waiting for: " + what);
            // Called while b is already entered, as Connect does for B, both frames and the
            // condition belong to b, and the first world stands still until that wait ends.
            using (b.Enter()) run.Frame();
            run.Frame();
            // Gives the room server's threads time to answer instead of spinning through frames.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Lets a single condition ask about both worlds; the value is read before the using block
    /// leaves the world.
    /// </summary>
    static T InWorld<T>(GameWorld world, Func<T> read)
    {
        using (world.Enter()) return read();
    }

    [Fact]
    public void Each_client_is_served_by_the_host_and_sees_the_other_ones_soldier()
    {
        // No bots: the two players are what is under test.
        Templates.Register(PlayerSpawn.BotSpawnerTemplate, () =>
        {
            var obj = new SceneObject(PlayerSpawn.BotSpawnerTemplate);
            // The host still finds the components it expects on a bot spawner, but the disabled
            // ZSpawner produces no soldier, so the counts of two below hold.
            obj.AddComponent<NetView>();
            obj.AddComponent<ZSpawner>(z => { z.spawnHumanBot = true; z.Enabled = false; });
            return obj;
        });
        Connect("A", team: 0);
        NetSession.Current.CreateRoom("two-clients", new RoomOptions
        {
            MaxPlayers = 8,
            CustomRoomProperties = new PropertyTable { ["mapName"] = "map_tutor", ["sectorID"] = 0, ["teamsReady"] = true },
        });
        Until(() => NetSession.Current.InRoom, "A hosts the room");
        using (b.Enter())
        {
            Connect("B", team: 1);
            NetSession.Current.JoinRoom("two-clients");
        }
        // A must know of B before its level starts, or its host would count itself as the whole
        // room and give B's entry to a bot.
        Until(() => NetSession.Current.CurrentRoom!.PlayerCount == 2, "B is in A's room");

        run.LoadScene("map_tutor");
        using (b.Enter()) run.LoadScene("map_tutor");
        // While B has no host object yet, the comparison with null is false, so the wait simply
        // goes on.
        Until(() => PlayerSpawn.instance!.playerList.Any(p => p.pName == "B") && InWorld(b, () => PlayerSpawn.instance?.thisID >= 0),
            "the host serves both players");
        Until(() => SceneObject.FindObjectsOfType<ZPlayerInput>().Length == 2 && InWorld(b, () => SceneObject.FindObjectsOfType<ZPlayerInput>().Length == 2),
            "each world holds its own soldier and the other one's copy");

        Assert.True(NetSession.Current.IsMasterClient);
        // Two soldiers exist in each world, but only one may take local input; the other is the
        // copy of the remote player.
        Assert.Single(SceneObject.FindObjectsOfType<ZPlayerInput>(), i => i.isLocal);
        using (b.Enter())
        {
            Assert.False(NetSession.Current.IsMasterClient);
            Assert.Single(SceneObject.FindObjectsOfType<ZPlayerInput>(), i => i.isLocal);
            Assert.NotEqual(0, PlayerSpawn.instance!.thisID);
        }
        Assert.Equal(0, PlayerSpawn.instance!.thisID);
    }
}
