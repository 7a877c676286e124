using System.Net;
using Gravelmortis.Hosting;
using Gravelmortis.Platform.Device;
using Gravelmortis.Server;

namespace Gravelmortis.Commands;

/// <summary>"gravelmortis serve": a dedicated room server, and the one the game starts for itself on a LAN host.</summary>
public static class ServeCommand
{
    public const string Usage = """
        Usage: gravelmortis serve [--port P] [--bind ADDR] [--seconds S]
          --port P      UDP port to listen on (default 5055)
          --bind ADDR   address to listen on (default 0.0.0.0, every interface; 127.0.0.1 for this machine only)
          --seconds S   stop after S seconds (default: run until Ctrl+C)
        """;

    public static int Run(string[] args)
    {
        var port = ServerOptions.DefaultPort;
        var bind = "0.0.0.0";
        double? seconds = null;
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new UsageException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--port":
                    port = int.TryParse(Value(), out var p) && p is >= 0 and <= 65535 ? p : throw new UsageException("--port needs a port number (0 to 65535)");
                    break;
                case "--bind":
                    bind = IPAddress.TryParse(Value(), out var address) && address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork
                        ? address.ToString() : throw new UsageException("--bind needs an IPv4 address");
                    break;
                case "--seconds":
                    seconds = double.TryParse(Value(), System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : throw new UsageException("--seconds needs a positive number");
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    throw new UsageException("unknown option " + args[i] + "\n" + Usage);
            }
        }
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        RoomServer server;
        try
        {
            server = RoomServer.Start(new ServerOptions { Port = port, BindAddress = bind, Log = line => Console.WriteLine(DateTime.UtcNow.ToString("HH:mm:ss ") + line) });
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("gravelmortis serve: " + e.Message);
            return 1;
        }
        using (server)
            stop.Wait(seconds.HasValue ? TimeSpan.FromSeconds(seconds.Value) : Timeout.InfiniteTimeSpan);
        return 0;
    }

    /// <summary>A room server inside the game process, for this machine only; its lines go to the game's log.</summary>
    public static IDisposable StartEmbedded(int port) =>
        RoomServer.Start(new ServerOptions { Port = port, BindAddress = "127.0.0.1", Log = line => Log.Info("RoomServer: " + line) });
}
