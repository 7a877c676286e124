namespace Gravelmortis.Server;

/// <summary>How a room server listens and what it allows each connection.</summary>
public sealed record ServerOptions
{
    public const int DefaultPort = 5055;

    /// <summary>UDP port; 0 picks a free one (read it back from <see cref="RoomServer.Port"/>).</summary>
    public int Port { get; init; } = DefaultPort;
    /// <summary>Address to listen on; loopback unless told otherwise.</summary>
    public string BindAddress { get; init; } = "127.0.0.1";
    /// <summary>A client silent this long is taken as gone.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;
    /// <summary>Messages per second one connection may send (bursts up to twice that).</summary>
    public int MaxMessagesPerSecond { get; init; } = 2000;
    /// <summary>Bytes per second one connection may send (bursts up to twice that).</summary>
    public int MaxBytesPerSecond { get; init; } = 1024 * 1024;
    /// <summary>Entries a room's replay log holds (buffered RPCs and live objects).</summary>
    public int MaxReplayEntries { get; init; } = 4096;
    public int MaxConnections { get; init; } = 4000;
    /// <summary>Seconds between two load lines; 0 switches them off.</summary>
    public double LoadLogIntervalSeconds { get; init; } = 10;
    /// <summary>A room directory shared with other servers; null keeps this server on its own.</summary>
    public IRoomDirectory? Directory { get; init; }
    /// <summary>Where the log lines go.</summary>
    public Action<string> Log { get; init; } = Console.WriteLine;
}
