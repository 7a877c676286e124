using System.Numerics;
using System.Reflection;
using System.Text;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Protocol;

namespace Gravelmortis.Platform.Net;

/// <summary>
/// Binds the engine's <see cref="NetSession"/> to the frame and the scene: polls and delivers in the
/// network-dispatch step (held back while a level loads), writes state streams at the send rate in the
/// network-send step, keeps the views by id, builds and removes networked objects and follows the
/// master client's level loads.
/// </summary>
public sealed class NetSystem : EngineSystem
{
    readonly Dictionary<int, NetView> views = new();
    readonly WireWriter streamWriter = new(256);
    readonly WireWriter sectionWriter = new(128);
    readonly List<StreamEntry> outgoing = new();
    /// <summary>RPCs sent while a networked object was being built: they leave after its instantiation.</summary>
    readonly List<RpcCall> heldRpcs = new();
    double nextStreamTime;

    public NetSystem()
    {
        Session.Binding = this;
        Session.RpcReceived += DeliverRpc;
        Session.InstantiateReceived += BuildRemote;
        Session.DestroyReceived += id => { if (views.TryGetValue(id, out var view)) Component.Destroy(view.GameObject); };
        Session.StreamReceived += ApplyStream;
        Session.LevelLoadRequested += FollowLevel;
        Session.PlayerLeftRoom += RemoveObjectsOf;
        Session.RoomForgotten += RemoveNetworkObjects;
    }

    /// <summary>The session of the running game.</summary>
    public NetSession Session { get; } = new();

    internal PendingInstantiation? PendingInstantiation { get; private set; }

    /// <summary>The view with that id, if it exists here.</summary>
    public NetView? Find(int viewId) => views.GetValueOrDefault(viewId);

    Func<bool>? isLoading;

    public override void OnNetworkDispatch()
    {
        Session.Poll();
        Session.Dispatch(isLoading ??= () => Engine.Scenes.IsLoading);
        Session.Flush();
    }

    public override void OnNetworkSend()
    {
        if (!Session.InRoom || Session.OfflineMode) return;
        var now = Engine.Clock.RealTime;
        if (now < nextStreamTime) return;
        nextStreamTime = now + 1.0 / Math.Max(1, Session.SendRate);
        outgoing.Clear();
        foreach (var view in views.Values)
        {
            if (view.Observed.Count == 0 || !view.IsMine || view.IsDestroyed || !view.GameObject.ActiveInHierarchy) continue;
            // Each streamed component writes its own section, so one that has nothing to say this tick
            // (not ready yet) leaves the others' state where their readers expect it.
            streamWriter.Reset();
            var said = false;
            try
            {
                foreach (var c in view.Observed)
                {
                    sectionWriter.Reset();
                    c.OnNetStream(new NetStream(sectionWriter));
                    streamWriter.Blob(sectionWriter.Span);
                    said |= sectionWriter.Length > 0;
                }
            }
            catch (Exception e)
            {
                Log.Error("NetView " + view.ViewId + ": writing the stream failed: " + e.Message);
                continue;
            }
            if (said) outgoing.Add(new StreamEntry(view.ViewId, streamWriter.ToArray()));
        }
        Session.SendStreams(outgoing);
        Session.Flush();
    }

    public override void OnShutdown() => Session.Dispose();

    // ----- views -----

    internal void Register(NetView view)
    {
        if (view.ViewId == 0) view.ViewId = SceneViewId(view);
        if (views.TryGetValue(view.ViewId, out var other) && other != view && !other.IsDestroyed)
            Log.Error("NetView: id " + view.ViewId + " of " + view.GameObject.Name + " is taken by " + other.GameObject.Name);
        views[view.ViewId] = view;
    }

    internal void Unregister(NetView view)
    {
        if (views.TryGetValue(view.ViewId, out var registered) && registered == view) views.Remove(view.ViewId);
    }

