/*
 * Runs a soldier's network traffic over a real local server and checks what its remote copy does
 * in the engine. The constructor connects the engine and the owner, puts both in one room and has
 * the owner instantiate the soldier, so each test starts with the copy in place. Tests then send
 * poses or calls from a headless client and wait with Until, which keeps both the clients and the
 * engine running. Messages take a while to arrive, so nothing may be checked straight after a
 * send.
 */
using System.Numerics;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Protocol;
using Gravelmortis.Server;
using Xunit;

namespace Gravelmortis.Game.Tests.Player;

/// <summary>
/// A room server on 127.0.0.1, the engine's session holding the remote copy of a soldier, and a plain
/// headless client that owns that soldier and speaks for it on the wire.
/// </summary>
public sealed class RemoteSoldierTests : GameTest
{
    const string Version = "gravelmortis_soldier_test";

    /// <summary>
    /// Port 0 lets the system pick a free port, so runs do not collide; the clients read the real
    /// one from server.Port.
    /// </summary>
    readonly RoomServer server = RoomServer.Start(new ServerOptions { Port = 0, LoadLogIntervalSeconds = 0, Log = _ => { } });
    readonly SoldierScene scene = new();
    readonly List<NetSession> clients = new();
    readonly NetSession owner;
    readonly int viewId;

    public RemoteSoldierTests()
    {
        NetSession.Current.Connect("127.0.0.1", server.Port, Version);
        Until(() => NetSession.Current.State == ClientState.ConnectedToMaster, "the engine connects");
        owner = Client("owner");
        // The room must exist before the engine can join it, hence the wait for the owner to be
        // inside.
        owner.CreateRoom("soldiers", new RoomOptions { MaxPlayers = 8 });
        Until(() => owner.InRoom, "the owner makes the room");
        NetSession.Current.JoinRoom("soldiers");
        Until(() => NetSession.Current.InRoom, "the engine joins");

        // The id is read first and then reserved, so the owner will not hand out the same one
        // again.
        viewId = owner.NextViewId;
        owner.ReserveViewIds(1);
        // The name is that of the template for skin 2, which SoldierScene has registered; the
        // engine builds the copy from it.
        owner.SendInstantiate(new InstantiateCall(viewId, 1, "Mult_MainPlayerLocal_MH2", new Vector3(2, 0, 2), Quaternion.Identity, 0, false, []));
        owner.Flush();
        Until(() => Copy != null, "the copy appears");
        scene.Run.Frames(3);
    }

    protected override void Cleanup()
    {
        // The clients go first and the server last, so that no client is still connected to a
        // server that has gone.
        foreach (var c in clients) c.Dispose();
        GameWorld.Reset();
        server.Dispose();
    }

    /// <summary>
    /// Null until the instantiate call arrives. The scene holds just one soldier, so the first one
    /// found is the copy.
    /// </summary>
    PlayerMovement? Copy => SceneObject.FindObjectOfType<PlayerMovement>();

    NetSession Client(string nick)
    {
        var session = new NetSession { NickName = nick };
        clients.Add(session);
        session.Connect("127.0.0.1", server.Port, Version);
        Until(() => session.State == ClientState.ConnectedToMaster, nick + " connects");
        return session;
    }

    /// <summary>
    /// Each round services the headless clients, which have no engine to do it for them, and runs
    /// one engine frame. A condition that counts its own calls turns this into a wait of that many
    /// rounds with the network running.
    /// </summary>
    void Until(Func<bool> condition, string what) => Waits.Until(condition, what, () =>
    {
        foreach (var c in clients) c.Service();
        scene.Run.Frame();
    });

