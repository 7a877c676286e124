using System.Net;

namespace Gravelmortis.Platform.Net;

/// <summary>The game's network settings: where the room server is, and how to start one here if none answers.</summary>
public static class NetSettings
{
    public const string DefaultServer = "127.0.0.1:5055";

    public static string Host { get; private set; } = "127.0.0.1";
    public static int Port { get; private set; } = 5055;

    /// <summary>
    /// Starts a room server in this process on the given port (set by the executable, which knows the
    /// server); used once when the configured server is on this machine and does not answer.
    /// </summary>
    public static Func<int, IDisposable>? StartEmbeddedServer { get; set; }

    /// <summary>The room server this process started, if it did; it runs until the process ends.</summary>
    public static IDisposable? EmbeddedServer { get; internal set; }

    /// <summary>Stops the room server this process started, if any.</summary>
    public static void StopEmbeddedServer()
    {
        EmbeddedServer?.Dispose();
        EmbeddedServer = null;
    }

    /// <summary>Reads "HOST:PORT"; throws a clear error for anything else.</summary>
    public static void SetServer(string hostAndPort)
    {
        var (host, port) = ParseServer(hostAndPort);
        Host = host;
        Port = port;
    }

    public static (string Host, int Port) ParseServer(string hostAndPort)
    {
        var colon = hostAndPort.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(hostAndPort[(colon + 1)..], out var port) || port is < 1 or > 65535)
            throw new ArgumentException("expected HOST:PORT, got \"" + hostAndPort + "\"");
        return (hostAndPort[..colon], port);
    }

    /// <summary>Whether the host names this machine.</summary>
    public static bool IsLocal(string host) =>
        host == "localhost" || (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address));
}
