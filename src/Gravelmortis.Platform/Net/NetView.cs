using Gravelmortis.Platform.Runtime;
using Gravelmortis.Protocol;

namespace Gravelmortis.Platform.Net;

/// <summary>
/// The network identity of an object: its view id, its owner (a player, or the room: then the master
/// client controls it), RPCs by method name to the methods marked <see cref="NetRpcAttribute"/> on the
/// object's components, and the state stream of its observed components, written only by the controller.
/// A view placed in a scene takes an id from its place in the scene, the same on every client.
/// </summary>
public sealed class NetView : Component
{
    public NetView()
    {
        // A networked instantiation is being built: take the next id of the object before anything wakes.
        var pending = Engine.Instance.GetSystem<NetSystem>()?.PendingInstantiation;
        if (pending == null) return;
        ViewId = pending.TakeId();
        OwnerActorNumber = pending.Owner;
        InstantiationData = pending.Data;
        IsNetworkInstantiated = true;
    }

    public int ViewId { get; internal set; }
    /// <summary>The owning actor; 0 when the room owns it (scene views, room objects).</summary>
    public int OwnerActorNumber { get; internal set; }
    public bool IsRoomView => OwnerActorNumber == 0;
    public bool IsSceneView => ViewIds.IsSceneView(ViewId);
    public bool IsNetworkInstantiated { get; }
    /// <summary>The values passed to the instantiation.</summary>
    public object[] InstantiationData { get; internal set; } = [];
    /// <summary>The components whose state the stream carries, in stream order; empty: every <see cref="INetStreamed"/> component of the object.</summary>
    public List<INetStreamed> ObservedComponents { get; } = new();

    public NetSession Session => System.Session;
    NetSystem System => Engine.Instance.GetOrAddSystem<NetSystem>();

    /// <summary>The owning player, if a player owns it and is in the room.</summary>
    public NetPlayer? Owner => Session.CurrentRoom?.GetPlayer(OwnerActorNumber);

    /// <summary>Whether this client controls the object: it owns it, or it is the master and the room owns it. Always true offline or outside a room.</summary>
    public bool IsMine
    {
        get
        {
            var session = Session;
            if (session.OfflineMode || !session.InRoom) return true;
            return session.ControllerOf(OwnerActorNumber) == session.LocalActor;
        }
    }

    /// <summary>Calls the marked method of that name on this object on the target clients.</summary>
    public void RPC(string method, RpcTarget target, params object[] args) => System.SendRpc(this, method, target, args);

    protected override void Awake() => System.Register(this);

    bool observedLookedUp;

    /// <summary>The streamed components, found on first use when none were named.</summary>
    internal List<INetStreamed> Observed
    {
        get
        {
            if (!observedLookedUp && ObservedComponents.Count == 0) ObservedComponents.AddRange(GetComponents<INetStreamed>());
            observedLookedUp = true;
            return ObservedComponents;
        }
    }

    protected override void OnDestroy() => System.Unregister(this);

    public override string ToString() => "view " + ViewId + " on " + (GameObject?.Name ?? "?");
}
