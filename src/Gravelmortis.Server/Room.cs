using Gravelmortis.Protocol;

namespace Gravelmortis.Server;

/// <summary>
/// A room: its players in join order, the master client (the longest present), the property table,
/// the level it plays, the live networked objects and the replay log for clients who join later.
/// </summary>
internal sealed class Room(string gameVersion, string name, int maxPlayers, bool visible, bool open, PropertyTable properties, string[] lobbyKeys, ReplayLog replay)
{
    public string GameVersion { get; } = gameVersion;
    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public bool Visible { get; set; } = visible;
    public bool Open { get; set; } = open;
    public PropertyTable Properties { get; } = properties;
    public string[] LobbyKeys { get; } = lobbyKeys;
    public string Level { get; set; } = "";
    public List<Connection> Members { get; } = new();
    public int MasterActor { get; private set; }
    public ReplayLog Replay { get; } = replay;
    /// <summary>Views of live networked objects: view id to owner actor (0 for room objects).</summary>
    public Dictionary<int, int> ViewOwners { get; } = new();
    /// <summary>Live networked objects: first view id to the number of views.</summary>
    readonly Dictionary<int, int> objects = new();

    public bool IsFull => Members.Count >= MaxPlayers;
    public bool HasActorsLeft => FreeActor() != 0;

    public RoomListing Listing() => new(Name, Members.Count, MaxPlayers, Open, Properties.Subset(LobbyKeys));

    public Connection? Member(int actor) => Members.Find(m => m.Actor == actor);

    /// <summary>Who may write a view's stream or destroy it: its owner, or the master for room and scene views.</summary>
    public int ControllerOf(int viewId)
    {
        var owner = ViewOwners.TryGetValue(viewId, out var o) ? o : ViewIds.ActorOf(viewId);
        return owner == 0 ? MasterActor : owner;
    }

    public bool IsObject(int firstViewId) => objects.ContainsKey(firstViewId);

    public void AddObject(int firstViewId, int viewCount, int owner)
    {
        objects[firstViewId] = viewCount;
        for (var id = firstViewId; id < firstViewId + viewCount; id++) ViewOwners[id] = owner;
    }

    /// <summary>Forgets an object: its views, its instantiation and the RPCs buffered on its views.</summary>
    public void RemoveObject(int firstViewId)
    {
        if (!objects.Remove(firstViewId, out var count)) return;
        for (var id = firstViewId; id < firstViewId + count; id++)
        {
            ViewOwners.Remove(id);
            Replay.RemoveView(id);
        }
    }

    public void Add(Connection connection)
    {
        connection.Room = this;
        connection.Actor = FreeActor();
        Members.Add(connection);
        if (Members.Count == 1) MasterActor = connection.Actor;
    }

    /// <summary>Removes a member with its objects and buffered RPCs; true if the master changed.</summary>
    public bool Remove(Connection connection)
    {
        Members.Remove(connection);
        foreach (var first in objects.Keys.Where(id => ViewOwners[id] == connection.Actor).ToList()) RemoveObject(first);
        Replay.RemoveRpcsOf(connection.Actor);
        var wasMaster = connection.Actor == MasterActor;
        connection.Room = null;
        connection.Actor = 0;
        connection.Properties = new PropertyTable();
        if (wasMaster) MasterActor = Members.Count > 0 ? Members[0].Actor : 0;
        return wasMaster && Members.Count > 0;
    }

    /// <summary>
    /// The lowest actor number that no member has and whose view-id block holds no live object (room
    /// objects outlive their creator); 0 when there is none. Numbers are reused so that players coming
    /// and going never run a room out of view-id blocks.
    /// </summary>
    int FreeActor()
    {
        var taken = Members.Select(m => m.Actor).Concat(ViewOwners.Keys.Select(ViewIds.ActorOf)).ToHashSet();
        for (var actor = 1; actor <= ViewIds.MaxActor; actor++)
            if (!taken.Contains(actor)) return actor;
        return 0;
    }

    /// <summary>The room closed: its objects and replay log go, and the log's bytes go back to the server.</summary>
    public void Close()
    {
        objects.Clear();
        ViewOwners.Clear();
        Replay.Clear();
    }

    public RoomSnapshot Snapshot(Connection joiner) =>
        new(Name, joiner.Actor, MasterActor, MaxPlayers, Visible, Open, Properties, LobbyKeys, Level,
            Members.Select(m => new PlayerInfo(m.Actor, m.Nickname, m.Properties)).ToArray());

    public void Broadcast(Outbox outbox, WireWriter message, Connection? except)
    {
        foreach (var m in Members)
            if (m != except) outbox.Send(m, message);
    }
}
