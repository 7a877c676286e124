using Gravelmortis.Protocol;

namespace Gravelmortis.Platform.Net;

/// <summary>How a new room starts: size, lobby presence, properties and which of them the lobby shows.</summary>
public sealed class RoomOptions
{
    public int MaxPlayers { get; init; }
    public bool IsVisible { get; init; } = true;
    public bool IsOpen { get; init; } = true;
    public PropertyTable CustomRoomProperties { get; init; } = new();
    public string[] CustomRoomPropertiesForLobby { get; init; } = [];
}
