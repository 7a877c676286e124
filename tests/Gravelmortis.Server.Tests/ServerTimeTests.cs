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
        net.For(TimeSpan.FromMilliseconds(1200));
        var worst = 0.0;
        var last = 0.0;
        for (var i = 0; i < 50; i++)
        {
            a.Service();
            b.Service();
            var ta = a.Time;
            var tb = b.Time;
            worst = Math.Max(worst, Math.Abs(ta - tb));
            Assert.True(ta >= last, "server time went back");
            last = ta;
            Thread.Sleep(2);
        }
        Assert.True(worst < 0.01, "clients disagree by " + worst * 1000 + " ms");
        Assert.InRange(a.Time - net.Server.Time, -0.01, 0.01);
    }
}
