using Gravelmortis.Platform.Device;
using Gravelmortis.Protocol;

namespace Gravelmortis.Platform.Net;

/// <summary>
/// Following a room to the server that holds it: in a cluster, the server a client asked may answer
/// that the room lives elsewhere. The session then connects there and joins by name; the game sees one
/// join that ends in the room (or fails), never the hand-over in between.
/// </summary>
public sealed partial class NetSession
{
    const int MaxRedirectsPerJoin = 3;

    string? redirectRoom;
    int redirectsThisJoin;

    /// <summary>The server the session was sent to last, for logs and reports ("host:port"); empty when never sent.</summary>
    public string LastRedirect { get; private set; } = "";

    void OnRedirect(RedirectInfo info)
    {
        if (State != ClientState.Joining || ++redirectsThisJoin > MaxRedirectsPerJoin || !TryParseAddress(info.Address, out var toHost, out var toPort))
        {
            var reason = "cannot follow the room " + info.RoomName + " to " + info.Address;
            Log.Warning("NetSession: " + reason);
            State = inLobbyBeforeJoining ? ClientState.JoinedLobby : ClientState.ConnectedToMaster;
            JoinRoomFailed?.Invoke(reason);
            return;
        }
        Log.Info("NetSession: room " + info.RoomName + " is on " + info.Address + "; moving there");
        LastRedirect = info.Address;
        redirectRoom = info.RoomName;
        host = toHost;
        port = toPort;
        inbound.Clear();
        StartConnecting();
    }

    /// <summary>On the new server's welcome: the join that was sent on. True when it took the welcome.</summary>
    bool JoinAfterRedirect()
    {
        if (redirectRoom is not { } room) return false;
        redirectRoom = null;
        State = ClientState.ConnectedToMaster;
        var keepCount = redirectsThisJoin;
        Join(ClientOp.JoinRoom, room);
        redirectsThisJoin = keepCount;
        return true;
    }

    /// <summary>"host:port" with a port in range and a host of plain name characters.</summary>
    public static bool TryParseAddress(string address, out string parsedHost, out int parsedPort)
    {
        parsedHost = "";
        parsedPort = 0;
        var colon = address.LastIndexOf(':');
        if (colon <= 0 || colon == address.Length - 1) return false;
        var name = address[..colon].Trim('[', ']');
        if (name.Length == 0 || name.Length > 253 || !name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '-' or ':')) return false;
        if (!int.TryParse(address.AsSpan(colon + 1), out var number) || number is < 1 or > 65535) return false;
        parsedHost = name;
        parsedPort = number;
        return true;
    }
}
