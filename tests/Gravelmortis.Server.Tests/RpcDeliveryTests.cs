/*
 * Compares the RPCs a master runs offline with those it runs online, using one script and two
 * recorders. The offline pass comes first and its recorder is kept until the online one can be
 * compared with it. A second client then shows what the server relays.
 */
using System.Numerics;
using Gravelmortis.Platform.Net;
using Gravelmortis.Protocol;

namespace Gravelmortis.Server.Tests;

public sealed class RpcDeliveryTests : IDisposable
{
    readonly NetFixture net = new();

    public RpcDeliveryTests() => TestBodies.Register();

    public void Dispose() => net.Dispose();

    static void Script(NetView view)
    {
        // The numbers identify the calls in the recordings, one for each target.
        view.RPC("RPC_Mark", RpcTarget.All, 1, "all");
        view.RPC("RPC_Mark", RpcTarget.Others, 2, "others");
        view.RPC("RPC_Mark", RpcTarget.AllBuffered, 3, "buffered");
        view.RPC("RPC_Mark", RpcTarget.MasterClient, 4, "master");
    }

    [Fact]
    public void The_master_runs_the_same_rpcs_online_as_offline_and_the_others_get_theirs_in_order()
    {
        net.Engine.OfflineMode = true;
        net.Engine.CreateRoom(NetSession.OfflineRoomName, new RoomOptions());
        var offline = net.Engine.Instantiate(TestBodies.Box, Vector3.Zero, Quaternion.Identity)!.GetComponent<Recorder>()!;
        Script(offline.GetComponent<NetView>()!);
        net.Engine.OfflineMode = false;

        var engine = net.EngineClient();
        var other = net.Client(nick: "other");
        net.Meet("room", engine, other);
        var online = engine.Instantiate(TestBodies.Box, Vector3.Zero, Quaternion.Identity)!.GetComponent<Recorder>()!;
        var atOther = new List<string>();
        other.RpcReceived += (_, call) => atOther.Add(call.Args[0] + ":" + call.Args[1]);
        Script(online.GetComponent<NetView>()!);

        // There is no wait here, so the master's own calls must have run before `RPC` returned.
        Assert.Equal(offline.Calls, online.Calls);
        net.Until(() => atOther.Count == 3, "the other client's RPCs");
        // Call 4 is absent because it goes to the master only.
        Assert.Equal(["1:all", "2:others", "3:buffered"], atOther);
    }
}
