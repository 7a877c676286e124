/*
 * Checks the text, colour and level of the log lines that MulticastDiagnostic writes for a list of
 * network interfaces. Fake interfaces stand in for the machine's own, so the result does not
 * depend on where the tests run, and a log capture collects the lines for comparison.
 */
using System.Net.NetworkInformation;
using Gravelmortis.Game.Match;
using Gravelmortis.Platform.Device;
using Xunit;

namespace Gravelmortis.Game.Tests.Match;

public sealed class MulticastDiagnosticTests : GameTest
{
    /// <summary>
    /// Overrides just the four properties these tests need; the other members keep the behaviour of
    /// the NetworkInterface base class.
    /// </summary>
    sealed class FakeInterface(string name, string description, bool up, bool multicast) : NetworkInterface
    {
        public override string Name => name;
        public override string Description => description;
        public override OperationalStatus OperationalStatus => up ? OperationalStatus.Up : OperationalStatus.Down;
        public override bool SupportsMulticast => multicast;
    }

    [Fact]
    public void Interfaces_without_multicast_are_orange_down_ones_are_skipped_and_virtual_ones_warned()
    {
        using var log = Log.Capture();
        MulticastDiagnostic.ListInterfaces([
            new FakeInterface("eth0", "Intel Ethernet", up: true, multicast: false),
            new FakeInterface("vbox0", "VirtualBox Host-Only Adapter", up: true, multicast: false),
            new FakeInterface("wlan0", "Wireless", up: false, multicast: true),
        ]);

        // The whole list is compared, so order counts: a virtual adapter's warning directly
        // follows its own line. The wireless interface supports multicast but is down, and so
        // leaves no line.
        Assert.Equal([
            "<b>Listing Network Interfaces:</b>",
            "- <color=orange>eth0 (Intel Ethernet): Multicast Support = False</color>",
            "- <color=orange>vbox0 (VirtualBox Host-Only Adapter): Multicast Support = False</color>",
            "<color=yellow>WARNING: vbox0 is a virtual adapter and can interfere with multicast discovery.</color>",
        ], log.Texts);
        Assert.Equal(LogLevel.Warning, log.Lines[^1].Level);
    }

    [Fact]
    public void A_multicast_interface_is_white()
    {
        using var log = Log.Capture();
        MulticastDiagnostic.ListInterfaces([new FakeInterface("eth1", "WSL bridge", up: true, multicast: true)]);
        Assert.Contains("- <color=white>eth1 (WSL bridge): Multicast Support = True</color>", log.Texts);
        // White speaks only of multicast support. The plain name eth1 does not hide a virtual
        // adapter: the description is looked at too, and the warning still comes.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("eth1"));
    }
}
