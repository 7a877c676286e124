namespace Gravelmortis.Server;

/// <summary>
/// The room directory: rooms by game version and name, the room list pushed to clients in the lobby,
/// and join-random. Kept behind this interface so it can move to a directory shared by many room servers.
/// </summary>
internal interface ILobby
{
    Room? Find(string gameVersion, string name);
    /// <summary>A visible, open room with a free place, chosen at random; null if there is none.</summary>
    Room? FindRandom(string gameVersion);
    void Add(Room room);
    void Remove(Room room);
    /// <summary>Something the room list shows changed (count, flags, lobby properties).</summary>
    void Changed(Room room);
    void Enter(Connection connection);
    /// <summary>Sends the current list to one client (it just entered).</summary>
    void SendList(Connection to, Outbox outbox);
    void Exit(Connection connection);
    /// <summary>Sends the room list to every lobby client of a version whose list changed.</summary>
    void Flush(Outbox outbox);
    int RoomCount { get; }
    IEnumerable<Room> Rooms { get; }
    /// <summary>Game versions that have clients in the lobby now.</summary>
    IEnumerable<string> LobbyVersions { get; }
    /// <summary>Room-list entries of rooms held by other servers, shown after this server's own.</summary>
    void SetRemoteListings(string gameVersion, List<byte[]> listings);
}
