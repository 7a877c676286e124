using System.Diagnostics;
using LiteNetLib;

namespace Gravelmortis.Server;

/// <summary>
/// Where the transport library's own warnings and errors go: to every running room server, which passes
/// them through its own repeat filter into its log, or, when none runs, through a filter of its own to
/// <see cref="Fallback"/> (the game points it at its log). A burst of junk datagrams then costs a line
/// per interval, not a line per datagram.
/// </summary>
public static class TransportLog
{
    /// <summary>A line of the library: its kind (the format before the values are put in) and its text.</summary>
    internal delegate void Sink(string kind, string line);

    static readonly object Gate = new();
    static readonly List<Sink> Sinks = new();
    static readonly Stopwatch Clock = Stopwatch.StartNew();

    /// <summary>Gets the lines while no room server runs in this process.</summary>
    public static Action<string> Fallback { get; set; } = line => Console.Error.WriteLine(line);

    // After Fallback: static fields start in order, so Fallback is known to be set here.
    static readonly RepeatFilter Unattached = new(line => Fallback(line), 10);

    /// <summary>Routes the library's logging through here; safe to call more than once.</summary>
    public static void Install() => NetDebug.Logger = Router.Instance;

    internal static IDisposable Attach(Sink sink)
    {
        Install();
        lock (Gate) Sinks.Add(sink);
        return new Detach(sink);
    }

    /// <summary>Writes the counts of held-back lines whose interval ended (the ones no server took).</summary>
    public static void Flush() => Unattached.Flush(Clock.Elapsed.TotalSeconds);

    internal static void Write(NetLogLevel level, string format, object[] args)
    {
        if (level is not (NetLogLevel.Warning or NetLogLevel.Error)) return;
        string text;
        try
        {
            text = args.Length == 0 ? format : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            text = format;
        }
        var line = "transport " + (level == NetLogLevel.Error ? "error" : "warning") + ": " + text;
        Sink[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        if (sinks.Length == 0) Unattached.Write(format, line, Clock.Elapsed.TotalSeconds);
        foreach (var sink in sinks) sink(format, line);
    }

    sealed class Router : INetLogger
    {
        public static readonly Router Instance = new();
        public void WriteNet(NetLogLevel level, string str, params object[] args) => Write(level, str, args);
    }

    sealed class Detach(Sink sink) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) Sinks.Remove(sink);
        }
    }
}
