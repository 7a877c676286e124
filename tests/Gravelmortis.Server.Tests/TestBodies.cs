using System.Numerics;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Server.Tests;

/// <summary>A networked test object: it records the RPCs it receives and streams one value.</summary>
public sealed class Recorder : Component, INetStreamed
{
    public readonly List<string> Calls = new();
    public float Streamed;

    [NetRpc] void RPC_Mark(int n, string text) => Calls.Add(n + ":" + text);
    [NetRpc] void RPC_Vector(Vector3 v, NetMessageInfo info) => Calls.Add("v" + v.X + " from " + info.Sender?.ActorNumber);
    void RPC_Unmarked(int n) => Calls.Add("unmarked " + n);

    public void OnNetStream(NetStream stream)
    {
        if (stream.IsWriting) stream.SendNext(Streamed);
        else Streamed = stream.ReceiveNext<float>();
    }
}

/// <summary>A streamed component that has nothing to say until it is ready, and fails if read without having said anything.</summary>
public sealed class Quiet : Component, INetStreamed
{
    public bool Ready;
    public int Reads;

    public void OnNetStream(NetStream stream)
    {
        if (stream.IsWriting)
        {
            if (Ready) stream.SendNext(1);
            return;
        }
        stream.ReceiveNext<int>();
        Reads++;
    }
}

/// <summary>Says who it is while it wakes, as a soldier announces its side.</summary>
public sealed class Announcer : Component
{
    protected override void Awake() => GetComponent<NetView>()!.RPC("RPC_Mark", Protocol.RpcTarget.OthersBuffered, 1, "awake");
}

public static class TestBodies
{
    public const string Box = "TestBox";
    public const string AnnouncingBox = "TestAnnouncingBox";

    public static void Register() => Templates.Register(Box, () =>
    {
        var obj = new SceneObject(Box);
        obj.AddComponent<NetView>();
        obj.AddComponent<Recorder>();
        return obj;
    });

    public const string QuietFirst = "TestQuietFirst";

    /// <summary>A body whose first streamed component is quiet until ready, then the recorder.</summary>
    public static void RegisterQuietFirst() => Templates.Register(QuietFirst, () =>
    {
        var obj = new SceneObject(QuietFirst);
        obj.AddComponent<NetView>();
        obj.AddComponent<Quiet>();
        obj.AddComponent<Recorder>();
        return obj;
    });

    public static void RegisterAnnouncer() => Templates.Register(AnnouncingBox, () =>
    {
        var obj = new SceneObject(AnnouncingBox);
        obj.AddComponent<NetView>();
        obj.AddComponent<Recorder>();
        obj.AddComponent<Announcer>();
        return obj;
    });

    public static Recorder? Find(int viewId) => Engine.Instance.GetSystem<NetSystem>()?.Find(viewId)?.GetComponent<Recorder>();
}
