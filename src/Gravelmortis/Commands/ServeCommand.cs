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
        Usage: gravelmortis serve [--port P] [--bind ADDR] [--max-per-address N] [--attempts-per-address R] [--seconds S] [--data-dir DIR]
                                  [--cluster redis://HOST:PORT [--public ADDR:PORT] [--silo ADDR] [--silo-port N] [--gateway-port N]]
          --port P               UDP port to listen on (default 5055)
          --bind ADDR            the one IPv4 address to listen on (default: every interface, IPv4 0.0.0.0 and IPv6 [::]);
                                 127.0.0.1 for this machine only
          --max-per-address N    connections one address may hold (default 32; raise it for the load tool)
          --attempts-per-address R  new connections one address may open per second (default 10, bursts of twice that)
          --seconds S            stop after S seconds (default: run until Ctrl+C)
          --data-dir DIR         where the log file gravelmortis.log goes (default: the game's data directory)
          --cluster redis://HOST:PORT  join the room servers that share this Redis: one room directory for all of them
          --public ADDR:PORT     where clients reach this server (default: the bind address, or 127.0.0.1, and the port)
          --silo ADDR            the address the other servers reach this one's directory node at (default 127.0.0.1)
          --silo-port N, --gateway-port N  that node's TCP ports (default: free ones)
        """;

    public static int Run(string[] args)
    {
        var defaults = new ServerOptions();
        var options = defaults with { BindAddress = "0.0.0.0", BindAddressV6 = "::" };
        string? dataDir = null;
        double? seconds = null;
        string? cluster = null, publicAddress = null;
        var silo = IPAddress.Loopback;
        int siloPort = 0, gatewayPort = 0;
        for (var i = 0; i < args.Length; i++)
        {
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
                    options = options with { MaxConnectionAttemptsPerAddress = double.TryParse(Value(), CultureInfo.InvariantCulture, out var r) && r >= 1 && double.IsFinite(r) ? r : throw new UsageException("--attempts-per-address needs a number of at least 1") };
                    break;
                case "--seconds":
                    seconds = double.TryParse(Value(), CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s) ? s : throw new UsageException("--seconds needs a positive number");
                    break;
                case "--data-dir":
                    dataDir = Value();
                    break;
                case "--cluster":
                    cluster = Value();
                    if (!cluster.StartsWith("redis://", StringComparison.Ordinal) || !NetSession.TryParseAddress(cluster["redis://".Length..], out _, out _))
                        throw new UsageException("--cluster needs redis://HOST:PORT");
                    break;
                case "--public":
                    publicAddress = NetSession.TryParseAddress(Value(), out _, out _) ? args[i] : throw new UsageException("--public needs ADDR:PORT");
                    break;
                case "--silo":
                    silo = IPAddress.TryParse(Value(), out var siloAddress) ? siloAddress : throw new UsageException("--silo needs an IP address");
                    break;
                case "--silo-port":
                    siloPort = int.TryParse(Value(), out var sp) && sp is >= 1 and <= 65535 ? sp : throw new UsageException("--silo-port needs a port number");
                    break;
                case "--gateway-port":
                    gatewayPort = int.TryParse(Value(), out var gp) && gp is >= 1 and <= 65535 ? gp : throw new UsageException("--gateway-port needs a port number");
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
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        if (publicAddress == null && cluster != null && options.Port == 0) throw new UsageException("--cluster with --port 0 needs --public");
        ClusterNode? node = null;
        RoomServer server;
        try
        {
            if (cluster != null)
            {
                var reachable = publicAddress ?? (options.BindAddress == "0.0.0.0" ? "127.0.0.1" : options.BindAddress) + ":" + options.Port;
                node = ClusterNode.StartAsync(cluster["redis://".Length..], reachable, silo, siloPort, gatewayPort, Log.Warning).GetAwaiter().GetResult();
                Log.Info("room directory: joined the cluster at " + cluster + " as " + node.Directory.ServerId + "; clients reach this server at " + reachable);
            }
            server = RoomServer.Start(options with { Log = Log.Info, Directory = node?.Directory });
        }
        catch (Exception e) when (e is InvalidOperationException or SocketException or TimeoutException || e.GetType().Namespace?.StartsWith("Orleans", StringComparison.Ordinal) == true || e.GetType().Namespace?.StartsWith("StackExchange", StringComparison.Ordinal) == true)
        {
            Log.Error("gravelmortis serve: " + e.Message);
            node?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
            return 1;
        }
        using (server)
            stop.Wait(seconds.HasValue ? TimeSpan.FromSeconds(seconds.Value) : Timeout.InfiniteTimeSpan);
        node?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        Log.CloseFile();
        return 0;
    }

    /// <summary>A room server inside the game process, for this machine only; its lines go to the game's log.</summary>
    public static IDisposable StartEmbedded(int port) =>
        RoomServer.Start(new ServerOptions { Port = port, BindAddress = "127.0.0.1", Log = line => Log.Info("RoomServer: " + line) });
}
