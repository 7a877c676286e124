/*
 * Turns each directory call into a call on the grain keyed by game version, and the grain's
 * records back into the server's own room type. Lookups keep nothing here; publishing remembers
 * the versions it last sent, and both the next publish and a withdrawal start from that set.
 */
using Gravelmortis.Server;

namespace Gravelmortis.Cluster;

/// <summary>The room server's view of the directory grains of the cluster it belongs to.</summary>
public sealed class OrleansRoomDirectory(IGrainFactory grains, string serverId, string publicAddress) : IRoomDirectory
{
    /// <summary>
    /// Versions named in the latest publish, touched only while the set itself is locked.
    /// </summary>
    readonly HashSet<string> publishedVersions = new(StringComparer.Ordinal);

    public string ServerId => serverId;
    public string PublicAddress => publicAddress;

    IRoomDirectoryGrain Version(string gameVersion) => grains.GetGrain<IRoomDirectoryGrain>(gameVersion);

    public Task<bool> ReserveAsync(string gameVersion, string name) => Version(gameVersion).Reserve(name, serverId);

    public async Task<DirectoryRoom?> FindAsync(string gameVersion, string name) => ToRoom(await Version(gameVersion).Find(name));

    public async Task<DirectoryRoom?> FindRandomAsync(string gameVersion) => ToRoom(await Version(gameVersion).FindRandom());

    /// <summary>
    /// ToRoom gives null only for null, so the elements of the grain's array stay non-null.
    /// </summary>
    public async Task<IReadOnlyList<DirectoryRoom>> ListAsync(string gameVersion) =>
        (await Version(gameVersion).List()).Select(r => ToRoom(r)!).ToList();

    public async Task PublishAsync(IReadOnlyList<PublishedRoom> rooms)
    {
        var byVersion = rooms.GroupBy(r => r.GameVersion).ToDictionary(g => g.Key, g => g.Select(r => new RoomEntry(r.Name, r.Joinable, r.Listed, r.Listing)).ToArray());
        // A version whose last room closed gets one empty heartbeat, so its entries go at once.
        string[] versions;
        lock (publishedVersions)
        {
            // After rooms in "1" and "2", a round with rooms only in "2" still sends to both, then
            // remembers just "2". Union is lazy, so ToArray must run before the Clear.
            versions = publishedVersions.Union(byVersion.Keys).ToArray();
            publishedVersions.Clear();
            publishedVersions.UnionWith(byVersion.Keys);
        }
        // Sent after the lock is released, as C# allows no await inside it.
        await Task.WhenAll(versions.Select(v => Version(v).Publish(serverId, publicAddress, byVersion.GetValueOrDefault(v) ?? [])));
    }

    public async Task WithdrawAsync()
    {
        string[] versions;
        lock (publishedVersions) versions = publishedVersions.ToArray();
        // The set is not cleared, so a second withdrawal asks the same grains again.
        await Task.WhenAll(versions.Select(v => Version(v).Withdraw(serverId)));
    }

    static DirectoryRoom? ToRoom(LocatedRoom? room) => room == null ? null : new DirectoryRoom(room.Name, room.ServerId, room.Address, room.Listing);
}
