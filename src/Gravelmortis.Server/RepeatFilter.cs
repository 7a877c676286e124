namespace Gravelmortis.Server;

/// <summary>
/// Keeps a flood of one kind of line out of the log: the first line of a kind is written at once, the
/// repeats within the interval are counted, and when the interval ends one line says how many there were.
/// </summary>
public sealed class RepeatFilter(Action<string> log, double intervalSeconds)
{
    sealed class Kind
    {
        public double Until;
        public long Held;
        public string Last = "";
    }

    readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal);
    readonly object gate = new();

    /// <summary>Writes the line unless a line of its kind was written less than an interval ago.</summary>
    public void Write(string kind, string line, double nowSeconds)
    {
        string? summary = null;
        lock (gate)
        {
            if (kinds.TryGetValue(kind, out var k) && nowSeconds < k.Until)
            {
                k.Held++;
                k.Last = line;
                return;
            }
            if (k != null && k.Held > 0) summary = Summary(k);
            kinds[kind] = new Kind { Until = nowSeconds + intervalSeconds };
        }
        if (summary != null) log(summary);
        log(line);
    }

    /// <summary>Writes the count of every kind whose interval ended; called now and then by the owner's loop.</summary>
    public void Flush(double nowSeconds)
    {
        List<string>? summaries = null;
        lock (gate)
        {
            if (kinds.Count == 0) return;
            foreach (var (name, k) in kinds.Where(p => nowSeconds >= p.Value.Until).ToList())
            {
                if (k.Held > 0) (summaries ??= new()).Add(Summary(k));
                kinds.Remove(name);
            }
        }
        if (summaries != null) foreach (var s in summaries) log(s);
    }

    string Summary(Kind k) => k.Last + " (and " + k.Held + " more like it in the last " + intervalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s)";
}