    /// <summary>What the owner's body writes each send tick: the held buttons, then the pose.</summary>
    void SendPose(Vector3 pos, float yaw, float pitch, float vertical, bool sprintDown = false, bool sprintUp = false, bool fire = false)
    {
        var buttons = new WireWriter();
        foreach (var held in new[] { false, false, fire, false }) ValueCodec.Write(buttons, held);
        var w = new WireWriter();
        var xy = MathX.Euler(pitch, yaw, 0f);
        // Only the direction of the vertical axis counts: 1 gives (0, 0, 1) with length 1, and 0
        // gives no movement.
        var plane = vertical == 0f ? Vector3.Zero : new Vector3(0, 0, MathF.Sign(vertical));
        object[] pose =
        [
            pos, MathX.Euler(0f, yaw, 0f), pos + new Vector3(0.5f, 1.6f, -2.3f), xy,
            plane.Length(), 0f, -pitch, 0f, vertical, plane, xy, 0f, sprintDown, sprintUp,
        ];
        // Values are written without names, so their order and types are the format: the reader
        // has to take them in the same order.
        foreach (var value in pose) ValueCodec.Write(w, value);
        owner.SendStreams([new StreamEntry(viewId, StreamEntry.Sections(buttons.ToArray(), w.ToArray()))]);
        owner.Flush();
    }

    [Fact]
    public void The_copy_is_not_driven_here_and_follows_its_owner_as_it_moves_aims_and_sprints()
    {
        var copy = Copy!;
        Assert.False(copy.GetComponent<ZPlayerInput>()!.isLocal);
        var animator = copy.animatorObj.GetComponent<Animator>()!;

        SendPose(new Vector3(2, 0, 8), yaw: 30f, pitch: -20f, vertical: 1f, sprintDown: true, fire: true);
        copy.GetComponent<ZPlayerInput>()!.GetButton("Fire1");
        // The copy starts at Z 2, so a synced Z above 7 can only come from this pose.
        Until(() => copy.syncData.pos.Z > 7f, "the pose arrives");
        scene.Run.GameSeconds(1);
        // The owner streams ten times a second; the next pose puts the camera anchor where the owner's is.
        SendPose(new Vector3(2, 0, 8), yaw: 30f, pitch: -20f, vertical: 1f, fire: true);
        var frames = 0;
        Until(() => ++frames > 30, "the next pose");
        // The copy closes a tenth of the gap per frame: 6 * 0.9^n drops below 0.1 after 39 frames.
        Assert.InRange(copy.Transform.Position.Z, 7.9f, 8.01f);
        Assert.InRange(copy.animatorObj.EulerAngles.Y, 29f, 31f);
        // The pose carries the pitch negated, so -20 arrives as an aim angle of 20.
        Assert.Equal(20f, copy.VerAimAngle, 2);
        // The second pose had neither sprint flag set, yet the sprint goes on: it lasts until
        // sprintUp arrives.
        Assert.Equal("SprintLoop", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(MathX.Angle(copy.cameraHolder.Rotation, MathX.Euler(-20f, 30f, 0f)) < 1f);
        Assert.True(copy.GetComponent<ZPlayerInput>()!.GetButton("Fire1"), "the owner's trigger finger travels too");

        SendPose(new Vector3(2, 0, 8), yaw: 30f, pitch: -20f, vertical: 1f, sprintUp: true);
        Until(() => animator.GetCurrentAnimatorStateInfo(0).Name == "Locomotion", "the sprint ends");
    }

    [Fact]
    public void Only_the_owner_can_kill_its_soldier_on_the_other_clients()
    {
        var copy = Copy!.GetComponent<AttackHandler>()!;
        var stranger = Client("stranger");
        stranger.JoinRoom("soldiers");
        Until(() => stranger.InRoom, "the stranger joins");

        stranger.SendRpc(new RpcCall(viewId, RpcTarget.All, nameof(AttackHandler.RPC_SetPlayerDead), []));
        stranger.Flush();
        // An ignored call leaves nothing to wait for, so the test allows 60 rounds for it to
        // arrive.
        var frames = 0;
        Until(() => ++frames > 60, "time for the stranger's call to arrive");
        Assert.False(copy.isDead);

        // The same call from the owner takes effect, which shows that the sender made the
        // difference and not the call.
        owner.SendRpc(new RpcCall(viewId, RpcTarget.All, nameof(AttackHandler.RPC_SetPlayerDead), []));
        owner.Flush();
        Until(() => copy.isDead, "the owner's death arrives");
        Until(() => copy.GetComponent<PlayerMovement>()!.animatorObj.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).Name == "Death", "the copy plays its death");
    }
}
