using System.Globalization;
using Gravelmortis.Hosting;
using Gravelmortis.Platform.Net;

namespace Gravelmortis.Commands;

/// <summary>What the long-running commands ("serve", "directory") share: their option values and how they run until stopped.</summary>
static class ServiceArgs
{
    const string RedisScheme = "redis://";

    /// <summary>"redis://HOST:PORT" to "HOST:PORT".</summary>
    public static string Cluster(string value) =>
        value.StartsWith(RedisScheme, StringComparison.Ordinal) && NetSession.TryParseAddress(value[RedisScheme.Length..], out _, out _)
            ? value[RedisScheme.Length..] : throw new UsageException("--cluster needs redis://HOST:PORT");

    public static double Seconds(string value) =>
        double.TryParse(value, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s) ? s : throw new UsageException("--seconds needs a positive number");

    public static int TcpPort(string flag, string value) =>
        int.TryParse(value, out var p) && p is >= 1 and <= 65535 ? p : throw new UsageException(flag + " needs a port number");

    /// <summary>Blocks until Ctrl+C or the given seconds are over.</summary>
    public static void RunUntilStopped(double? seconds)
    {
        using var stop = new ManualResetEventSlim();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        Console.CancelKeyPress += onCancel;
        stop.Wait(seconds.HasValue ? TimeSpan.FromSeconds(seconds.Value) : Timeout.InfiniteTimeSpan);
        Console.CancelKeyPress -= onCancel;
    }

    /// <summary>Failures of the cluster's runtime or of its Redis that mean "cannot start", not a fault of ours.</summary>
    public static bool IsClusterStartFailure(Exception e) =>
        e is InvalidOperationException or System.Net.Sockets.SocketException or TimeoutException
        || e.GetType().Namespace?.StartsWith("Orleans", StringComparison.Ordinal) == true
        || e.GetType().Namespace?.StartsWith("StackExchange", StringComparison.Ordinal) == true;
}
