using System.Diagnostics;
using LiteNetLib;

namespace Gravelmortis.Server;

/// <summary>
/// Where the transport library's own warnings and errors go: through a repeat filter to every running
/// room server's log, or to <see cref="Fallback"/> when none runs (the game points it at its own log).
/// A burst of junk datagrams then costs a line per interval, not a line per datagram.
/// </summary>
public static class TransportLog
{
    static readonly object Gate = new();
    static readonly List<Action<string>> Sinks = new();
    static readonly Stopwatch Clock = Stopwatch.StartNew();
    static readonly RepeatFilter Filter = new(Dispatch, 10);

    /// <summary>Gets the lines while no room server runs in this process.</summary>
    public static Action<string> Fallback { get; set; } = line => Console.Error.WriteLine(line);

    /// <summary>Routes the library's logging through here; safe to call more than once.</summary>
    public static void Install() => NetDebug.Logger = Router.Instance;

    internal static IDisposable Attach(Action<string> sink)
    {
        Install();
        lock (Gate) Sinks.Add(sink);
        return new Detach(sink);
    }

    /// <summary>Writes the counts of held-back lines whose interval ended.</summary>
    public static void Flush() => Filter.Flush(Clock.Elapsed.TotalSeconds);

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
        Filter.Write(format, "transport " + (level == NetLogLevel.Error ? "error" : "warning") + ": " + text, Clock.Elapsed.TotalSeconds);
    }

    static void Dispatch(string line)
    {
        Action<string>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        if (sinks.Length == 0) Fallback(line);
        foreach (var sink in sinks) sink(line);
    }

    sealed class Router : INetLogger
    {
        public static readonly Router Instance = new();
        public void WriteNet(NetLogLevel level, string str, params object[] args) => Write(level, str, args);
    }

    sealed class Detach(Action<string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) Sinks.Remove(sink);
        }
    }
}
