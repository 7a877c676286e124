/*
 * Holds this process's rooms and the connections waiting in the lobby, both grouped by game
 * version, and turns them into paged room-list messages. Adding, removing or changing a room, or
 * receiving different listings from other servers, only marks the version dirty; Flush then builds
 * the list once per dirty version and sends the same pages to each member. SendList answers a
 * single connection at once and leaves the marks alone. Nothing here locks, so calls must come
 * from one thread.
 */
using Gravelmortis.Protocol;

namespace Gravelmortis.Server;

/// <summary>The lobby of one room server process.</summary>
internal sealed class Lobby : ILobby
{
    readonly Dictionary<(string Version, string Name), Room> rooms = new();
    readonly Dictionary<string, HashSet<Connection>> members = new(StringComparer.Ordinal);
    readonly HashSet<string> dirtyVersions = new(StringComparer.Ordinal);
    readonly Random random = new();
    /// <summary>
    /// Shared by every listing and page, so each write must start with a reset.
    /// </summary>
    readonly WireWriter writer = new(1024);

    readonly Dictionary<string, List<byte[]>> remoteListings = new(StringComparer.Ordinal);

    public int RoomCount => rooms.Count;
    public IEnumerable<Room> Rooms => rooms.Values;
    public IEnumerable<string> LobbyVersions => members.Where(m => m.Value.Count > 0).Select(m => m.Key).ToList();

    public void SetRemoteListings(string gameVersion, List<byte[]> listings)
    {
        var old = remoteListings.GetValueOrDefault(gameVersion);
        // Compares bytes in order, so a refresh that brought nothing new causes no resend, while
        // the same listings in another order count as a change.
        if (old != null && old.Count == listings.Count && old.Zip(listings).All(p => p.First.AsSpan().SequenceEqual(p.Second))) return;
        remoteListings[gameVersion] = listings;
        dirtyVersions.Add(gameVersion);
    }

    public Room? Find(string gameVersion, string name) => rooms.GetValueOrDefault((gameVersion, name));

    public Room? FindRandom(string gameVersion)
    {
        var candidates = rooms.Values.Where(r => r.GameVersion == gameVersion && r.Visible && r.Open && !r.IsFull).ToList();
        return candidates.Count == 0 ? null : candidates[random.Next(candidates.Count)];
    }

    public void Add(Room room)
    {
        // Throws if the version already has a room of this name, so callers must check with Find
        // first.
        rooms.Add((room.GameVersion, room.Name), room);
        dirtyVersions.Add(room.GameVersion);
    }

    public void Remove(Room room)
    {
        if (rooms.Remove((room.GameVersion, room.Name))) dirtyVersions.Add(room.GameVersion);
    }

    public void Changed(Room room) => dirtyVersions.Add(room.GameVersion);

    public void Enter(Connection connection)
    {
        if (!members.TryGetValue(connection.GameVersion, out var set)) members[connection.GameVersion] = set = new HashSet<Connection>();
        set.Add(connection);
    }

    public void Exit(Connection connection)
    {
        // An emptied set stays in the dictionary, which is why LobbyVersions and Flush check the
        // count.
        if (members.TryGetValue(connection.GameVersion, out var set)) set.Remove(connection);
    }

    public void SendList(Connection to, Outbox outbox)
    {
        foreach (var page in WriteList(to.GameVersion)) outbox.Send(to, page, Channels.Reliable, LiteNetLib.DeliveryMethod.ReliableOrdered);
    }

    public void Flush(Outbox outbox)
    {
        if (dirtyVersions.Count == 0) return;
        // Taken first, so that a failure below never leaves the list due again on every pass.
        var versions = dirtyVersions.ToList();
        dirtyVersions.Clear();
        foreach (var version in versions)
        {
            // The mark is already gone here, so someone who enters later gets the list from
            // SendList or the next change.
            if (!members.TryGetValue(version, out var set) || set.Count == 0) continue;
            var pages = WriteList(version);
            foreach (var member in set)
                foreach (var page in pages) outbox.Send(member, page, Channels.Reliable, LiteNetLib.DeliveryMethod.ReliableOrdered);
        }
    }

    /// <summary>The visible, open rooms of a version, in pages of about <see cref="WireLimits.RoomListPageBytes"/> bytes.</summary>
    List<byte[]> WriteList(string version)
    {
        var listings = new List<byte[]>();
        foreach (var room in rooms.Values)
        {
            // Unlike FindRandom, this keeps full rooms.
            if (room.GameVersion != version || !room.Visible || !room.Open) continue;
            writer.Reset();
            room.Listing().Write(writer);
            listings.Add(writer.ToArray());
        }
        if (remoteListings.TryGetValue(version, out var remote)) listings.AddRange(remote);
        var runs = new List<(int Start, int Count)>();
        var start = 0;
        var size = 0;
        for (var i = 0; i < listings.Count; i++)
        {
            // With a limit of 100 and listings of 60, 50 and 30 bytes, the second would make 110,
            // so the runs are (0,1) and (1,2). A listing over the limit still gets its own page,
            // because a run is never cut while empty.
            if (i > start && (size + listings[i].Length > WireLimits.RoomListPageBytes || i - start >= WireLimits.MaxArrayLength))
            {
                runs.Add((start, i - start));
                start = i;
                size = 0;
            }
            size += listings[i].Length;
        }
        // Closes the last run; without listings it is (0,0), so clients still receive one empty
        // page.
        runs.Add((start, listings.Count - start));
        var pages = new List<byte[]>(runs.Count);
        for (var p = 0; p < runs.Count; p++)
        {
            writer.Reset();
            writer.Byte((byte)ServerOp.RoomList);
            // The header carries the page total, so all runs must be known before the first page
            // is written.
            new RoomListPage(p, runs.Count, runs[p].Count).Write(writer);
            for (var i = runs[p].Start; i < runs[p].Start + runs[p].Count; i++) writer.Raw(listings[i]);
            pages.Add(writer.ToArray());
        }
        return pages;
    }
}