    /// <summary>
    /// A scene view's id comes from its scene and its path in the hierarchy, so every client that builds
    /// the scene agrees on it; two views on one path take the next free ids in build order.
    /// </summary>
    int SceneViewId(NetView view)
    {
        var path = new StringBuilder(SceneManager.ActiveScene.Name);
        var index = 0;
        for (var t = view.Transform; t != null; t = t.Parent) path.Insert(SceneManager.ActiveScene.Name.Length, "/" + t.GameObject.Name);
        foreach (var other in view.GetComponents<NetView>()) { if (other == view) break; index++; }
        path.Append('#').Append(index);
        uint hash = 2166136261;
        foreach (var b in Encoding.UTF8.GetBytes(path.ToString())) hash = (hash ^ b) * 16777619;
        var id = (int)(hash % (ViewIds.PerActor - 1)) + 1;
        while (views.TryGetValue(id, out var taken) && taken != view && !taken.IsDestroyed) id = id % (ViewIds.PerActor - 1) + 1;
        return id;
    }

    // ----- networked objects -----

    /// <summary>Makes an object from the template owned by this client, here and on every client of the room (and late joiners).</summary>
    public SceneObject? Instantiate(string template, Vector3 position, Quaternion rotation, byte group = 0, object[]? data = null) =>
        InstantiateNetworked(template, position, rotation, group, data ?? [], roomObject: false);

    /// <summary>Makes an object owned by the room and controlled by the master client; only the master may.</summary>
    public SceneObject? InstantiateRoomObject(string template, Vector3 position, Quaternion rotation, byte group = 0, object[]? data = null)
    {
        if (!Session.OfflineMode && Session.InRoom && !Session.IsMasterClient)
        {
            Log.Error("NetSession: only the master client may create room objects (" + template + ")");
            return null;
        }
        return InstantiateNetworked(template, position, rotation, group, data ?? [], roomObject: true);
    }

    SceneObject? InstantiateNetworked(string template, Vector3 position, Quaternion rotation, byte group, object[] data, bool roomObject)
    {
        var found = Templates.Find(template);
        if (found == null)
        {
            Log.Error("NetSession: no object template named \"" + template + "\"");
            return null;
        }
        var first = Session.NextViewId;
        var obj = Build(found, position, rotation, new PendingInstantiation(first, roomObject ? 0 : Session.LocalActor, data), out var count);
        if (count == 0)
        {
            Log.Error("NetSession: template \"" + template + "\" has no NetView; made here only");
            SendHeldRpcs();
            return obj;
        }
        Session.ReserveViewIds(count);
        Session.SendInstantiate(new InstantiateCall(first, (byte)count, template, position, rotation, group, roomObject, data));
        SendHeldRpcs();
        return obj;
    }

    SceneObject Build(Template template, Vector3 position, Quaternion rotation, PendingInstantiation pending, out int viewCount)
    {
        PendingInstantiation = pending;
        try
        {
            var obj = template.Instantiate(position, rotation);
            viewCount = pending.Count;
            return obj;
        }
        finally
        {
            PendingInstantiation = null;
        }
    }

    void BuildRemote(int sender, InstantiateCall call)
    {
        var template = Templates.Find(call.Template);
        if (template == null)
        {
            Log.Error("NetSession: actor " + sender + " made an object from the unknown template \"" + call.Template + "\"");
            return;
        }
        if (views.ContainsKey(call.ViewId))
        {
            Log.Warning("NetSession: object " + call.ViewId + " exists already");
            return;
        }
        Build(template, call.Position, call.Rotation, new PendingInstantiation(call.ViewId, call.RoomObject ? 0 : sender, call.Data), out var count);
        SendHeldRpcs();
        if (count != call.ViewCount) Log.Error("NetSession: template \"" + call.Template + "\" has " + count + " views here and " + call.ViewCount + " at actor " + sender);
    }

    /// <summary>Destroys a networked object here and on every client; only its controller may.</summary>
    public bool Destroy(SceneObject obj)
    {
        var view = obj.GetComponent<NetView>();
        if (view == null || !view.IsNetworkInstantiated)
        {
            Log.Error("NetSession: " + obj.Name + " is not a networked object; destroyed here only");
            Component.Destroy(obj);
            return false;
        }
        if (!view.IsMine)
        {
            Log.Error("NetSession: only the controller may destroy " + obj.Name + " (view " + view.ViewId + ")");
            return false;
        }
        Session.SendDestroy(view.ViewId);
        Component.Destroy(obj);
        return true;
    }

