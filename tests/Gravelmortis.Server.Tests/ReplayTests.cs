/*
 * Checks what a room replays to a late joiner, and who may stream the state of an object. Plain
 * clients send instantiate, RPC and stream messages by hand and note what arrives through events.
 * The engine's session turns messages into scene objects, so tests that need a real body join with
 * it and look the body up through TestBodies.Find. A test that expects something not to arrive
 * calls Settle first, because only then does its absence prove anything.
 */
using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Protocol;

namespace Gravelmortis.Server.Tests;

public sealed class ReplayTests : IDisposable
{
    readonly NetFixture net = new();

    public ReplayTests() => TestBodies.Register();

    public void Dispose() => net.Dispose();

    static InstantiateCall Box(int viewId, bool roomObject = false) => new(viewId, 1, TestBodies.Box, new Vector3(1, 2, 3), Quaternion.Identity, 0, roomObject, []);

    [Fact]
    public void A_late_joiner_gets_buffered_rpcs_and_live_objects_but_not_destroyed_ones()
    {
        var a = net.Client(nick: "a");
        net.Meet("room", a);
        // NextViewId has to be reserved before it is read again, or both boxes would get the same
        // id.
        var kept = a.NextViewId;
        a.ReserveViewIds(1);
        var gone = a.NextViewId;
        a.ReserveViewIds(1);
        a.SendInstantiate(Box(kept));
        a.SendInstantiate(Box(gone));
        for (var i = 0; i < 3; i++) a.SendRpc(new RpcCall(kept, RpcTarget.AllBuffered, "RPC_Mark", [i, "kept"]));
        // RpcTarget.All reaches only those present, so 99 must not turn up in the replay.
        a.SendRpc(new RpcCall(kept, RpcTarget.All, "RPC_Mark", [99, "live only"]));
        a.SendRpc(new RpcCall(gone, RpcTarget.AllBuffered, "RPC_Mark", [0, "gone"]));
        // Destroying the object must also take its buffered RPC out of the log; a replayed call
        // for a missing object would have no target at the joiner.
        a.SendDestroy(gone);
        a.Service();

        using var log = Log.Capture();
        var late = net.EngineClient();
        late.JoinRoom("room");
        net.Until(() => TestBodies.Find(kept)?.Calls.Count == 3, "the replay at the late joiner");
        // Three calls have arrived by now; settling gives a wrong fourth call or the destroyed box
        // time to show up before the checks.
        net.Settle(a, late);

        Assert.Equal(["0:kept", "1:kept", "2:kept"], TestBodies.Find(kept)!.Calls);
        Assert.Null(TestBodies.Find(gone));
        Assert.Equal(new Vector3(1, 2, 3), TestBodies.Find(kept)!.Transform.Position);
        Assert.False(TestBodies.Find(kept)!.GetComponent<NetView>()!.IsMine);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Rpcs_buffered_for_the_others_skip_the_sender_and_reach_a_late_joiner()
    {
        var a = net.Client(nick: "a");
        var heardBySender = new List<RpcCall>();
        a.RpcReceived += (_, call) => heardBySender.Add(call);
        net.Meet("room", a);
        var body = a.NextViewId;
        a.ReserveViewIds(1);
        a.SendInstantiate(Box(body));
        a.SendRpc(new RpcCall(body, RpcTarget.OthersBuffered, "RPC_Mark", [1, "team"]));
        a.Service();

        var late = net.EngineClient();
        late.JoinRoom("room");
        net.Until(() => TestBodies.Find(body)?.Calls.Count == 1, "the buffered call at the late joiner");
        Assert.Equal(["1:team"], TestBodies.Find(body)!.Calls);
        // The sender was pumped throughout the wait for the late joiner, so an echo of its own
        // call would have had time to arrive.
        Assert.Empty(heardBySender);
    }

    [Fact]
    public void What_an_object_says_while_it_wakes_reaches_the_others_after_the_object()
    {
        TestBodies.RegisterAnnouncer();
        var engine = net.EngineClient();
        var other = net.Client(nick: "other");
        net.Meet("room", engine, other);
        var seen = new List<string>();
        other.InstantiateReceived += (_, call) => seen.Add("made " + call.ViewId);
        other.RpcReceived += (_, call) => seen.Add(call.Method + " " + call.ViewId);
        // The box sends its RPC while it wakes, that is before Instantiate has returned. A
        // receiver can only run the call if it has the object, so the creation has to go out
        // first.
        var made = engine.Instantiate(TestBodies.AnnouncingBox, Vector3.Zero, Quaternion.Identity)!;
        var id = made.GetComponent<NetView>()!.ViewId;
        net.Until(() => seen.Count == 2, "the object and its word at the other client");
        Assert.Equal(["made " + id, "RPC_Mark " + id], seen);

        var late = net.Client(nick: "late");
        var lateSeen = new List<string>();
        late.InstantiateReceived += (_, call) => lateSeen.Add("made " + call.ViewId);
        late.RpcReceived += (_, call) => lateSeen.Add(call.Method + " " + call.ViewId);
        late.JoinRoom("room");
        net.Until(() => lateSeen.Count == 2, "the replay at a late joiner");
        // The replay keeps the same order as the live messages, for the same reason.
        Assert.Equal(["made " + id, "RPC_Mark " + id], lateSeen);
    }

    [Fact]
    public void A_streamed_component_with_nothing_to_say_leaves_the_others_readable()
    {
        TestBodies.RegisterQuietFirst();
        var engine = net.EngineClient();
        var other = net.Client(nick: "other");
        net.Meet("room", engine, other);

        // Written here: the quiet component's empty section, then the recorder's value.
        var mine = engine.Instantiate(TestBodies.QuietFirst, Vector3.Zero, Quaternion.Identity)!;
        // Set before the next pump, so the first stream that is sent already carries 4.
        mine.GetComponent<Recorder>()!.Streamed = 4f;
        var sent = new List<StreamEntry>();
        other.StreamReceived += (_, e) => sent.Add(e);
        net.Until(() => sent.Count > 0, "the engine's stream at the other client");
        var r = new WireReader(sent[0].State);
        // The empty section still takes its place in the state. Without it the recorder's value
        // would be read as that of the quiet component, since sections are matched by position.
        Assert.Equal(0, r.Blob().Length);
        Assert.Equal(Encode(4f), r.Blob().ToArray());

        // Read here: an empty section is not handed to its component; the next one gets its own.
        var id = other.NextViewId;
        other.ReserveViewIds(1);
        other.SendInstantiate(new InstantiateCall(id, 1, TestBodies.QuietFirst, Vector3.Zero, Quaternion.Identity, 0, false, []));
        net.Until(() => TestBodies.Find(id) != null, "the other's body here");
        using var log = Log.Capture();
        other.SendStreams([new StreamEntry(id, StreamEntry.Sections([], Encode(6f)))]);
        net.Until(() => TestBodies.Find(id)!.Streamed == 6f, "the recorder's value");
        // Zero reads show that the empty section was skipped and not passed on as an empty value.
        Assert.Equal(0, TestBodies.Find(id)!.GetComponent<Quiet>()!.Reads);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_full_replay_log_drops_the_oldest_buffered_rpcs_but_keeps_live_objects()
    {
        // Four entries hold the instantiate and three RPCs. Six RPCs are sent, so 0, 1 and 2 are
        // dropped and 3, 4 and 5 remain; the instantiate is older than all of them but stays, as
        // the RPCs need their object.
        using var small = new NetFixture(replayCapacity: 4);
        var a = small.Client(nick: "a");
        small.Meet("room", a);
        var id = a.NextViewId;
        a.ReserveViewIds(1);
        a.SendInstantiate(Box(id));
        for (var i = 0; i < 6; i++) a.SendRpc(new RpcCall(id, RpcTarget.AllBuffered, "RPC_Mark", [i, "n"]));
        a.Service();

        var late = small.Client(nick: "late");
        var objects = 0;
        var rpcs = new List<int>();
        late.InstantiateReceived += (_, _) => objects++;
        late.RpcReceived += (_, call) => rpcs.Add((int)call.Args[0]);
        late.JoinRoom("room");
        small.Until(() => rpcs.Count == 3, "the replay");
        // Catches a surplus RPC or a second instantiate that might still follow the three awaited.
        small.Settle(a, late);
        Assert.Equal(1, objects);
        Assert.Equal([3, 4, 5], rpcs);
    }

    [Fact]
    public void Objects_and_rpcs_of_a_player_who_leaves_are_gone_for_everybody()
    {
        var owner = net.Client(nick: "owner");
        var stayer = net.Client(nick: "stayer");
        var engine = net.EngineClient();
        net.Meet("room", stayer, owner, engine);
        var id = owner.NextViewId;
        owner.ReserveViewIds(1);
        owner.SendInstantiate(Box(id));
        owner.SendRpc(new RpcCall(id, RpcTarget.AllBuffered, "RPC_Mark", [1, "x"]));
        net.Until(() => TestBodies.Find(id)?.Calls.Count == 1, "the object at the engine client");

        owner.LeaveRoom();
        net.Until(() => TestBodies.Find(id) == null, "the leaver's object removed");
        var late = net.Client(nick: "late");
        var seen = 0;
        // Both handlers raise one counter, so a single replayed message of either kind breaks the
        // final check.
        late.InstantiateReceived += (_, _) => seen++;
        late.RpcReceived += (_, _) => seen++;
        late.JoinRoom("room");
        net.Until(() => late.InRoom, "late joins");
        // InRoom alone does not prove that the replay is over; after this round trip a count of 0
        // is final.
        net.Settle(owner, late);
        Assert.Equal(0, seen);
    }

    [Fact]
    public void Room_objects_follow_the_master_and_streams_come_only_from_the_controller()
    {
        var master = net.Client(nick: "master");
        var engine = net.EngineClient();
        var third = net.Client(nick: "third");
        net.Meet("room", master, engine, third);
        var id = master.NextViewId;
        master.ReserveViewIds(1);
        master.SendInstantiate(Box(id, roomObject: true));
        net.Until(() => TestBodies.Find(id) != null, "the room object at the engine client");
        var view = TestBodies.Find(id)!.GetComponent<NetView>()!;
        Assert.True(view.IsRoomView);
        Assert.False(view.IsMine);

        // A stream from a client that does not control the object is dropped by the server.
        third.SendStreams([new StreamEntry(id, StreamEntry.Sections(Encode(7f)))]);
        // Sent after the forged 7, so the body shows 5 whether the 7 was dropped or merely
        // overtaken. The settle that follows gives a late 7 the chance to appear before the value
        // is checked again.
        master.SendStreams([new StreamEntry(id, StreamEntry.Sections(Encode(5f)))]);
        net.Until(() => TestBodies.Find(id)!.Streamed == 5f, "the master's stream");
        net.Settle(third, master, engine);
        Assert.Equal(5f, TestBodies.Find(id)!.Streamed);

        master.LeaveRoom();
        net.Until(() => engine.IsMasterClient, "the engine client becomes master");
        // The view fetched before the change is the one tested: control passed to the engine
        // client without the object being made anew.
        Assert.True(view.IsMine);
        Assert.NotNull(TestBodies.Find(id));

        // Now the engine client writes the stream and the third client reads it.
        var received = new List<StreamEntry>();
        third.StreamReceived += (sender, entry) => received.Add(entry);
        TestBodies.Find(id)!.Streamed = 9f;
        // Any is used because streams with the earlier value 5 may come first. The state is
        // compared as bytes, with the value wrapped in a section just as the engine writes it.
        net.Until(() => received.Any(e => e.ViewId == id && e.State.SequenceEqual(StreamEntry.Sections(Encode(9f)))), "the new master's stream");
    }

    /// <summary>
    /// Gives the bytes of one value as ValueCodec writes them, without the section framing that
    /// StreamEntry.Sections adds.
    /// </summary>
    static byte[] Encode(float value)
    {
        var w = new WireWriter();
        ValueCodec.Write(w, value);
        return w.ToArray();
    }
}
