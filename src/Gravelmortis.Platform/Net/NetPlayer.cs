using Gravelmortis.Protocol;

namespace Gravelmortis.Platform.Net;

/// <summary>A player of the joined room (or the local player outside one).</summary>
public sealed class NetPlayer
{
    readonly NetSession session;

    internal NetPlayer(NetSession session, int actorNumber, string nickName, PropertyTable properties, bool isLocal)
    {
        this.session = session;
        ActorNumber = actorNumber;
        NickName = nickName;
        CustomProperties = properties;
        IsLocal = isLocal;
    }

    /// <summary>The actor number in the room; -1 for the local player outside a room.</summary>
    public int ActorNumber { get; internal set; }
    public string NickName { get; internal set; }
    public bool IsLocal { get; }
    /// <summary>The local copy of the player's properties; change them with <see cref="SetCustomProperties"/>.</summary>
    public PropertyTable CustomProperties { get; internal set; }
    public bool IsMasterClient => session.MasterClient == this;

    /// <summary>Merges the keys into this player's properties; only the master client may change another player's.</summary>
    public bool SetCustomProperties(IReadOnlyDictionary<string, object> changes) => session.SetPlayerProperties(this, changes);

    public override string ToString() => "#" + ActorNumber + " " + NickName;
}
