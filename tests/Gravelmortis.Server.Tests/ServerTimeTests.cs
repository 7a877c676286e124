/*
 * Checks that two clients' estimates of server time agree with each other and with the server, and
 * that a's does not run backwards. Ping times are gathered first, because the permitted error is
 * computed from the slowest of them.
 */
namespace Gravelmortis.Server.Tests;

public sealed class ServerTimeTests : IDisposable
{
    readonly NetFixture net = new();

    public void Dispose() => net.Dispose();

    [Fact]
    public void Clients_agree_on_server_time_and_it_never_goes_back()
    {
        var a = net.Client(nick: "a");
        var b = net.Client(nick: "b");
        // An estimate from a ping is off by at most half its round trip; the bound follows the machine's load.
        var slowest = 0.0;
        var (pingsA, pingsB) = (0, 0);
        a.RoundTripMeasured += rtt => { pingsA++; slowest = Math.Max(slowest, rtt); };
        b.RoundTripMeasured += rtt => { pingsB++; slowest = Math.Max(slowest, rtt); };
        net.Until(() => pingsA >= 3 && pingsB >= 3, "three pings each");
        var worst = 0.0;
        var last = 0.0;
        for (var i = 0; i < 50; i++)
        {
            // `Service` may measure further pings, which can still raise `slowest` during the
            // loop.
            a.Service();
            b.Service();
            var ta = a.Time;
            var tb = b.Time;
            worst = Math.Max(worst, Math.Abs(ta - tb));
            Assert.True(ta >= last, "server time went back");
            last = ta;
            Thread.Sleep(2);
        }
        // Two estimates, each off by half a round trip in opposite directions, differ by one whole
        // trip: with a slowest ping of 4 ms the limit is 14 ms.
        var tolerance = 0.01 + slowest;
        Assert.True(worst < tolerance, "clients disagree by " + worst * 1000 + " ms; slowest ping " + slowest * 1000 + " ms");
        Assert.InRange(a.Time - net.Server.Time, -tolerance, tolerance);
    }
}