    void RemoveObjectsOf(NetPlayer player)
    {
        foreach (var view in views.Values.Where(v => v.IsNetworkInstantiated && v.OwnerActorNumber == player.ActorNumber).ToList())
            Component.Destroy(view.GameObject);
    }

    void RemoveNetworkObjects()
    {
        foreach (var view in views.Values.Where(v => v.IsNetworkInstantiated).ToList())
            Component.Destroy(view.GameObject);
    }

    void FollowLevel(string level)
    {
        // Already there, or on the way (a load under way, also one whose scene is active and still starting).
        if (level == (Engine.Scenes.Current?.Scene.Name ?? SceneManager.ActiveScene.Name)) return;
        if (SceneRegistry.Find(level) == null)
        {
            Log.Error("NetSession: the room plays the unknown level \"" + level + "\"");
            return;
        }
        SceneManager.LoadScene(level);
    }

    // ----- RPCs and streams -----

    internal void SendRpc(NetView view, string method, RpcTarget target, object[] args)
    {
        if (view.ViewId == 0) Log.Warning("NetView on " + view.GameObject.Name + " has no id yet; the RPC " + method + " stays here");
        var call = new RpcCall(view.ViewId, target, method, args);
        // The others learn of an object only once it is built: what it says while waking waits for that.
        if (PendingInstantiation != null) heldRpcs.Add(call);
        else Session.SendRpc(call);
    }

    void SendHeldRpcs()
    {
        var calls = heldRpcs.ToArray();
        heldRpcs.Clear();
        foreach (var call in calls) Session.SendRpc(call);
    }

    void DeliverRpc(int sender, RpcCall call)
    {
        if (!views.TryGetValue(call.ViewId, out var view) || view.IsDestroyed)
        {
            Log.Warning("NetSession: RPC " + call.Method + " for the unknown view " + call.ViewId + " dropped");
            return;
        }
        var info = new NetMessageInfo(Session.CurrentRoom?.GetPlayer(sender) ?? (sender == Session.LocalActor ? Session.LocalPlayer : null), view, Session.Time);
        var found = false;
        foreach (var component in view.GameObject.Components.ToArray())
        {
            IEnumerable<MethodInfo> methods;
            try
            {
                methods = RpcMethods.Named(component.GetType(), call.Method);
            }
            catch (InvalidOperationException e)
            {
                Log.Error(e.Message);
                continue;
            }
            foreach (var method in methods)
            {
                found = true;
                var bound = RpcMethods.Bind(method, call.Args, info);
                if (bound == null) continue;
                try
                {
                    method.Invoke(component, bound);
                }
                catch (TargetInvocationException e)
                {
                    Log.Error("RPC " + call.Method + " on " + view.GameObject.Name + " failed: " + e.InnerException);
                }
                return;
            }
        }
        Log.Error(found
            ? "RPC " + call.Method + " on " + view.GameObject.Name + ": arguments (" + string.Join(", ", call.Args.Select(a => a.GetType().Name)) + ") do not match"
            : "RPC " + call.Method + " is not a marked RPC method of " + view.GameObject.Name);
    }

    void ApplyStream(int sender, StreamEntry entry)
    {
        if (!views.TryGetValue(entry.ViewId, out var view) || view.IsDestroyed || view.IsMine) return;
        if (Session.ControllerOf(view.OwnerActorNumber) != sender) return;
        var from = Session.CurrentRoom?.GetPlayer(sender);
        try
        {
            var r = new WireReader(entry.State);
            foreach (var c in view.Observed)
            {
                // Two clients that disagree on a view's streamed components read no further than they agree.
                if (r.AtEnd) break;
                var section = r.Blob().ToArray();
                if (section.Length > 0) c.OnNetStream(new NetStream(section, from));
            }
        }
        catch (Exception e)
        {
            Log.Error("NetView " + view.ViewId + ": reading the stream failed: " + e.Message);
        }
    }
}
