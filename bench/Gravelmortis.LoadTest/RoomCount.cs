using System.Diagnostics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;

namespace Gravelmortis.LoadTest;

/// <summary>
/// A look at a server's room list: how many rooms it shows (of every server, in a cluster). With a watch
/// of S seconds, every change of that count and when it came (Unix seconds), to time how long a cluster
/// takes to be whole again after a kill.
/// </summary>
public static class RoomCount
{
    public static Dictionary<string, object?> Read(LoadOptions options)
    {
        Log.ToConsole = false;
        var (host, port) = NetSettings.ParseServer(options.Servers.FirstOrDefault() ?? options.Server ?? "127.0.0.1:5055");
        using var session = new NetSession { NickName = "lister" };
        IReadOnlyList<RoomInfo>? rooms = null;
        var changes = new List<Dictionary<string, object>>();
        session.RoomListUpdated += list =>
        {
            if (rooms == null || rooms.Count != list.Count)
                changes.Add(new() { ["at"] = Math.Round(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0, 3), ["rooms"] = list.Count });
            rooms = list;
        };
        session.ConnectedToMaster += () => session.JoinLobby();
        session.Connect(host, port, LoadRun.Version);
        var clock = Stopwatch.StartNew();
        // The list is pushed again whenever it changes: take the one standing after a short look.
        var look = TimeSpan.FromSeconds(options.WatchSeconds > 0 ? options.WatchSeconds : 0.5);
        while ((rooms == null || clock.Elapsed < look) && clock.Elapsed < look + TimeSpan.FromSeconds(10))
        {
            session.Service();
            Thread.Sleep(1);
        }
        if (rooms == null) throw new TimeoutException("no room list from " + host + ":" + port);
        var lost = session.State == ClientState.Disconnected;
        return new Dictionary<string, object?> { ["rooms"] = rooms.Count, ["changes"] = changes, ["errors"] = lost ? 1 : 0 };
    }
}
