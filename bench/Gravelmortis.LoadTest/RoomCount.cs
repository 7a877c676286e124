using System.Diagnostics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;

namespace Gravelmortis.LoadTest;

/// <summary>One look at a server's room list: how many rooms it shows (of every server, in a cluster).</summary>
public static class RoomCount
{
    public static Dictionary<string, object?> Read(LoadOptions options)
    {
        Log.ToConsole = false;
        var (host, port) = NetSettings.ParseServer(options.Servers.FirstOrDefault() ?? options.Server ?? "127.0.0.1:5055");
        using var session = new NetSession { NickName = "lister" };
        IReadOnlyList<RoomInfo>? rooms = null;
        session.RoomListUpdated += list => rooms = list;
        session.ConnectedToMaster += () => session.JoinLobby();
        session.Connect(host, port, LoadRun.Version);
        var clock = Stopwatch.StartNew();
        // The list is pushed again whenever it changes: take the one standing after a short look.
        while ((rooms == null || clock.Elapsed < TimeSpan.FromSeconds(0.5)) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            session.Service();
            Thread.Sleep(1);
        }
        if (rooms == null) throw new TimeoutException("no room list from " + host + ":" + port);
        return new Dictionary<string, object?> { ["rooms"] = rooms.Count, ["errors"] = 0 };
    }
}
