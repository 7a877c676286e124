using Gravelmortis.Protocol;

namespace Gravelmortis.Platform.Net;

/// <summary>A room as the lobby's room list shows it, with its lobby-visible properties.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, PropertyTable CustomProperties);
