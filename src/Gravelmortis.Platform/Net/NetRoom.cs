using Gravelmortis.Protocol;

namespace Gravelmortis.Platform.Net;

/// <summary>The joined room as this client sees it: its local copy of the room's properties and players.</summary>
public sealed class NetRoom
{
    readonly NetSession session;
    internal readonly List<NetPlayer> PlayersInJoinOrder = new();
    bool isOpen, isVisible;

    internal NetRoom(NetSession session, string name, int maxPlayers, bool visible, bool open, PropertyTable properties, string[] lobbyKeys)
    {
        this.session = session;
        Name = name;
        MaxPlayers = maxPlayers;
        isVisible = visible;
        isOpen = open;
        CustomProperties = properties;
        PropertiesListedInLobby = lobbyKeys;
    }

    public string Name { get; }
    public int MaxPlayers { get; }
    public int PlayerCount => PlayersInJoinOrder.Count;
    public PropertyTable CustomProperties { get; }
    public IReadOnlyList<string> PropertiesListedInLobby { get; }
    /// <summary>The players by actor number.</summary>
    public IReadOnlyDictionary<int, NetPlayer> Players => PlayersInJoinOrder.ToDictionary(p => p.ActorNumber);

    /// <summary>Whether others may join; the master client changes it.</summary>
    public bool IsOpen
    {
        get => isOpen;
        set => session.SetRoomFlags(isVisible, value);
    }

    /// <summary>Whether the lobby lists the room; the master client changes it.</summary>
    public bool IsVisible
    {
        get => isVisible;
        set => session.SetRoomFlags(value, isOpen);
    }

    /// <summary>Merges the keys into the room's properties and tells every client.</summary>
    public bool SetCustomProperties(IReadOnlyDictionary<string, object> changes) => session.SetRoomProperties(changes);

    internal void SetFlags(bool visible, bool open)
    {
        isVisible = visible;
        isOpen = open;
    }

    public NetPlayer? GetPlayer(int actorNumber) => PlayersInJoinOrder.Find(p => p.ActorNumber == actorNumber);
}
