/*
 * Tests how the engine's client follows the room's level, and how the game falls back to a server
 * of its own. A raw client plays the master, which lets a test send level, object and RPC messages
 * back to back with no scene of its own. The constructor registers two scenes and starts in the
 * menu, so arriving in the level is a visible change.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Protocol;

namespace Gravelmortis.Server.Tests;

public sealed class SceneSyncTests : IDisposable
{
    const string Menu = "SyncMenu";
    const string Level = "SyncLevel";
    readonly NetFixture net = new();

    public SceneSyncTests()
    {
        TestBodies.Register();
        SceneRegistry.Register(Menu, () => new SceneObject("menu root"));
        // The factory builds a new host on each load, which is why a test can ask whether its view
        // id stays the same.
        SceneRegistry.Register(Level, () =>
        {
            var host = new SceneObject("MatchHost");
            host.AddComponent<NetView>();
            host.AddComponent<Recorder>();
        });
        net.Run.LoadScene(Menu);
    }

    public void Dispose() => net.Dispose();

    RawClient MasterWithEngineJoined()
    {
        var master = net.Raw();
        master.Send(ClientOp.CreateRoom, w => new CreateRoomRequest("sync", 8, true, true, new PropertyTable(), [], "master", new PropertyTable()).Write(w));
        net.Until(() => master.Actor != 0, "the raw master's room");
        var engine = net.EngineClient();
        // Set before joining, so that the client already follows the master when the room's state
        // arrives.
        engine.AutomaticallySyncScene = true;
        engine.JoinRoom("sync");
        net.Until(() => engine.InRoom, "the engine joins");
        return master;
    }

    [Fact]
    public void Clients_follow_the_masters_level_and_what_comes_during_the_load_waits_for_it()
    {
        var master = MasterWithEngineJoined();
        // View ids are split into ranges by actor: actor 1 gets `PerActor` + 1 here, an id inside
        // the master's own range.
        var box = master.Actor * ViewIds.PerActor + 1;
        // The three messages go out without a pause. An object made before the level change would
        // be lost with the old scene, and its RPC would find no view, so both must wait for the
        // load.
        master.Send(ClientOp.LoadLevel, w => w.String(Level));
        master.Send(ClientOp.Instantiate, w => new InstantiateCall(box, 1, TestBodies.Box, Vector3.One, Quaternion.Identity, 0, false, []).Write(w));
        master.Send(ClientOp.Rpc, w => new RpcCall(box, RpcTarget.AllBuffered, "RPC_Mark", [1, "after the load"]).Write(w));

        // While the box does not exist, `?.` gives null, which is not equal to 1, so polling goes
        // on.
        net.Until(() => TestBodies.Find(box)?.Calls.Count == 1, "the object and its RPC in the new level");
        Assert.Equal(Level, SceneManager.ActiveScene.Name);
        net.Settle(master);
        net.Settle(net.Engine);
        // Looked up again after settling, because a late second load would have removed the box.
        Assert.NotNull(TestBodies.Find(box));
    }

    [Fact]
    public void A_joiner_loads_the_level_the_room_plays_and_scene_views_agree_across_loads()
    {
        var master = net.Raw();
        master.Send(ClientOp.CreateRoom, w => new CreateRoomRequest("sync", 8, true, true, new PropertyTable(), [], "master", new PropertyTable()).Write(w));
        net.Until(() => master.Actor != 0, "the raw master's room");
        // The level is set before the engine joins, so the joiner must learn it from the room and
        // not from a live message.
        master.Send(ClientOp.LoadLevel, w => w.String(Level));
        var engine = net.EngineClient();
        engine.AutomaticallySyncScene = true;
        engine.JoinRoom("sync");
        net.Until(() => SceneManager.ActiveScene.Name == Level && SceneObject.Find("MatchHost") != null, "the joiner in the room's level");

        var hostView = SceneObject.Find("MatchHost")!.GetComponent<NetView>()!;
        Assert.True(hostView.IsSceneView);
        Assert.True(hostView.IsRoomView);
        // The raw client is the master, so the scene's view does not belong to the engine.
        Assert.False(hostView.IsMine);
        var id = hostView.ViewId;
        master.Send(ClientOp.Rpc, w => new RpcCall(id, RpcTarget.All, "RPC_Mark", [2, "scene view"]).Write(w));
        net.Until(() => hostView.GetComponent<Recorder>()!.Calls.Count == 1, "the RPC on the scene view");

        // Leaving and re-entering the level replaces the host object; its id must match or RPCs
        // would miss it.
        net.Run.LoadScene(Menu);
        net.Run.LoadScene(Level);
        Assert.Equal(id, SceneObject.Find("MatchHost")!.GetComponent<NetView>()!.ViewId);
    }

    [Fact]
    public void The_game_starts_its_own_server_when_nobody_answers_on_this_machine()
    {
        NetSettings.StartEmbeddedServer = p => RoomServer.Start(new ServerOptions { Port = p, LoadLogIntervalSeconds = 0, Log = _ => { } });
        try
        {
            var failed = false;
            net.Engine.ConnectionFailed += _ => failed = true;
            // A port probed free may be taken by another process before the built-in server binds it: then another.
            for (var attempt = 1; ; attempt++)
            {
                int port;
                // Port 0 lets the system pick a free port. The probe is closed at the end of this
                // statement, so the server can bind it.
                using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))) port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
                failed = false;
                net.Engine.Connect("127.0.0.1", port, NetFixture.Version);
                net.Until(() => net.Engine.State == ClientState.ConnectedToMaster || failed, "a connection to the built-in server");
                // Another port is tried only if the connection failed and no built-in server came
                // up, five attempts at most. A failure with the server running is a real one and
                // ends the loop.
                if (!failed || NetSettings.EmbeddedServer != null || attempt == 5) break;
            }
            Assert.False(failed);
            Assert.NotNull(NetSettings.EmbeddedServer);
        }
        finally
        {
            // The hook and the server are static and would outlive this test, so they are cleared
            // even when an assertion fails.
            net.Engine.Disconnect();
            NetSettings.StopEmbeddedServer();
            NetSettings.StartEmbeddedServer = null;
        }
    }
}
