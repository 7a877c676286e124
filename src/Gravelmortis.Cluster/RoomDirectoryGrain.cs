using Microsoft.Extensions.Logging;

namespace Gravelmortis.Cluster;

/// <summary>
/// The directory of one game version, in memory only: servers publish their rooms every second and a
/// server not heard from for <see cref="ServerTimeout"/> is dropped. A new activation (its silo died)
/// starts empty and is whole again after one round of heartbeats.
/// </summary>
public sealed class RoomDirectoryGrain(ILogger<RoomDirectoryGrain> log) : Grain, IRoomDirectoryGrain
{
    public static readonly TimeSpan ServerTimeout = TimeSpan.FromSeconds(3);
    /// <summary>How long a claimed name waits for the room to show in its server's heartbeat.</summary>
    public static readonly TimeSpan ReservationTimeout = TimeSpan.FromSeconds(10);

    sealed record ServerRooms(string Address, DateTime Seen, RoomEntry[] Rooms);

    readonly Dictionary<string, ServerRooms> servers = new(StringComparer.Ordinal);
    readonly Dictionary<string, (string ServerId, DateTime Until)> reservations = new(StringComparer.Ordinal);
    readonly Random random = new();

    /// <summary>Which silo holds which version's directory: the line an operator (or a test) looks for.</summary>
    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        log.LogInformation("room directory of {Version} is active on this silo", this.GetPrimaryKeyString());
        return Task.CompletedTask;
    }

    public Task<bool> Reserve(string name, string serverId)
    {
        Expire();
        var holder = Holder(name);
        if (holder != null && holder != serverId) return Task.FromResult(false);
        if (reservations.TryGetValue(name, out var claim) && claim.ServerId != serverId) return Task.FromResult(false);
        reservations[name] = (serverId, DateTime.UtcNow + ReservationTimeout);
        return Task.FromResult(true);
    }

    public Task Publish(string serverId, string address, RoomEntry[] rooms)
    {
        servers[serverId] = new ServerRooms(address, DateTime.UtcNow, rooms);
        foreach (var room in rooms)
            if (reservations.TryGetValue(room.Name, out var claim) && claim.ServerId == serverId) reservations.Remove(room.Name);
        return Task.CompletedTask;
    }

    public Task Withdraw(string serverId)
    {
        servers.Remove(serverId);
        foreach (var name in reservations.Where(r => r.Value.ServerId == serverId).Select(r => r.Key).ToList()) reservations.Remove(name);
        return Task.CompletedTask;
    }

    public Task<LocatedRoom?> Find(string name)
    {
        Expire();
        return Task.FromResult(Rooms().FirstOrDefault(r => r.Room.Name == name) is { Room: not null } hit ? Locate(hit) : null);
    }

    public Task<LocatedRoom?> FindRandom()
    {
        Expire();
        var open = Rooms().Where(r => r.Room.Joinable).ToList();
        return Task.FromResult(open.Count == 0 ? null : Locate(open[random.Next(open.Count)]));
    }

    public Task<LocatedRoom[]> List()
    {
        Expire();
        return Task.FromResult(Rooms().Where(r => r.Room.Listed).Select(Locate).ToArray());
    }

    IEnumerable<(string ServerId, ServerRooms Server, RoomEntry Room)> Rooms() =>
        servers.SelectMany(s => s.Value.Rooms.Select(r => (s.Key, s.Value, r)));

    static LocatedRoom Locate((string ServerId, ServerRooms Server, RoomEntry Room) hit) =>
        new(hit.Room.Name, hit.ServerId, hit.Server.Address, hit.Room.Listing);

    string? Holder(string name) => Rooms().FirstOrDefault(r => r.Room.Name == name).ServerId;

    void Expire()
    {
        var now = DateTime.UtcNow;
        foreach (var id in servers.Where(s => now - s.Value.Seen > ServerTimeout).Select(s => s.Key).ToList()) servers.Remove(id);
        foreach (var name in reservations.Where(r => r.Value.Until < now).Select(r => r.Key).ToList()) reservations.Remove(name);
    }
}
