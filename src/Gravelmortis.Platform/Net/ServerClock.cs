using System.Diagnostics;

namespace Gravelmortis.Platform.Net;

/// <summary>
/// The server's clock as a client estimates it from ping exchanges: server time plus half the round
/// trip, taken from the fastest of the recent exchanges, and never going backwards.
/// </summary>
internal sealed class ServerClock
{
    const int Samples = 8;

    readonly Stopwatch local = Stopwatch.StartNew();
    readonly Queue<(double Rtt, double Offset)> recent = new();
    double offset;
    double lastReported;

    public double LocalSeconds => local.Elapsed.TotalSeconds;
    public bool HasEstimate => recent.Count > 0;
    /// <summary>The server has told its time at least once.</summary>
    public bool IsSeeded { get; private set; }
    public double LastRoundTrip { get; private set; }

    /// <summary>A first guess, before any round trip is known.</summary>
    public void Seed(double serverTime)
    {
        if (HasEstimate) return;
        offset = serverTime - LocalSeconds;
        lastReported = 0;
        IsSeeded = true;
    }

    public void AddSample(double sentLocal, double serverTime)
    {
        var now = LocalSeconds;
        var rtt = Math.Max(0, now - sentLocal);
        LastRoundTrip = rtt;
        recent.Enqueue((rtt, serverTime + rtt / 2 - now));
        while (recent.Count > Samples) recent.Dequeue();
        offset = recent.MinBy(s => s.Rtt).Offset;
    }

    public double Now
    {
        get
        {
            var value = LocalSeconds + offset;
            if (value < lastReported) value = lastReported;
            lastReported = value;
            return value;
        }
    }

    public void Reset()
    {
        recent.Clear();
        offset = 0;
        lastReported = 0;
        IsSeeded = false;
    }
}
