/*
 * Measures a room server under load and turns the result into a report dictionary. Run settles
 * which servers to use, starting one in this process when none is given, and lets the clients play
 * here or in child processes. At named gates around the measured seconds it takes the servers'
 * counters, and Report works from the differences between the two snapshots. With room traffic the
 * same happens again against an echo server, after the relay part has finished. A child process
 * does only the client part and leaves its tallies in a file, which the parent merges.
 */
using System.Diagnostics;
using System.Text.Json;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Protocol;
using Gravelmortis.Server;

namespace Gravelmortis.LoadTest;

/// <summary>
/// One load run: R rooms of C clients against a room server (or the servers of a cluster), then, with
/// <c>--traffic room</c>, the same bytes through a bare LiteNetLib echo server, the floor under the relay.
/// The clients run in this process or, with <c>--processes N</c>, in N children of it, each with its
/// share of the rooms; this process then only takes the servers' counters before and after the measured
/// seconds and merges what the children measured.
/// </summary>
public sealed class LoadRun(LoadOptions options, IReadOnlyList<string> args)
{
    /// <summary>
    /// The stats probe in Ask connects with this string. ReplayPushRun holds the same text in a
    /// constant of its own, so a change here does not reach it.
    /// </summary>
    public const string Version = "gravelmortis_load_1";

    bool RoomLoad => options.Traffic == "room";

    /// <summary>
    /// Returns null only in a child process, which Program answers with exit code 0 and no printed
    /// report.
    /// </summary>
    public Dictionary<string, object?>? Run()
    {
        Log.ToConsole = false;
        if (options.Child)
        {
            // This branch comes before the server setup because a child gets its addresses through
            // its options: it starts no server and asks for no counters.
            RunChild();
            return null;
        }
        RoomServer? embedded = null;
        Process? echoProcess = null;
        try
        {
            (string Host, int Port)[] servers;
            // The list in Servers wins over the single Server, and a server is started here only
            // when both are missing.
            if (options.Servers.Length > 0) servers = options.Servers.Select(NetSettings.ParseServer).ToArray();
            else if (options.Server != null) servers = [NetSettings.ParseServer(options.Server)];
            else
            {
                // Every client of the tool comes from this one address.
                embedded = RoomServer.Start(new ServerOptions
                {
                    Port = 0, LoadLogIntervalSeconds = 0, Log = _ => { },
                    MaxConnectionsPerAddress = int.MaxValue, MaxConnectionAttemptsPerAddress = 100_000, MaxConnectionAttempts = 100_000,
                });
                // Port 0 leaves the choice to the system, so the real port can be read only after
                // the start.
                servers = [("127.0.0.1", embedded.Port)];
            }
            // An echo server named in the options is used as it is. Otherwise one is started, for
            // room traffic only, and echoProcess stays null in the other cases so that the finally
            // block stops only a process started here.
            var echo = options.EchoServer ?? (RoomLoad ? StartEchoProcess(out echoProcess) : null);
            var echoAddress = echo != null ? NetSettings.ParseServer(echo) : default;
            // Process id and timestamp keep the tags of separate runs apart. The children are
            // handed this value, so that all processes of one run work with the same tag.
            var tag = options.Tag ?? Environment.ProcessId + "_" + Stopwatch.GetTimestamp();
            Dictionary<string, ServerStats> before = new(), after = new();
            EchoStats echoBefore = default, echoAfter = default;
            Tally relay;
            Tally? echoed = null;
            var probeErrors = 0;
            // Runs in this process whether the clients are local or in children, and fills the
            // snapshot variables of Run that it captures. A gate name it does not know does
            // nothing.
            void AtGate(string gate)
            {
                switch (gate)
                {
                    // A server that does not answer is missing from the dictionary and adds one to
                    // probeErrors, which ends up in the report's error count.
                    case "start": before = StatsByServer(servers, ref probeErrors); break;
                    case "end": after = StatsByServer(servers, ref probeErrors); break;
                    case "echo start": echoBefore = EchoStats.Ask(echoAddress.Host, echoAddress.Port); break;
                    case "echo end": echoAfter = EchoStats.Ask(echoAddress.Host, echoAddress.Port); break;
                }
            }
            if (options.Processes > 1)
            {
                // The children are built from this process's arguments, which do not contain the
                // address of a server started above, so those addresses are passed on as extra
                // arguments.
                var extra = new List<string>();
                if (embedded != null) extra.AddRange(["--server", "127.0.0.1:" + embedded.Port]);
                if (echo != null) extra.AddRange(["--echo-server", echo]);
                using var children = new ClientProcesses(options, args, tag, extra);
                // The order has to match the order in which RunChild plays: the relay clients
                // first, then the echo clients. The echo gates are left out without room traffic,
                // because no child then runs the echo part.
                foreach (var gate in RoomLoad ? new[] { "start", "end", "echo start", "echo end" } : ["start", "end"])
                    children.Gate(gate, () => AtGate(gate));
                // The keys "relay" and "echo" are the ones RunChild writes. The tallies are
                // collected only after the last gate has been passed.
                var tallies = children.Tallies();
                relay = Tally.Merge(tallies["relay"]);
                if (RoomLoad) echoed = Tally.Merge(tallies["echo"]);
            }
            else
            {
                // Without children the clients call AtGate directly. The relay part finishes
                // before the echo part starts, so the two loads never overlap in the measurements.
                relay = new RoomClients(options, tag).Run(servers, (gate, _) => AtGate(gate));
                if (RoomLoad) echoed = new EchoClients(options).Run(echoAddress.Host, echoAddress.Port, (gate, _) => AtGate(gate));
            }
            return Report(servers, embedded != null, relay, before, after, probeErrors, echoed, echo, echoBefore, echoAfter);
        }
        finally
        {
            // Closing its input comes first, and a process still running after 5 seconds is
            // killed. Being in the finally block, this also happens when a client run or a probe
            // throws.
            if (echoProcess != null)
            {
                echoProcess.StandardInput.Close();
                if (!echoProcess.WaitForExit(5000)) echoProcess.Kill();
                echoProcess.Dispose();
            }
            embedded?.Dispose();
        }
    }

