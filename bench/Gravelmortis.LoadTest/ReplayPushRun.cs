/*
 * Shows how a server's memory grows while rooms fill with buffered RPCs, and how much it gives
 * back once they close. Run connects the clients, fills the rooms, pushes at a fixed rate per
 * client, then has everyone leave and waits, reading the server's resident memory between the
 * steps. Nothing moves on the sessions unless this thread services them, so each wait goes through
 * Until or Pump and the push loop does the same work itself. The server must run on this machine,
 * as its memory is looked up by process id.
 */
using System.Diagnostics;
using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Protocol;

namespace Gravelmortis.LoadTest;

/// <summary>
/// The replay log under a push: R rooms of C clients each send large buffered RPCs (12 KB) as fast as
/// the server's per-connection byte rate lets them, for the measured seconds; then every client leaves
/// and the run waits the settle seconds. The server process's resident memory is read from /proc at
/// the start, at its peak, when the rooms close and after the settle time.
/// </summary>
public sealed class ReplayPushRun(LoadOptions options)
{
    const string Version = "gravelmortis_load_1";
    const int BytesPerSecondPerClient = 900 * 1024; // just under the server's default of 1 MB/s

    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<NetSession> sessions = new();
    /// <summary>
    /// Counts disconnects of any session over the whole run, and becomes the report's error count.
    /// </summary>
    int errors;

    public Dictionary<string, object?> Run()
    {
        if (options.Server == null || options.ServerPid == null) throw new ArgumentException("--replay-push needs --server HOST:PORT and --server-pid PID (a server in its own process)");
        Log.ToConsole = false;
        var (host, port) = NetSettings.ParseServer(options.Server);
        var pid = options.ServerPid.Value;
        // Read before the first connection, so that it shows the server without this run's load.
        var rssBefore = RssMegabytes(pid);
        var tag = Environment.ProcessId + "_" + clock.ElapsedTicks;
        for (var i = 0; i < options.Rooms * options.Clients; i++)
        {
            var s = new NetSession { NickName = "push" + i };
            s.Disconnected += _ => errors++;
            s.Connect(host, port, Version);
            sessions.Add(s);
        }
        // Rooms are created only once every session has reached the master.
        Until(() => sessions.All(s => s.State == ClientState.ConnectedToMaster), "every client connected");
        for (var room = 0; room < options.Rooms; room++)
        {
            // Sessions lie room by room: with 4 clients, room 2 holds sessions 8 to 11 and session
            // 8 creates it. The others join only after the creator is inside, so the room exists
            // by then.
            var creator = sessions[room * options.Clients];
            creator.CreateRoom("push_" + room + "_" + tag, new RoomOptions { MaxPlayers = options.Clients });
            Until(() => creator.InRoom, "room " + room);
            for (var i = 1; i < options.Clients; i++) sessions[room * options.Clients + i].JoinRoom("push_" + room + "_" + tag);
        }
        Until(() => sessions.All(s => s.InRoom), "every client in its room");

        // Runs in session order, so views[i] is the object owned by sessions[i], and the push
        // below relies on that.
        var views = sessions.Select(s =>
        {
            var id = s.NextViewId;
            s.ReserveViewIds(1);
            s.SendInstantiate(new InstantiateCall(id, 1, "PushBox", Vector3.Zero, Quaternion.Identity, 0, false, []));
            return id;
        }).ToList();
        var chunk = new string('r', 4000);
        // Three strings of 4000 characters and an allowance of 64 make 12064 bytes, which at
        // 921600 bytes a second gives about 76.4 RPCs per client and second.
        var rpcBytes = 3 * 4000 + 64;
        var perClientPerSecond = BytesPerSecondPerClient / (double)rpcBytes;
        var peak = rssBefore;
        var sent = 0L;
        var start = clock.Elapsed.TotalSeconds;
        var nextSample = start;
        var owed = 0.0;
        var last = start;
        while (clock.Elapsed.TotalSeconds - start < options.Seconds)
        {
            var now = clock.Elapsed.TotalSeconds;
            // Carries fractions over between passes. A pass of 5 ms earns about 0.38 of an RPC, so
            // the third brings the sum to about 1.15: one is sent and 0.15 stays. A slow pass is
            // made up for by a larger batch.
            owed += (now - last) * perClientPerSecond;
            last = now;
            var batch = (int)owed;
            owed -= batch;
            for (var i = 0; i < sessions.Count; i++)
            {
                var s = sessions[i];
                for (var k = 0; k < batch; k++) s.SendRpc(new RpcCall(views[i], RpcTarget.AllBuffered, "RPC_Push", [chunk, chunk, chunk]));
                sent += batch;
                s.Poll();
                s.Dispatch(null);
                s.Flush();
            }
            // Memory is sampled about once a second, so a shorter spike can be missed by the peak.
            if (now >= nextSample)
            {
                peak = Math.Max(peak, RssMegabytes(pid));
                nextSample = now + 1;
            }
            Thread.Sleep(5);
        }
        var rssAtEnd = RssMegabytes(pid);
        peak = Math.Max(peak, rssAtEnd);
        // The clients leave their rooms but keep their connections, since the first session is
        // still needed to ask for the counters.
        foreach (var s in sessions) s.LeaveRoom();
        Until(() => sessions.All(s => !s.InRoom), "every client left");
        var rssClosed = RssMegabytes(pid);
        var settleEnd = clock.Elapsed.TotalSeconds + options.SettleSeconds;
        while (clock.Elapsed.TotalSeconds < settleEnd) Pump();
        var rssSettled = RssMegabytes(pid);
        var stats = Stats(sessions[0]);
        // Copied before the sessions are disposed, so that a disconnect raised by the disposal is
        // not counted as an error.
        var failures = errors;
        foreach (var s in sessions) s.Dispose();
        return new Dictionary<string, object?>
        {
            ["rooms"] = options.Rooms,
            ["clientsPerRoom"] = options.Clients,
            ["pushSeconds"] = options.Seconds,
            ["buffered RPCs sent"] = sent,
            ["rssBeforeMB"] = rssBefore,
            ["rssPeakMB"] = peak,
            ["rssAtEndOfPushMB"] = rssAtEnd,
            ["rssRoomsClosedMB"] = rssClosed,
            ["rssAfterSettleMB"] = rssSettled,
            ["settleSeconds"] = options.SettleSeconds,
            ["dropped"] = stats?.Dropped,
            ["errors"] = failures,
        };
    }

