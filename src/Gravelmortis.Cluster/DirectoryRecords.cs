namespace Gravelmortis.Cluster;

/// <summary>A room as a server publishes it to the directory.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomEntry(
    [property: Id(0)] string Name,
    [property: Id(1)] bool Joinable,
    [property: Id(2)] bool Listed,
    [property: Id(3)] byte[] Listing);

/// <summary>A room the directory hands out: its entry and the server that holds it.</summary>
[GenerateSerializer, Immutable]
public sealed record LocatedRoom(
    [property: Id(0)] string Name,
    [property: Id(1)] string ServerId,
    [property: Id(2)] string Address,
    [property: Id(3)] byte[] Listing);
