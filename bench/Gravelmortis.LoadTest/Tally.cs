namespace Gravelmortis.LoadTest;

/// <summary>
/// What one client process counted and timed in its measured run: counters, every latency sample, and the
/// share of the cores it kept busy. A parent adds up its children's tallies (<see cref="Merge"/>).
/// </summary>
public sealed class Tally
{
    public long Received { get; set; }
    public long BytesSent { get; set; }
    public long BytesReceived { get; set; }
    public int Errors { get; set; }
    public int ConnectRetries { get; set; }
    public int Clients { get; set; }
    public int Threads { get; set; }
    public int ClientsOutOfRoom { get; set; }
    public double Seconds { get; set; }
    public double SetupSeconds { get; set; }
    public double CpuSeconds { get; set; }
    /// <summary>Milliseconds the garbage collector held the process's threads during the measured run.</summary>
    public double GcPauseMs { get; set; }
    public Dictionary<string, int> RoomsPerServer { get; set; } = new();
    public Dictionary<string, int> ClientsOutOfRoomByServer { get; set; } = new();
    public double[] Rtt { get; set; } = [];
    public double[] Relay { get; set; } = [];
    public double[] Joins { get; set; } = [];

    /// <summary>The tallies of several processes as one: counts added, samples pooled, the longest run and setup.</summary>
    public static Tally Merge(IReadOnlyList<Tally> parts) => new()
    {
        Received = parts.Sum(p => p.Received),
        BytesSent = parts.Sum(p => p.BytesSent),
        BytesReceived = parts.Sum(p => p.BytesReceived),
        Errors = parts.Sum(p => p.Errors),
        ConnectRetries = parts.Sum(p => p.ConnectRetries),
        Clients = parts.Sum(p => p.Clients),
        Threads = parts.Sum(p => p.Threads),
        ClientsOutOfRoom = parts.Sum(p => p.ClientsOutOfRoom),
        Seconds = parts.Max(p => p.Seconds),
        SetupSeconds = parts.Max(p => p.SetupSeconds),
        CpuSeconds = parts.Sum(p => p.CpuSeconds),
        GcPauseMs = parts.Sum(p => p.GcPauseMs),
        RoomsPerServer = Sum(parts.Select(p => p.RoomsPerServer)),
        ClientsOutOfRoomByServer = Sum(parts.Select(p => p.ClientsOutOfRoomByServer)),
        Rtt = parts.SelectMany(p => p.Rtt).ToArray(),
        Relay = parts.SelectMany(p => p.Relay).ToArray(),
        Joins = parts.SelectMany(p => p.Joins).ToArray(),
    };

    static Dictionary<string, int> Sum(IEnumerable<Dictionary<string, int>> counts)
    {
        var sum = new Dictionary<string, int>();
        foreach (var c in counts)
            foreach (var (key, n) in c) sum[key] = sum.GetValueOrDefault(key) + n;
        return sum;
    }

    public static object Summary(double[] samples)
    {
        var p = new Percentiles();
        p.AddRange(samples);
        return p.Summary();
    }
}