    /// <summary>
    /// Reads the kilobyte figure of the VmRSS line: 204800 kB becomes 200.0. Works only where /proc
    /// exists, and throws when the process has no such line.
    /// </summary>
    static double RssMegabytes(int pid)
    {
        foreach (var line in File.ReadLines("/proc/" + pid + "/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return Math.Round(long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0, 1);
        throw new InvalidOperationException("no VmRSS for process " + pid);
    }

    /// <summary>
    /// The handler is attached before the request goes out. Until either sees the reply or throws,
    /// so a return means the counters arrived.
    /// </summary>
    ServerStats? Stats(NetSession s)
    {
        ServerStats? stats = null;
        s.StatsReceived += st => stats = st;
        s.RequestServerStats();
        Until(() => stats != null, "the server's counters");
        return stats;
    }

    void Pump()
    {
        foreach (var s in sessions)
        {
            s.Poll();
            s.Dispatch(null);
            s.Flush();
        }
        Thread.Sleep(5);
    }

    /// <summary>
    /// Services all sessions until the condition holds. Each call has 120 seconds of its own, and
    /// the text in what ends up in the failure report when they run out.
    /// </summary>
    void Until(Func<bool> condition, string what)
    {
        var deadline = clock.Elapsed + TimeSpan.FromSeconds(120);
        while (!condition())
        {
            if (clock.Elapsed > deadline) throw new TimeoutException("timed out waiting for " + what);
            Pump();
        }
    }
}
