/*
 * Turns the load tool's arguments into an immutable record of settings. Parse starts from the
 * property defaults and replaces the record with a changed copy for each option, while small
 * helpers check the values. An unknown option, a missing value or one out of range ends in an
 * exception, so no partly read record is returned. Options are checked one at a time, not against
 * each other.
 */
using System.Globalization;
using Gravelmortis.Platform.Net;

namespace Gravelmortis.LoadTest;

/// <summary>The command line of the load tool.</summary>
public sealed record LoadOptions
{
    /// <summary>
    /// The defaults named in this text repeat the property initializers below and must change with
    /// them. The options --child, --room-offset and --tag are left out because ClientProcesses
    /// passes them to the children it starts.
    /// </summary>
    public const string Usage = """
        Usage: dotnet run --project bench/Gravelmortis.LoadTest -- [--server HOST:PORT | --servers A,B,C] [--rooms R] [--clients C] [--seconds S] [--report FILE]
                                                            [--traffic light|room] [--threads T] [--processes N] [--echo-server HOST:PORT] [--echo]
          --server HOST:PORT  a running room server (default: one started in this process on 127.0.0.1)
          --servers A,B,C     room servers of one cluster: clients are spread over them, joins follow the room
          --rooms R           rooms (default 5)
          --clients C         clients per room, or echo clients with --echo (default 4)
          --seconds S         length of the measured run (default 10)
          --report FILE       where the JSON report goes (default: the console only)
          --traffic light|room  light: one small stream, an RPC and properties per client (default); room: a fighting
                              room's streams and RPCs (soldiers' poses, 100 zombies from the master, shots, hits,
                              deaths, frags), followed by a bare LiteNetLib echo of the same bytes
          --threads T         worker threads of each client process (default: half the cores, 1 with --processes)
          --processes N       spread the rooms over N client processes (children of this one, started with its
                              own cores); their counters and samples are merged (percentiles of all samples)
          --echo-server HOST:PORT  with --traffic room: the bare echo server to measure (one started with
                              --echo-serve); default: one started in a process of its own
          --echo-serve        run only a bare LiteNetLib echo server (--port P, default free) until stopped
          --echo              measure a bare LiteNetLib echo on loopback instead: the transport's own limit
          --list-rooms        print how many rooms the server's room list shows now, and stop
          --watch S           with --list-rooms: watch the list for S seconds and print every change of the count
          --replay-push       push large buffered RPCs into the server's replay logs and report its memory
                              (needs --server and --server-pid; --settle S waits S seconds after the rooms close, default 30)
        """;

    public string? Server { get; init; }
    /// <summary>The servers of a cluster ("host:port" each); empty for one server.</summary>
    public string[] Servers { get; init; } = [];
    /// <summary>
    /// In a child process this is only its share. With 5 rooms over 2 processes, the first child
    /// gets 2 rooms from offset 0 and the second 3 rooms from offset 2.
    /// </summary>
    public int Rooms { get; init; } = 5;
    public int Clients { get; init; } = 4;
    public double Seconds { get; init; } = 10;
    public string? Report { get; init; }
    public bool Echo { get; init; }
    public bool ListRooms { get; init; }
    /// <summary>
    /// Zero means that --watch was not given, since Parse accepts only numbers above zero.
    /// </summary>
    public double WatchSeconds { get; init; }
    public string Traffic { get; init; } = "light";
    /// <summary>
    /// Null leaves the choice to ThreadsPerProcess: one thread in a child or with several
    /// processes, otherwise half the cores. Either way the result is held between 1 and Rooms, so
    /// 16 cores and 5 rooms give 5 threads, not 8.
    /// </summary>
    public int? Threads { get; init; }
    public bool ReplayPush { get; init; }
    public int? ServerPid { get; init; }
    /// <summary>
    /// Unlike the other durations, zero can be given here, for no waiting.
    /// </summary>
    public double SettleSeconds { get; init; } = 30;
    /// <summary>
    /// ClientProcesses starts no more children than there are rooms, so that each has at least one.
    /// </summary>
    public int Processes { get; init; } = 1;
    public string? EchoServer { get; init; }
    public bool EchoServe { get; init; }
    /// <summary>
    /// Zero, the value without --port, lets the system pick a free port; EchoServer.Serve then
    /// prints the one it got. Parse itself refuses an explicit 0.
    /// </summary>
    public int Port { get; init; }
    /// <summary>A client process started by another: runs rooms from <see cref="RoomOffset"/> on, steered through its standard input and output.</summary>
    public bool Child { get; init; }
    /// <summary>
    /// Added to the local room number, so that children of one run do not share rooms on the echo
    /// server.
    /// </summary>
    public int RoomOffset { get; init; }
    /// <summary>What the rooms' names share, so that the rooms of all processes of one run differ from other runs'.</summary>
    public string? Tag { get; init; }

