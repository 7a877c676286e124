namespace Gravelmortis.Platform.Net;

/// <summary>Where a <see cref="NetSession"/> stands in its connection.</summary>
public enum ClientState
{
    PeerCreated,
    Connecting,
    ConnectedToMaster,
    JoiningLobby,
    JoinedLobby,
    Joining,
    Joined,
    Leaving,
    Disconnecting,
    Disconnected,
}
