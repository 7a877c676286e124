namespace Gravelmortis.Server;

/// <summary>How a room server listens and what it allows each connection, each address and each room.</summary>
public sealed record ServerOptions
{
    public const int DefaultPort = 5055;

    /// <summary>UDP port; 0 picks a free one (read it back from <see cref="RoomServer.Port"/>).</summary>
    public int Port { get; init; } = DefaultPort;
    /// <summary>IPv4 address to listen on; loopback unless told otherwise.</summary>
    public string BindAddress { get; init; } = "127.0.0.1";
    /// <summary>IPv6 address to listen on as well; null listens on IPv4 only.</summary>
    public string? BindAddressV6 { get; init; }
    /// <summary>A client silent this long is taken as gone.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;
    /// <summary>Messages per second one connection may send (bursts up to twice that).</summary>
    public int MaxMessagesPerSecond { get; init; } = 2000;
    /// <summary>Bytes per second one connection may send (bursts up to twice that).</summary>
    public int MaxBytesPerSecond { get; init; } = 1024 * 1024;
    /// <summary>Room creations and joins per second one connection may ask for (bursts up to twice that).</summary>
    public double MaxJoinsPerSecond { get; init; } = 5;
    /// <summary>Entries a room's replay log holds (buffered RPCs and live objects).</summary>
    public int MaxReplayEntries { get; init; } = 4096;
    /// <summary>Bytes a room's replay log holds.</summary>
    public long MaxReplayBytesPerRoom { get; init; } = 4L * 1024 * 1024;
    /// <summary>Bytes all replay logs of the server hold together.</summary>
    public long MaxReplayBytes { get; init; } = 256L * 1024 * 1024;
    public int MaxConnections { get; init; } = 4000;
    /// <summary>Connections one address may hold at once (a household or a LAN party behind one router).</summary>
    public int MaxConnectionsPerAddress { get; init; } = 32;
    /// <summary>New connections one address may ask for per second (bursts up to twice that).</summary>
    public double MaxConnectionAttemptsPerAddress { get; init; } = 10;
    /// <summary>New connections the whole server takes per second (bursts up to twice that).</summary>
    public double MaxConnectionAttempts { get; init; } = 500;
    /// <summary>Seconds between two load lines; 0 switches them off.</summary>
    public double LoadLogIntervalSeconds { get; init; } = 10;
    /// <summary>A line that repeats is written once per this many seconds, with the count of the ones held back.</summary>
    public double RepeatLogIntervalSeconds { get; init; } = 10;
    /// <summary>A room directory shared with other servers; null keeps this server on its own.</summary>
    public IRoomDirectory? Directory { get; init; }
    /// <summary>Where the log lines go.</summary>
    public Action<string> Log { get; init; } = Console.WriteLine;
}