    /// <summary>Worker threads of one client process.</summary>
    public int ThreadsPerProcess => Math.Clamp(Threads ?? (Processes > 1 || Child ? 1 : Math.Max(1, Environment.ProcessorCount / 2)), 1, Rooms);

    /// <summary>
    /// Reads the arguments from left to right, and a repeated option overrides the earlier one:
    /// "--rooms 3 --rooms 7" leaves 7. No arguments give the plain defaults.
    /// </summary>
    public static LoadOptions Parse(string[] args)
    {
        var o = new LoadOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves the loop index past the value, so the next round starts at the next option. In
            // calls such as Positive(args[i], Value(), 1000) the option's name is read before the
            // index moves, so the error message names the option and not its value.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            // Fractions are read with the invariant culture, so "2.5" means the same on every
            // machine. The range patterns also turn away NaN and infinity, which parsing alone
            // would let through.
            o = args[i] switch
            {
                "--server" => o with { Server = Checked(Value()) },
                "--servers" => o with { Servers = Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(Checked).ToArray() },
                "--rooms" => o with { Rooms = Positive(args[i], Value(), 1000) },
                "--clients" => o with { Clients = Positive(args[i], Value(), 32) },
                "--seconds" => o with { Seconds = double.TryParse(Value(), CultureInfo.InvariantCulture, out var s) && s is > 0 and <= 3600 ? s : throw new ArgumentException("--seconds needs a number from 0 to 3600") },
                "--report" => o with { Report = Value() },
                "--echo" => o with { Echo = true },
                "--list-rooms" => o with { ListRooms = true },
                "--watch" => o with { WatchSeconds = double.TryParse(Value(), CultureInfo.InvariantCulture, out var w) && w is > 0 and <= 3600 ? w : throw new ArgumentException("--watch needs a number from 0 to 3600") },
                "--traffic" => o with { Traffic = CheckedTraffic(Value()) },
                "--threads" => o with { Threads = Positive(args[i], Value(), 256) },
                "--replay-push" => o with { ReplayPush = true },
                "--server-pid" => o with { ServerPid = Positive(args[i], Value(), int.MaxValue) },
                "--settle" => o with { SettleSeconds = double.TryParse(Value(), CultureInfo.InvariantCulture, out var st) && st is >= 0 and <= 600 ? st : throw new ArgumentException("--settle needs a number from 0 to 600") },
                "--processes" => o with { Processes = Positive(args[i], Value(), 64) },
                "--echo-server" => o with { EchoServer = Checked(Value()) },
                "--echo-serve" => o with { EchoServe = true },
                "--port" => o with { Port = Positive(args[i], Value(), 65535) },
                "--child" => o with { Child = true },
                "--room-offset" => o with { RoomOffset = int.TryParse(Value(), out var off) && off >= 0 ? off : throw new ArgumentException("--room-offset needs a whole number") },
                "--tag" => o with { Tag = Value() },
                _ => throw new ArgumentException("unknown option " + args[i]),
            };
        }
        return o;
    }

    /// <summary>
    /// The comparison is case-sensitive, so "Room" is refused.
    /// </summary>
    static string CheckedTraffic(string value) => value is "light" or "room" ? value : throw new ArgumentException("--traffic is light or room");

    static string Checked(string server)
    {
        // Called only for its check of the text; the parsed result is dropped and the server is
        // kept as typed.
        NetSettings.ParseServer(server);
        return server;
    }

    /// <summary>
    /// Zero, negative numbers, fractions and numbers too large for an int all end in the same
    /// exception: "--rooms 0" reports that --rooms needs a whole number from 1 to 1000.
    /// </summary>
    static int Positive(string flag, string value, int max) =>
        int.TryParse(value, out var n) && n >= 1 && n <= max ? n : throw new ArgumentException(flag + " needs a whole number from 1 to " + max);
}