    /// <summary>
    /// Needs a tag, a report path and at least one server address in its options, and an echo
    /// server as well for room traffic. The parent's gates set the pace through the Wait callback.
    /// </summary>
    void RunChild()
    {
        // One gate object serves both parts, since the parent goes through its gates as a single
        // sequence.
        var parent = new ParentGate();
        var servers = options.Servers.Length > 0 ? options.Servers.Select(NetSettings.ParseServer).ToArray() : [NetSettings.ParseServer(options.Server!)];
        var tallies = new Dictionary<string, Tally> { ["relay"] = new RoomClients(options, options.Tag!).Run(servers, parent.Wait) };
        if (RoomLoad)
        {
            var (host, port) = NetSettings.ParseServer(options.EchoServer!);
            tallies["echo"] = new EchoClients(options).Run(host, port, parent.Wait);
        }
        // Written once both parts are done. The tallies keep their samples unsummarised, so that
        // the parent can take percentiles over the samples of all processes together.
        File.WriteAllText(options.Report!, JsonSerializer.Serialize(tallies));
    }

    /// <summary>A bare echo server in a process of its own, so that it does not share a process with the clients it answers.</summary>
    string StartEchoProcess(out Process process)
    {
        // Self supplies the program and leading arguments needed to start this same tool again,
        // here in its echo serving mode.
        var (program, prefix) = ClientProcesses.Self();
        var start = new ProcessStartInfo(program) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in prefix.Concat(["--echo-serve", "--child"])) start.ArgumentList.Add(a);
        process = Process.Start(start)!;
        while (process.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith("@listening ", StringComparison.Ordinal)) return "127.0.0.1:" + line["@listening ".Length..];
        // The out parameter has been assigned by now, so the finally block of Run still stops this
        // process after the throw.
        throw new InvalidOperationException("the echo server did not start");
    }

    Dictionary<string, object?> Report((string Host, int Port)[] servers, bool embedded, Tally relay, Dictionary<string, ServerStats> before, Dictionary<string, ServerStats> after,
        int probeErrors, Tally? echoed, string? echo, EchoStats echoBefore, EchoStats echoAfter)
    {
        // Server and client rates of the relay part share this divisor: 90000 messages in 30
        // seconds are reported as 3000 per second.
        var elapsed = relay.Seconds;
        // Over every server that answered before and after the run (a killed one answers no more).
        var counted = before.Keys.Intersect(after.Keys).ToList();
        // Gives null, not zero, when no server answered at both gates, so that "not measured"
        // stays distinct from "none". Counters going from 1000 to 4000 on one server and from 500
        // to 2500 on another give 5000.
        long? Delta(Func<ServerStats, long> counter) => counted.Count == 0 ? null : counted.Sum(k => counter(after[k]) - counter(before[k]));
        var cpuByServer = counted.ToDictionary(k => k, k => Math.Round(after[k].CpuSeconds - before[k].CpuSeconds, 3));
        var serverMessages = Delta(s => s.MessagesIn + s.MessagesOut);
        var relayMs = Tally.Summary(relay.Relay);
        var report = new Dictionary<string, object?>
        {
            ["rooms"] = options.Rooms,
            ["clientsPerRoom"] = options.Clients,
            ["traffic"] = options.Traffic,
            ["clientProcesses"] = Math.Max(1, Math.Min(options.Processes, options.Rooms)),
            ["clientThreads"] = relay.Threads,
            ["seconds"] = Math.Round(elapsed, 2),
            ["setupSeconds"] = Math.Round(relay.SetupSeconds, 2),
            ["connectRetries"] = relay.ConnectRetries,
            ["server"] = string.Join(",", servers.Select(s => s.Host + ":" + s.Port)),
            ["joinMs"] = Tally.Summary(relay.Joins),
            ["roomsPerServer"] = relay.RoomsPerServer,
            ["messagesPerSecond"] = serverMessages.HasValue ? Math.Round(serverMessages.Value / elapsed) : null,
            ["clientMessagesReceivedPerSecond"] = Math.Round(relay.Received / elapsed),
            ["clientBytesSentPerSecond"] = Math.Round(relay.BytesSent / elapsed),
            ["clientBytesReceivedPerSecond"] = Math.Round(relay.BytesReceived / elapsed),
            ["rttMs"] = Tally.Summary(relay.Rtt),
            ["relayMs"] = relayMs,
            ["serverCpuSeconds"] = counted.Count == 0 ? null : Math.Round(cpuByServer.Values.Sum(), 3),
            ["serverCpuSecondsByServer"] = cpuByServer,
            ["serverCpuScope"] = embedded && options.Processes <= 1 ? "the load tool's own process (server and clients)" : "the server processes",
            ["clientCpuSeconds"] = Math.Round(relay.CpuSeconds, 3),
            ["clientGcPauseMs"] = Math.Round(relay.GcPauseMs, 1),
            ["dropped"] = Delta(s => s.Dropped),
            ["malformed"] = Delta(s => s.Malformed),
            ["errors"] = relay.Errors + probeErrors,
            ["clientsOutOfRoom"] = relay.ClientsOutOfRoom,
            ["clientsOutOfRoomByServer"] = relay.ClientsOutOfRoomByServer,
        };
        // Only room traffic has an echo part; other reports end here without the comparison.
        if (echoed == null) return report;
        // The echo part has its own measured time, so its rates must not be divided by the
        // relay's.
        var seconds = echoed.Seconds;
        var echoRelay = Tally.Summary(echoed.Relay);
        report["bareEcho"] = new Dictionary<string, object?>
        {
            ["mode"] = "bare LiteNetLib, each message sent on to the other " + Math.Max(1, options.Clients - 1) + " members of its room: the bytes and rates of a fighting room",
            ["server"] = echo,
            ["clients"] = echoed.Clients,
            ["seconds"] = Math.Round(seconds, 2),
            ["messagesPerSecond"] = Math.Round((echoAfter.MessagesIn + echoAfter.MessagesOut - echoBefore.MessagesIn - echoBefore.MessagesOut) / seconds),
            ["bytesInPerSecond"] = Math.Round((echoAfter.BytesIn - echoBefore.BytesIn) / seconds),
            ["bytesOutPerSecond"] = Math.Round((echoAfter.BytesOut - echoBefore.BytesOut) / seconds),
            ["clientMessagesReceivedPerSecond"] = Math.Round(echoed.Received / seconds),
            ["relayMs"] = echoRelay,
            ["serverCpuSeconds"] = Math.Round(echoAfter.CpuSeconds - echoBefore.CpuSeconds, 3),
            ["clientCpuSeconds"] = Math.Round(echoed.CpuSeconds, 3),
            ["clientGcPauseMs"] = Math.Round(echoed.GcPauseMs, 1),
            ["errors"] = echoed.Errors,
        };
        // Taken from the raw samples, not from the rounded summaries. A value of 1.5 means that
        // the relay took half as long again as the bare echo at that percentile.
        report["relayOverEchoP50"] = Ratio(relay.Relay, echoed.Relay, 0.50);
        report["relayOverEchoP99"] = Ratio(relay.Relay, echoed.Relay, 0.99);
        return report;
    }

    /// <summary>
    /// Divides the same percentile of both sample sets, and gives null when either set is empty.
    /// </summary>
    static double? Ratio(double[] relay, double[] echo, double q)
    {
        if (relay.Length == 0 || echo.Length == 0) return null;
        static double At(double[] s, double q)
        {
            var sorted = s.Order().ToArray();
            // The cast rounds down: with 5 samples the median is index 2, and with 200 the 99th
            // percentile is index 198. The Min keeps a q of 1 inside the array.
            return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        }
        return Math.Round(At(relay, q) / At(echo, q), 2);
    }

    /// <summary>The counters of every server, each asked over a connection of its own.</summary>
    static Dictionary<string, ServerStats> StatsByServer((string Host, int Port)[] servers, ref int errors)
    {
        var stats = new Dictionary<string, ServerStats>();
        foreach (var (host, port) in servers)
        {
            // The key is host and port, the same in both snapshots, which is what lets Report pair
            // them up.
            if (Ask(host, port) is { } answer) stats[host + ":" + port] = answer;
            else errors++;
        }
        return stats;
    }

    /// <summary>
    /// Asks one server for its counters on a short-lived session. Null means there was no answer
    /// within 5 seconds or the session was disconnected first.
    /// </summary>
    static ServerStats? Ask(string host, int port)
    {
        using var session = new NetSession { NickName = "load-probe", ManualTransport = true };
        ServerStats? answer = null;
        // The handlers are attached before Connect so that no event can come too early: reaching
        // the master sends the request, and the reply fills answer and ends the loop below.
        session.StatsReceived += s => answer = s;
        session.ConnectedToMaster += session.RequestServerStats;
        session.Connect(host, port, Version);
        var clock = Stopwatch.StartNew();
        while (answer == null && clock.Elapsed < TimeSpan.FromSeconds(5) && session.State != ClientState.Disconnected)
        {
            session.Service();
            Thread.Sleep(1);
        }
        return answer;
    }
}
