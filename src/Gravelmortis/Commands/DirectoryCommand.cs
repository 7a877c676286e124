/*
 * Runs one silo of the cluster's room directory in the foreground. Run reads the arguments into
 * locals, opens the log, starts a DirectorySilo and blocks until Ctrl+C or the end of --seconds,
 * then disposes the silo and closes the log. ServiceArgs supplies the value checks, the wait and
 * the test for expected start failures, as it does for serve. Bad arguments leave Run as a
 * UsageException, an expected start failure returns 1, and help or a normal stop returns 0.
 */
using System.Net;
using Gravelmortis.Cluster;
using Gravelmortis.Hosting;
using Gravelmortis.Platform.Device;

namespace Gravelmortis.Commands;

/// <summary>"gravelmortis directory": a silo of the room directory that the room servers of a cluster share.</summary>
public static class DirectoryCommand
{
    public const string Usage = """
        Usage: gravelmortis directory --cluster redis://HOST:PORT [--silo ADDR] [--silo-port N] [--gateway-port N] [--seconds S] [--data-dir DIR]
          --cluster redis://HOST:PORT  the Redis that keeps the cluster's membership (the room servers name the same one)
          --silo ADDR            the address the other silos and the room servers reach this one at (default 127.0.0.1)
          --silo-port N          TCP port for the other silos (default: a free one)
          --gateway-port N       TCP port for the room servers (default: a free one)
          --seconds S            stop after S seconds (default: run until Ctrl+C)
          --data-dir DIR         where the log file gravelmortis.log goes (default: the game's data directory)
        """;

    public static int Run(string[] args)
    {
        string? cluster = null, dataDir = null;
        double? seconds = null;
        var silo = IPAddress.Loopback;
        // Zero means a free port and comes only from leaving the flag out, since
        // ServiceArgs.TcpPort accepts 1 to 65535.
        int siloPort = 0, gatewayPort = 0;
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new UsageException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--cluster": cluster = ServiceArgs.Cluster(Value()); break;
                case "--silo": silo = IPAddress.TryParse(Value(), out var address) ? address : throw new UsageException("--silo needs an IP address"); break;
                // Arguments are evaluated left to right: args[i] is still the flag when it is
                // read, and only then does Value() move i.
                case "--silo-port": siloPort = ServiceArgs.TcpPort(args[i], Value()); break;
                case "--gateway-port": gatewayPort = ServiceArgs.TcpPort(args[i], Value()); break;
                case "--seconds": seconds = ServiceArgs.Seconds(Value()); break;
                case "--data-dir": dataDir = Value(); break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default: throw new UsageException("unknown option " + args[i] + "\n" + Usage);
            }
        }
        if (cluster == null) throw new UsageException("directory needs --cluster redis://HOST:PORT\n" + Usage);
        Log.ConsoleLevel = LogLevel.Info;
        DataStartup.OpenLog(dataDir);
        DirectorySilo node;
        try
        {
            node = DirectorySilo.StartAsync(cluster, silo, siloPort, gatewayPort, Log.Info, Log.Warning).GetAwaiter().GetResult();
        }
        catch (Exception e) when (ServiceArgs.IsClusterStartFailure(e))
        {
            Log.Error("gravelmortis directory: " + e.Message);
            Log.CloseFile();
            return 1;
        }
        Log.Info("directory silo " + node.Address + " up in the cluster at redis://" + cluster);
        ServiceArgs.RunUntilStopped(seconds);
        // Waits at most 10 s, so a slow shutdown cannot hold the process; the log stays open until
        // then for the silo's last lines.
        node.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        Log.CloseFile();
        return 0;
    }
}
