namespace Gravelmortis.Protocol;

/// <summary>Sizes no message may exceed; the server drops what breaks them, the client refuses to send it.</summary>
public static class WireLimits
{
    /// <summary>Largest message a client may send (a stream batch included).</summary>
    public const int MaxClientMessageBytes = 16 * 1024;
    /// <summary>Largest message the server sends (a join snapshot of a full room with full tables).</summary>
    public const int MaxServerMessageBytes = 256 * 1024;
    /// <summary>A room list goes out in pages of about this many bytes.</summary>
    public const int RoomListPageBytes = 8 * 1024;
    /// <summary>Fragments the transport must allow for the largest message either side sends (about 1 KB each, with room to spare).</summary>
    public const int MaxFragments = MaxServerMessageBytes / 512;
    public const int MaxStringBytes = 4096;
    public const int MaxArrayLength = 1024;
    public const int MaxTableEntries = 256;
    public const int MaxKeyBytes = 128;
    public const int MaxRpcArguments = 32;
    public const int MaxRoomNameBytes = 128;
    public const int MaxPlayersPerRoom = 32;
    /// <summary>Bytes a room's property table may take on the wire, all keys together.</summary>
    public const int MaxRoomPropertyBytes = 8 * 1024;
    /// <summary>Bytes one player's property table may take on the wire, all keys together.</summary>
    public const int MaxPlayerPropertyBytes = 2 * 1024;
    /// <summary>
    /// The largest room snapshot the limits above allow: the room's properties and lobby keys, and every
    /// player with nickname and properties, plus the room's name and level.
    /// </summary>
    public const int MaxSnapshotBytes = MaxRoomPropertyBytes + MaxTableEntries * (MaxKeyBytes + 2)
        + MaxPlayersPerRoom * (MaxPlayerPropertyBytes + 256 + 8) + 2 * MaxStringBytes;
}
