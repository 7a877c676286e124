namespace Gravelmortis.Server;

/// <summary>
/// A room directory shared by several room servers: which rooms exist, on which server, and how clients
/// reach it. Its state is soft: each server publishes its rooms every second, and a server that stops
/// publishing drops out within seconds. Every call may fail or be slow; the server never waits on one.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>This server's identity in the directory.</summary>
    string ServerId { get; }
    /// <summary>Where clients reach this server ("host:port").</summary>
    string PublicAddress { get; }

    /// <summary>Claims a room name for this server; false when another server holds a room of that name.</summary>
    Task<bool> ReserveAsync(string gameVersion, string name);
    Task<DirectoryRoom?> FindAsync(string gameVersion, string name);
    /// <summary>A room anywhere in the cluster with a free place, chosen at random.</summary>
    Task<DirectoryRoom?> FindRandomAsync(string gameVersion);
    /// <summary>Every listed room of the version on every server.</summary>
    Task<IReadOnlyList<DirectoryRoom>> ListAsync(string gameVersion);
    /// <summary>This server's rooms as they stand: the heartbeat that keeps them in the directory.</summary>
    Task PublishAsync(IReadOnlyList<PublishedRoom> rooms);
    /// <summary>Takes this server out of the directory (a clean shutdown).</summary>
    Task WithdrawAsync();
}

/// <summary>A room as the directory knows it: where it is and its room-list entry as sent on the wire.</summary>
public sealed record DirectoryRoom(string Name, string ServerId, string Address, byte[] Listing);

/// <summary>One of this server's rooms in a heartbeat: whether a random join may pick it and whether the room list shows it.</summary>
public sealed record PublishedRoom(string GameVersion, string Name, bool Joinable, bool Listed, byte[] Listing);
