using Gravelmortis.Platform.Net;
using Gravelmortis.Protocol;

namespace Gravelmortis.Game.Monsters;

// The zombie on the network: the master client owns it and decides for it; its state stream carries the
// controller's flags to the other clients, which run the same behaviour and only follow them.
public sealed partial class ZombieManager : INetStreamed
{
    public NetView? pView;

    /// <summary>Whether this client decides for the zombie (always, offline or without a network identity).</summary>
    bool IsOwnedLocally => pView == null || pView.IsMine;

    void SendRpc(string method, RpcTarget target, params object[] args) => pView?.RPC(method, target, args);

    public void OnNetStream(NetStream stream)
    {
        if (stream.IsWriting) syncData.Write(stream, Transform, animator);
        else syncData.Read(stream, animator);
    }
}
