namespace Gravelmortis.Cluster;

/// <summary>The rooms of one game version across every room server (the grain's key is the version).</summary>
public interface IRoomDirectoryGrain : IGrainWithStringKey
{
    /// <summary>Claims a name for a server; false when another live server holds or has claimed it.</summary>
    Task<bool> Reserve(string name, string serverId);
    /// <summary>A server's rooms of this version as they stand; its earlier entries are replaced.</summary>
    Task Publish(string serverId, string address, RoomEntry[] rooms);
    Task Withdraw(string serverId);
    Task<LocatedRoom?> Find(string name);
    Task<LocatedRoom?> FindRandom();
    Task<LocatedRoom[]> List();
}
