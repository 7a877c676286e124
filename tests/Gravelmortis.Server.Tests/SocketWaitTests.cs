using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Gravelmortis.Server.Tests;

/// <summary>
/// The server's sleeps: shorter than a millisecond they still sleep (a wait that returns at once makes the
/// server spin on its core between datagrams), and a waiting datagram ends a wait on the sockets.
/// </summary>
public sealed class SocketWaitTests : IDisposable
{
    readonly NetManager manager = new(new EventBasedNetListener()) { IPv6Enabled = false };
    readonly SocketWait wait;

    public SocketWaitTests()
    {
        Assert.True(manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0, manualMode: true));
        wait = new SocketWait(manager);
    }

    public void Dispose() => manager.Stop();

    [Theory]
    [InlineData(300)]
    [InlineData(2000)]
    public void A_pause_and_a_wait_with_nothing_coming_take_their_time(int microseconds)
    {
        Assert.True(wait.WatchesSockets);
        var clock = Stopwatch.StartNew();
        wait.Pause(microseconds);
        Assert.True(clock.Elapsed.TotalMicroseconds >= microseconds * 0.9, "a pause of " + microseconds + " µs took " + clock.Elapsed.TotalMicroseconds + " µs");
        clock.Restart();
        Assert.False(wait.Wait(microseconds));
        Assert.True(clock.Elapsed.TotalMicroseconds >= microseconds * 0.9, "a wait of " + microseconds + " µs took " + clock.Elapsed.TotalMicroseconds + " µs");
    }

    [Fact]
    public void A_datagram_ends_the_wait()
    {
        using var sender = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        sender.SendTo(new byte[] { 1, 2, 3 }, new IPEndPoint(IPAddress.Loopback, manager.LocalPort));
        Assert.True(wait.Wait(30_000_000));
    }
}
