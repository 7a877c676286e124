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
        if (stream.IsWriting)
        {
            syncData.pos = Transform.Position;
            syncData.qu = Transform.Rotation;
            if (animator != null)
            {
                syncData.animatorSpeed = animator.Speed;
                syncData.isAware = animator.GetBool("IsAware");
                syncData.speed = animator.GetFloat("Speed");
                syncData.sprint = animator.GetBool("Sprint");
                syncData.attack = animator.GetBool("Attack");
            }
            stream.SendNext(syncData.pos);
            stream.SendNext(syncData.qu);
            stream.SendNext(syncData.animatorSpeed);
            stream.SendNext(syncData.speed);
            stream.SendNext(syncData.isAware);
            stream.SendNext(syncData.sprint);
            stream.SendNext(syncData.attack);
            return;
        }
        syncData.pos = stream.ReceiveNext<System.Numerics.Vector3>();
        syncData.qu = stream.ReceiveNext<System.Numerics.Quaternion>();
        syncData.animatorSpeed = stream.ReceiveNext<float>();
        syncData.speed = stream.ReceiveNext<float>();
        syncData.isAware = stream.ReceiveNext<bool>();
        syncData.sprint = stream.ReceiveNext<bool>();
        syncData.attack = stream.ReceiveNext<bool>();
        if (animator == null) return;
        animator.Speed = syncData.animatorSpeed;
        animator.SetFloat("Speed", syncData.speed);
        animator.SetBool("Sprint", syncData.sprint);
        animator.SetBool("IsAware", syncData.isAware);
        animator.SetBool("Attack", syncData.attack);
    }
}
