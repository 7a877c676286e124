using Gravelmortis.Protocol;

namespace Gravelmortis.Server;

/// <summary>The lobby of one room server process.</summary>
internal sealed class Lobby : ILobby
{
    readonly Dictionary<(string Version, string Name), Room> rooms = new();
    readonly Dictionary<string, HashSet<Connection>> members = new(StringComparer.Ordinal);
    readonly HashSet<string> dirtyVersions = new(StringComparer.Ordinal);
    readonly Random random = new();
    readonly WireWriter writer = new(1024);

    public int RoomCount => rooms.Count;

    public Room? Find(string gameVersion, string name) => rooms.GetValueOrDefault((gameVersion, name));

    public Room? FindRandom(string gameVersion)
    {
        var candidates = rooms.Values.Where(r => r.GameVersion == gameVersion && r.Visible && r.Open && !r.IsFull).ToList();
        return candidates.Count == 0 ? null : candidates[random.Next(candidates.Count)];
    }

    public void Add(Room room)
    {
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
        if (members.TryGetValue(connection.GameVersion, out var set)) set.Remove(connection);
    }

    public void SendList(Connection to, Outbox outbox) => outbox.Send(to, WriteList(to.GameVersion));

    public void Flush(Outbox outbox)
    {
        if (dirtyVersions.Count == 0) return;
        foreach (var version in dirtyVersions)
        {
            if (!members.TryGetValue(version, out var set) || set.Count == 0) continue;
            var list = WriteList(version);
            foreach (var member in set) outbox.Send(member, list);
        }
        dirtyVersions.Clear();
    }

    WireWriter WriteList(string version)
    {
        var listed = rooms.Values.Where(r => r.GameVersion == version && r.Visible && r.Open).ToList();
        writer.Reset();
        writer.Byte((byte)ServerOp.RoomList);
        writer.UShort((ushort)Math.Min(listed.Count, WireLimits.MaxArrayLength));
        foreach (var room in listed.Take(WireLimits.MaxArrayLength)) room.Listing().Write(writer);
        return writer;
    }
}
