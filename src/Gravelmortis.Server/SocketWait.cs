using System.Net.Sockets;
using System.Reflection;
using LiteNetLib;

namespace Gravelmortis.Server;

/// <summary>
/// Sleeps the server's thread until a datagram is waiting on the transport's sockets or the time is up.
/// The transport runs without threads of its own (its receive thread would hand every datagram over to
/// ours, and its logic thread would send only when woken); it does not show its sockets, so they are
/// taken from its fields. Should a later version of the library name them otherwise, the wait falls back
/// to a sleep of a millisecond, as slow as the loop was before, but right.
/// </summary>
internal sealed class SocketWait
{
    static readonly FieldInfo? V4 = typeof(LiteNetManager).GetField("_udpSocketv4", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? V6 = typeof(LiteNetManager).GetField("_udpSocketv6", BindingFlags.Instance | BindingFlags.NonPublic);

    readonly List<Socket> sockets = new();
    readonly List<Socket> ready = new();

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
    }

    const int ReceiveBufferBytes = 4 * 1024 * 1024;

    public string Describe() => string.Join(", ", sockets.Select(s => s.LocalEndPoint + " receive buffer " + s.ReceiveBufferSize));

    /// <summary>Whether the wait watches the sockets (false: it only sleeps).</summary>
    public bool WatchesSockets => sockets.Count > 0;

    /// <summary>Returns once a datagram waits or <paramref name="microseconds"/> passed; true if one waits.</summary>
    public bool Wait(int microseconds)
    {
        try
        {
            switch (sockets.Count)
            {
                case 0:
                    Thread.Sleep(Math.Max(1, microseconds / 1000));
                    return true;
                case 1:
                    return sockets[0].Poll(Math.Max(0, microseconds), SelectMode.SelectRead);
                default:
                    ready.Clear();
                    ready.AddRange(sockets);
                    Socket.Select(ready, null, null, Math.Max(0, microseconds));
                    return ready.Count > 0;
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The transport is stopping: the loop ends on its own.
            Thread.Sleep(1);
            return false;
        }
    }
}
