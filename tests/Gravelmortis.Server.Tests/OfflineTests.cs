/*
 * Exercises the session's offline mode, where one client is the whole room and no server runs.
 * Spawn switches the mode on, creates the local room and returns the Recorder of a new box, whose
 * Calls list shows which RPCs ran and in what order. The session and engine are static, so the
 * class starts on a fresh runner and Dispose resets the engine.
 */
using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Protocol;

namespace Gravelmortis.Server.Tests;

public sealed class OfflineTests : IDisposable
{
    readonly HeadlessRunner run = HeadlessRunner.Fresh();

    public OfflineTests() => TestBodies.Register();

    public void Dispose() => Engine.Reset();

    static Recorder Spawn()
    {
        var session = NetSession.Current;
        session.OfflineMode = true;
        session.CreateRoom(NetSession.OfflineRoomName, new RoomOptions());
        return session.Instantiate(TestBodies.Box, Vector3.Zero, Quaternion.Identity)!.GetComponent<Recorder>()!;
    }

    [Fact]
    public void Offline_mode_is_a_local_room_with_this_client_as_master_and_local_rpcs_in_call_order()
    {
        var joined = 0;
        NetSession.Current.JoinedRoom += () => joined++;
        // The JoinedRoom handler has to be in place first, since Spawn creates the room and the
        // event is raised before it returns.
        var recorder = Spawn();
        var view = recorder.GetComponent<NetView>()!;
        Assert.Equal(1, joined);
        Assert.True(NetSession.Current.IsMasterClient);
        Assert.True(view.IsMine);
        Assert.Equal(NetSession.OfflineRoomName, NetSession.Current.CurrentRoom!.Name);

        view.RPC("RPC_Mark", RpcTarget.All, 1, "all");
        view.RPC("RPC_Mark", RpcTarget.Others, 2, "others");
        view.RPC("RPC_Mark", RpcTarget.AllBuffered, 3, "buffered");
        view.RPC("RPC_Mark", RpcTarget.MasterClient, 4, "master");
        view.RPC("RPC_Vector", RpcTarget.All, new Vector3(5, 0, 0));

        // Call 2 is missing because the room has no others to receive it; the remaining targets
        // all include this client, which is also the master.
        Assert.Equal(["1:all", "3:buffered", "4:master", "v5 from 1"], recorder.Calls);
        run.Frames(2);
        NetSession.Current.Destroy(recorder.GameObject);
        run.Frame();
        Assert.True(recorder.IsDestroyed);
    }

    [Theory]
    [InlineData("RPC_Mark", new object[] { 1 }, "do not match")]
    [InlineData("RPC_Mark", new object[] { 1f, "x" }, "do not match")]
    [InlineData("RPC_Unmarked", new object[] { 1 }, "not a marked RPC")]
    [InlineData("Destroy", new object[] { }, "not a marked RPC")]
    public void Only_marked_methods_with_matching_arguments_run(string method, object[] args, string error)
    {
        var recorder = Spawn();
        using var log = Log.Capture();
        recorder.GetComponent<NetView>()!.RPC(method, RpcTarget.All, args);
        // A refused call must leave no trace but the error: nothing recorded, and with "Destroy"
        // the object still alive.
        Assert.Empty(recorder.Calls);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(error));
        Assert.False(recorder.IsDestroyed);
    }

    [Fact]
    public void Offline_time_is_the_local_clock()
    {
        NetSession.Current.OfflineMode = true;
        var before = NetSession.Current.Time;
        run.RealSeconds(2);
        // The third argument is a precision: the times must agree to three decimals.
        Assert.Equal(2, NetSession.Current.Time - before, 3);
    }
}
