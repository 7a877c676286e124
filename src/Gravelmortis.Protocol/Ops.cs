namespace Gravelmortis.Protocol;

/// <summary>The first byte of every message a client sends.</summary>
public enum ClientOp : byte
{
    JoinLobby = 1,
    CreateRoom,
    JoinRoom,
    JoinRandom,
    LeaveRoom,
    SetNickname,
    SetRoomProperties,
    SetPlayerProperties,
    SetRoomFlags,
    Rpc,
    Instantiate,
    Destroy,
    Stream,
    Ping,
    LoadLevel,
    StatsRequest,
}

/// <summary>The first byte of every message the server sends.</summary>
public enum ServerOp : byte
{
    Welcome = 1,
    LobbyJoined,
    RoomList,
    RoomCreated,
    CreateFailed,
    Joined,
    JoinFailed,
    JoinRandomFailed,
    Left,
    PlayerEntered,
    PlayerLeft,
    MasterChanged,
    RoomProperties,
    PlayerProperties,
    Nickname,
    RoomFlags,
    Rpc,
    Instantiate,
    Destroy,
    Stream,
    Pong,
    LoadLevel,
    Stats,
    Rejected,
    /// <summary>The room asked for is held by another server: connect there and join it by name.</summary>
    Redirect,
}

/// <summary>Transport channels: room state in one reliable ordered line, state streams sequenced.</summary>
public static class Channels
{
    public const byte Reliable = 0;
    public const byte Streams = 1;
    public const int Count = 2;

    /// <summary>
    /// Bytes a state-stream packet keeps below the transport's largest single packet. The transport sends a
    /// packet that close to its limit at once, on its own, ahead of the smaller ones queued before it (those
    /// wait to share a datagram), and the receiver's sequenced channel then drops those as old: a whole tick
    /// of another player's states lost.
    /// </summary>
    public const int StreamPacketSlack = 24;
}
