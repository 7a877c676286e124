using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Protocol;
using LiteNetLib;

namespace Gravelmortis.Platform.Net;

// The traffic of networked objects. The session only moves it; NetSystem binds it to scene objects.
public sealed partial class NetSession
{
    int nextViewId = ViewIds.PerActor + 1;
    readonly WireWriter streamWriter = new(1024);

    /// <summary>An RPC to deliver here: sender's actor number (the local one for local delivery) and the call.</summary>
    public event Action<int, RpcCall>? RpcReceived;
    /// <summary>Another client made a networked object (or the replay log brought one).</summary>
    public event Action<int, InstantiateCall>? InstantiateReceived;
    /// <summary>The controller of an object destroyed it.</summary>
    public event Action<int>? DestroyReceived;
    /// <summary>A view's state from its controller.</summary>
    public event Action<int, StreamEntry>? StreamReceived;
    /// <summary>The master client loads a level and this client follows.</summary>
    public event Action<string>? LevelLoadRequested;

    /// <summary>The session of the running game, driven by the engine's <see cref="NetSystem"/>.</summary>
    public static NetSession Current => Engine.Instance.GetOrAddSystem<NetSystem>().Session;

    /// <summary>The engine binding that builds networked objects; null for a headless session.</summary>
    internal NetSystem? Binding { get; set; }

    NetSystem Bound => Binding ?? throw new InvalidOperationException("this session is not bound to the engine; use NetSession.Current");

    /// <summary>Makes an object from the template, owned by this client, here and on every client of the room (late joiners too).</summary>
    public SceneObject? Instantiate(string template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, byte group = 0, object[]? data = null) =>
        Bound.Instantiate(template, position, rotation, group, data);

    /// <summary>Makes an object owned by the room and controlled by the master client; only the master may.</summary>
    public SceneObject? InstantiateRoomObject(string template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, byte group = 0, object[]? data = null) =>
        Bound.InstantiateRoomObject(template, position, rotation, group, data);

    /// <summary>Destroys a networked object on every client; only its controller may.</summary>
    public bool Destroy(SceneObject obj) => Bound.Destroy(obj);

    /// <summary>The actor number that owns and sends here: the local one in a room, 1 offline.</summary>
    public int LocalActor => LocalPlayer.ActorNumber > 0 ? LocalPlayer.ActorNumber : 1;

    /// <summary>The first free view id of this client's block; <see cref="ReserveViewIds"/> takes them.</summary>
    public int NextViewId
    {
        get
        {
            var block = LocalActor * ViewIds.PerActor;
            if (nextViewId <= block || nextViewId + byte.MaxValue >= block + ViewIds.PerActor) nextViewId = block + 1;
            return nextViewId;
        }
    }

    /// <summary>Takes <paramref name="count"/> ids from <see cref="NextViewId"/> on.</summary>
    public void ReserveViewIds(int count) => nextViewId = NextViewId + count;

    /// <summary>Whether the client with this actor number controls the view: its owner, or the master for room views.</summary>
    public int ControllerOf(int owner) => owner == 0 ? MasterClient?.ActorNumber ?? LocalActor : owner;

    /// <summary>Sends an RPC and delivers it here at once when this client is among the targets.</summary>
    public bool SendRpc(RpcCall call)
    {
        var deliverHere = call.Target is RpcTarget.All or RpcTarget.AllBuffered || (call.Target == RpcTarget.MasterClient && (offlineMode || IsMasterClient));
        if (!offlineMode && InRoom && !(call.Target == RpcTarget.MasterClient && IsMasterClient))
        {
            writer.Reset();
            writer.Byte((byte)ClientOp.Rpc);
            try
            {
                call.Write(writer);
            }
            catch (ArgumentException e)
            {
                Log.Error("NetSession: RPC " + call.Method + " not sent: " + e.Message);
                return false;
            }
            if (!Send(writer)) return false;
        }
        if (deliverHere) RpcReceived?.Invoke(LocalActor, call);
        return true;
    }

    /// <summary>Tells the room about an object made here.</summary>
    public bool SendInstantiate(InstantiateCall call)
    {
        if (offlineMode || !InRoom) return true;
        if (call.RoomObject && !IsMasterClient)
        {
            Log.Error("NetSession: only the master client may create room objects (" + call.Template + ")");
            return false;
        }
        writer.Reset();
        writer.Byte((byte)ClientOp.Instantiate);
        try
        {
            call.Write(writer);
        }
        catch (ArgumentException e)
        {
            Log.Error("NetSession: instantiation of " + call.Template + " not sent: " + e.Message);
            return false;
        }
        return Send(writer);
    }

    public bool SendDestroy(int viewId)
    {
        if (offlineMode || !InRoom) return true;
        writer.Reset();
        writer.Byte((byte)ClientOp.Destroy);
        writer.Int(viewId);
        return Send(writer);
    }

    /// <summary>
    /// Sends this tick's state of the views this client controls: sequenced (the newest wins), split
    /// into as many packets as it takes; a single state too big for one packet goes reliably, fragmented.
    /// </summary>
    public bool SendStreams(IReadOnlyList<StreamEntry> entries)
    {
        if (offlineMode || !InRoom || entries.Count == 0 || peer == null) return true;
        var budget = peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced) - 1 - Channels.StreamPacketSlack;
        var sent = true;
        foreach (var run in StreamBatch.Pack(entries as StreamEntry[] ?? entries.ToArray(), budget))
        {
            streamWriter.Reset();
            streamWriter.Byte((byte)ClientOp.Stream);
            StreamBatch.Write(streamWriter, run);
            var method = streamWriter.Length - 1 <= budget ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered;
            sent &= Send(streamWriter.Span, Channels.Streams, method);
        }
        return sent;
    }

    /// <summary>
    /// Loads a level: the master client's load is followed by every client in the room that
    /// synchronises scenes automatically. Offline, or outside a room, it only loads here.
    /// </summary>
    public void LoadLevel(string sceneName)
    {
        if (!offlineMode && InRoom)
        {
            if (!IsMasterClient)
            {
                Log.Warning("NetSession: only the master client loads the level for the room; loading " + sceneName + " here only");
            }
            else
            {
                writer.Reset();
                writer.Byte((byte)ClientOp.LoadLevel);
                writer.String(sceneName);
                Send(writer);
            }
        }
        SceneManager.LoadScene(sceneName);
    }

    void HandleObjectMessage(ServerOp op, ref WireReader r)
    {
        switch (op)
        {
            case ServerOp.Rpc:
            {
                var sender = r.Int();
                RpcReceived?.Invoke(sender, RpcCall.Read(ref r));
                return;
            }
            case ServerOp.Instantiate:
            {
                var sender = r.Int();
                InstantiateReceived?.Invoke(sender, InstantiateCall.Read(ref r));
                return;
            }
            case ServerOp.Destroy:
                DestroyReceived?.Invoke(r.Int());
                return;
            case ServerOp.Stream:
            {
                var sender = r.Int();
                foreach (var entry in StreamBatch.Read(ref r)) StreamReceived?.Invoke(sender, entry);
                return;
            }
            default:
                throw new WireFormatException("unknown message " + (byte)op);
        }
    }
}
