using System.Diagnostics;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.InteropServices;
using LiteNetLib;

namespace Gravelmortis.Server;

/// <summary>
/// Sleeps the server's thread until a datagram is waiting on the transport's sockets or the time is up,
/// or for a fraction of a millisecond whatever comes (<see cref="Pause"/>). The transport runs without
/// threads of its own (its receive thread would hand every datagram over to ours, and its logic thread
/// would send only when woken); it does not show its sockets, so they are taken from its fields. Should a
/// later version of the library name them otherwise, the wait falls back to a sleep of a millisecond, as
/// slow as the loop was before, but right.
/// </summary>
/// <remarks>
/// .NET waits on sockets in whole milliseconds on Linux (a wait of 250 µs returns at once), so there the
/// waits go to the kernel's <c>ppoll</c>, which takes nanoseconds. Elsewhere a wait shorter than a
/// millisecond looks and yields until its time is up.
/// </remarks>
internal sealed class SocketWait
{
    static readonly FieldInfo? V4 = typeof(LiteNetManager).GetField("_udpSocketv4", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? V6 = typeof(LiteNetManager).GetField("_udpSocketv6", BindingFlags.Instance | BindingFlags.NonPublic);

    readonly List<Socket> sockets = new();
    readonly List<Socket> ready = new();
    readonly PollFd[] fds;
    bool native = OperatingSystem.IsLinux();

    public SocketWait(LiteNetManager manager)
    {
        foreach (var field in new[] { V4, V6 })
            if (field?.GetValue(manager) is Socket { IsBound: true } socket && !sockets.Contains(socket)) sockets.Add(socket);
        foreach (var socket in sockets)
        {
            // Room for a few hundred milliseconds of a busy server's datagrams while its thread is held up.
            try { socket.ReceiveBufferSize = Math.Max(socket.ReceiveBufferSize, ReceiveBufferBytes); }
            catch (SocketException) { }
        }
        fds = sockets.Select(s => new PollFd { Fd = (int)s.Handle, Events = PollIn }).ToArray();
    }

    const int ReceiveBufferBytes = 4 * 1024 * 1024;

    public string Describe() => string.Join(", ", sockets.Select(s => s.LocalEndPoint + " receive buffer " + s.ReceiveBufferSize));

    /// <summary>Whether the wait watches the sockets (false: it only sleeps).</summary>
    public bool WatchesSockets => sockets.Count > 0;

    /// <summary>Returns once a datagram waits or <paramref name="microseconds"/> passed; true if one waits.</summary>
    public bool Wait(int microseconds)
    {
        microseconds = Math.Max(0, microseconds);
        try
        {
            if (sockets.Count == 0)
            {
                Thread.Sleep(Math.Max(1, microseconds / 1000));
                return true;
            }
            if (native && NativeWait(fds, microseconds) is { } any) return any;
            if (microseconds >= 1000) return Look(microseconds);
            // Shorter than the managed wait can: look and yield until the time is up.
            var deadline = Deadline(microseconds);
            while (!Look(0))
            {
                if (Stopwatch.GetTimestamp() >= deadline) return false;
                Thread.Yield();
            }
            return true;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The transport is stopping: the loop ends on its own.
            Thread.Sleep(1);
            return false;
        }
    }

    static long Deadline(int microseconds) => Stopwatch.GetTimestamp() + microseconds * Stopwatch.Frequency / 1_000_000;

    bool Look(int microseconds)
    {
        if (sockets.Count == 1) return sockets[0].Poll(microseconds, SelectMode.SelectRead);
        ready.Clear();
        ready.AddRange(sockets);
        Socket.Select(ready, null, null, microseconds);
        return ready.Count > 0;
    }

    /// <summary>Sleeps <paramref name="microseconds"/>, datagrams or not.</summary>
    public void Pause(int microseconds)
    {
        if (microseconds <= 0) return;
        if (native && NativeWait([], microseconds) != null) return;
        if (microseconds >= 1000)
        {
            Thread.Sleep(microseconds / 1000);
            return;
        }
        var deadline = Deadline(microseconds);
        while (Stopwatch.GetTimestamp() < deadline) Thread.Yield();
    }

    /// <summary>Whether a datagram waits after at most <paramref name="microseconds"/>; null if the kernel call is not there.</summary>
    bool? NativeWait(PollFd[] watched, int microseconds)
    {
        var timeout = new TimeSpec { Seconds = microseconds / 1_000_000, Nanoseconds = microseconds % 1_000_000 * 1000 };
        try
        {
            var n = ppoll(watched, (nuint)watched.Length, in timeout, 0);
            // Interrupted by a signal: look again at once.
            return n != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            native = false;
            return null;
        }
    }

    const short PollIn = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct PollFd
    {
        public int Fd;
        public short Events;
        public short ReturnedEvents;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int ppoll([In, Out] PollFd[] fds, nuint count, in TimeSpec timeout, nint signalMask);
}
