namespace Gravelmortis.Protocol;

/// <summary>Asks for a new room; the creator joins it at once.</summary>
public sealed record CreateRoomRequest(string Name, int MaxPlayers, bool Visible, bool Open, PropertyTable Properties, string[] LobbyKeys, string Nickname, PropertyTable PlayerProperties)
{
    public void Write(WireWriter w)
    {
        w.String(Name);
        w.Byte((byte)Math.Clamp(MaxPlayers, 0, 255));
        w.Bool(Visible);
        w.Bool(Open);
        Properties.Write(w);
        w.Strings(LobbyKeys);
        w.String(Nickname);
        PlayerProperties.Write(w);
    }

    public static CreateRoomRequest Read(ref WireReader r) =>
        new(r.String(WireLimits.MaxRoomNameBytes), r.Byte(), r.Bool(), r.Bool(), PropertyTable.Read(ref r), r.Strings(), r.String(256), PropertyTable.Read(ref r));
}

/// <summary>Asks to join a room by name, or any open room when the name is empty.</summary>
public sealed record JoinRequest(string Name, string Nickname, PropertyTable PlayerProperties)
{
    public void Write(WireWriter w)
    {
        w.String(Name);
        w.String(Nickname);
        PlayerProperties.Write(w);
    }

    public static JoinRequest Read(ref WireReader r) => new(r.String(WireLimits.MaxRoomNameBytes), r.String(256), PropertyTable.Read(ref r));
}

/// <summary>A room as the lobby lists it.</summary>
public sealed record RoomListing(string Name, int PlayerCount, int MaxPlayers, bool Open, PropertyTable LobbyProperties)
{
    public void Write(WireWriter w)
    {
        w.String(Name);
        w.Byte((byte)PlayerCount);
        w.Byte((byte)MaxPlayers);
        w.Bool(Open);
        LobbyProperties.Write(w);
    }

    public static RoomListing Read(ref WireReader r) => new(r.String(WireLimits.MaxRoomNameBytes), r.Byte(), r.Byte(), r.Bool(), PropertyTable.Read(ref r));
}

/// <summary>
/// The head of one page of the room list: which page, of how many, and how many rooms follow. The list
/// is whole once its last page has come; page 0 starts a new one.
/// </summary>
public readonly record struct RoomListPage(int Page, int Pages, int Count)
{
    public void Write(WireWriter w)
    {
        w.UShort((ushort)Page);
        w.UShort((ushort)Pages);
        w.UShort((ushort)Count);
    }

    public static RoomListPage Read(ref WireReader r)
    {
        var page = new RoomListPage(r.UShort(), r.UShort(), r.UShort());
        if (page.Pages == 0 || page.Page >= page.Pages || page.Count > WireLimits.MaxArrayLength)
            throw new WireFormatException("room list page " + page.Page + " of " + page.Pages + " with " + page.Count + " rooms");
        return page;
    }
}

/// <summary>A player of a room: actor number, nickname, properties.</summary>
public sealed record PlayerInfo(int Actor, string Nickname, PropertyTable Properties)
{
    public void Write(WireWriter w)
    {
        w.Int(Actor);
        w.String(Nickname);
        Properties.Write(w);
    }

    public static PlayerInfo Read(ref WireReader r) => new(r.Int(), r.String(256), PropertyTable.Read(ref r));
}

/// <summary>
/// The snapshot a joining client receives: the room, its players in join order, the master and the
/// level the room plays. The replay log follows as ordinary messages.
/// </summary>
public sealed record RoomSnapshot(string Name, int LocalActor, int MasterActor, int MaxPlayers, bool Visible, bool Open, PropertyTable Properties, string[] LobbyKeys, string Level, PlayerInfo[] Players)
{
    public void Write(WireWriter w)
    {
        w.String(Name);
        w.Int(LocalActor);
        w.Int(MasterActor);
        w.Byte((byte)MaxPlayers);
        w.Bool(Visible);
        w.Bool(Open);
        Properties.Write(w);
        w.Strings(LobbyKeys);
        w.String(Level);
        w.Byte((byte)Players.Length);
        foreach (var p in Players) p.Write(w);
    }

    public static RoomSnapshot Read(ref WireReader r)
    {
        var name = r.String(WireLimits.MaxRoomNameBytes);
        var local = r.Int();
        var master = r.Int();
        var max = r.Byte();
        var visible = r.Bool();
        var open = r.Bool();
        var props = PropertyTable.Read(ref r);
        var keys = r.Strings();
        var level = r.String();
        var players = new PlayerInfo[r.Byte()];
        for (var i = 0; i < players.Length; i++) players[i] = PlayerInfo.Read(ref r);
        return new RoomSnapshot(name, local, master, max, visible, open, props, keys, level, players);
    }
}

/// <summary>The server's counters, as the load tool reads them.</summary>
public sealed record ServerStats(double CpuSeconds, long MessagesIn, long MessagesOut, long Dropped, long Malformed, int Connections, int Rooms)
{
    public void Write(WireWriter w)
    {
        w.Double(CpuSeconds);
        w.Long(MessagesIn);
        w.Long(MessagesOut);
        w.Long(Dropped);
        w.Long(Malformed);
        w.Int(Connections);
        w.Int(Rooms);
    }

    public static ServerStats Read(ref WireReader r) =>
        new(r.Double(), r.Long(), r.Long(), r.Long(), r.Long(), r.Int(), r.Int());
}

/// <summary>Where a room lives when another server of the cluster holds it.</summary>
public sealed record RedirectInfo(string Address, string RoomName)
{
    public void Write(WireWriter w)
    {
        w.String(Address);
        w.String(RoomName);
    }

    public static RedirectInfo Read(ref WireReader r) => new(r.String(256), r.String(WireLimits.MaxRoomNameBytes));
}
