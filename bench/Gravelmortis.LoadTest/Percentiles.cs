namespace Gravelmortis.LoadTest;

/// <summary>
/// Milliseconds collected during a run (from any thread), summed up as median and 99th percentile. Samples
/// of several client processes are merged before the percentiles are taken, never averaged.
/// </summary>
public sealed class Percentiles
{
    readonly List<double> samples = new();

    public int Count { get { lock (samples) return samples.Count; } }

    public void Add(double milliseconds)
    {
        lock (samples) samples.Add(milliseconds);
    }

    public void AddRange(IEnumerable<double> milliseconds)
    {
        lock (samples) samples.AddRange(milliseconds);
    }

    public double[] ToArray()
    {
        lock (samples) return samples.ToArray();
    }

    public object Summary()
    {
        lock (samples) return Summed();
    }

    object Summed()
    {
        if (samples.Count == 0) return new { p50 = (double?)null, p99 = (double?)null, samples = 0 };
        samples.Sort();
        double At(double q) => Math.Round(samples[Math.Min(samples.Count - 1, (int)(q * samples.Count))], 3);
        return new { p50 = At(0.50), p90 = At(0.90), p99 = At(0.99), max = Math.Round(samples[^1], 3), samples = samples.Count };
    }
}
