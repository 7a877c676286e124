using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Gravelmortis.Hosting;
using Gravelmortis.Platform.Device;
using Gravelmortis.Cluster;
using Gravelmortis.Platform.Net;
using Gravelmortis.Server;

namespace Gravelmortis.Commands;

/// <summary>"gravelmortis serve": a dedicated room server, and the one the game starts for itself on a LAN host.</summary>
public static class ServeCommand
{
    public const string Usage = """
        Usage: gravelmortis serve [--port P] [--bind ADDR] [--max-per-address N] [--attempts-per-address R] [--seconds S] [--data-dir DIR] [--load-log S]
                                  [--cluster redis://HOST:PORT [--public ADDR:PORT]]
          --port P               UDP port to listen on (default 5055)
          --bind ADDR            the one IPv4 address to listen on (default: every interface, IPv4 0.0.0.0 and IPv6 [::]);
                                 127.0.0.1 for this machine only
          --max-per-address N    connections one address may hold (default 32; raise it for the load tool)
          --attempts-per-address R  new connections one address may open per second (default 10, bursts of twice that)
          --seconds S            stop after S seconds (default: run until Ctrl+C)
          --data-dir DIR         where the log file gravelmortis.log goes (default: the game's data directory)
          --load-log S           seconds between two load lines (connections, messages in and out, CPU; default 10, 0: none)
          --cluster redis://HOST:PORT  share one room directory with the other room servers of this cluster, through
                                 its directory silos ("gravelmortis directory"); waits up to 30 s for one to answer
          --public ADDR:PORT     where clients reach this server (default: the bind address, or 127.0.0.1, and the port)
        """;

    /// <summary>
    /// Limit handed to DirectoryClient.StartAsync for a silo to answer; the --cluster text in Usage
    /// names the same 30 s, so change both together.
    /// </summary>
    static readonly TimeSpan DirectoryWait = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        var defaults = new ServerOptions();
        // The command listens on both address families unless told otherwise; --bind replaces the
        // IPv4 address and sets the IPv6 one to null, leaving exactly one.
        var options = defaults with { BindAddress = "0.0.0.0", BindAddressV6 = "::" };
        string? dataDir = null;
        double? seconds = null;
        string? cluster = null, publicAddress = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Advances i onto the value, so the loop's i++ then passes it. When nothing follows, i
            // has not moved and the message names the flag.
            string Value() => i + 1 < args.Length ? args[++i] : throw new UsageException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--port":
                    options = options with { Port = int.TryParse(Value(), out var p) && p is >= 0 and <= 65535 ? p : throw new UsageException("--port needs a port number (0 to 65535)") };
                    break;
                case "--bind":
                    options = options with
                    {
                        BindAddress = IPAddress.TryParse(Value(), out var address) && address.AddressFamily == AddressFamily.InterNetwork
                            ? address.ToString() : throw new UsageException("--bind needs an IPv4 address"),
                        BindAddressV6 = null,
                    };
                    break;
                case "--max-per-address":
                    options = options with { MaxConnectionsPerAddress = int.TryParse(Value(), out var n) && n >= 1 ? n : throw new UsageException("--max-per-address needs a whole number of at least 1") };
                    break;
                case "--attempts-per-address":
                    // NaN fails r >= 1 and infinity fails IsFinite, so the limit is a finite
                    // number; fractions such as 2.5 are allowed.
                    options = options with { MaxConnectionAttemptsPerAddress = double.TryParse(Value(), CultureInfo.InvariantCulture, out var r) && r >= 1 && double.IsFinite(r) ? r : throw new UsageException("--attempts-per-address needs a number of at least 1") };
                    break;
                case "--seconds":
                    seconds = ServiceArgs.Seconds(Value());
                    break;
                case "--data-dir":
                    dataDir = Value();
                    break;
                case "--load-log":
                    options = options with { LoadLogIntervalSeconds = double.TryParse(Value(), CultureInfo.InvariantCulture, out var l) && l >= 0 && double.IsFinite(l) ? l : throw new UsageException("--load-log needs a number of seconds (0: no load lines)") };
                    break;
                case "--cluster":
                    cluster = ServiceArgs.Cluster(Value());
                    break;
                case "--public":
                    // Value() has already moved i, so args[i] is the address here and no longer
                    // the flag.
                    publicAddress = NetSession.TryParseAddress(Value(), out _, out _) ? args[i] : throw new UsageException("--public needs ADDR:PORT");
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    throw new UsageException("unknown option " + args[i] + "\n" + Usage);
            }
        }
        // A server's console is its log: it shows every line, and the file keeps them too.
        Log.ConsoleLevel = LogLevel.Info;
        DataStartup.OpenLog(dataDir);
        TransportLog.Fallback = Log.Warning;
        // Checked after the loop because the options may come in any order. Without --public the
        // advertised address would be built from the port and end in ":0", which no client can
        // reach.
        if (publicAddress == null && cluster != null && options.Port == 0) throw new UsageException("--cluster with --port 0 needs --public");
        DirectoryClient? directory = null;
        RoomServer server;
        try
        {
            if (cluster != null)
            {
                var reachable = publicAddress ?? (options.BindAddress == "0.0.0.0" ? "127.0.0.1" : options.BindAddress) + ":" + options.Port;
                directory = DirectoryClient.StartAsync(cluster, reachable, DirectoryWait, Log.Info, Log.Warning).GetAwaiter().GetResult();
                Log.Info("room directory: joined the cluster at redis://" + cluster + "; clients reach this server at " + reachable);
            }
            server = RoomServer.Start(options with { Log = Log.Info, Directory = directory?.Directory });
        }
        catch (Exception e) when (ServiceArgs.IsClusterStartFailure(e))
        {
            // A null directory with a cluster named means the join itself failed, so the hint
            // about starting a silo fits. If the join succeeded and RoomServer.Start threw, for
            // example on a port in use, only the exception's message is shown.
            Log.Error("gravelmortis serve: " + (cluster != null && directory == null ? "no directory silo of redis://" + cluster + " answered (start one with gravelmortis directory): " : "") + e.Message);
            // The client may have joined before the server failed, and no later code would release
            // it on this path.
            directory?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
            Log.CloseFile();
            return 1;
        }
        // The server is disposed before the directory client it was given, so it never runs on a
        // closed directory.
        using (server)
            ServiceArgs.RunUntilStopped(seconds);
        directory?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        Log.CloseFile();
        return 0;
    }

    /// <summary>A room server inside the game process, for this machine only; its lines go to the game's log.</summary>
    public static IDisposable StartEmbedded(int port) =>
        RoomServer.Start(new ServerOptions { Port = port, BindAddress = "127.0.0.1", Log = line => Log.Info("RoomServer: " + line) });
}
