/*
 * Checks which addresses the room server takes: the built-in one stays on IPv4, while the serve
 * command reports both IPv4 and IPv6. Each test asks the system for a free UDP port first. The
 * second runs the whole program for half a second and reads its message from the console and from
 * the log in a temporary directory.
 */
using System.Net;
using System.Net.Sockets;
using Gravelmortis.Commands;
using Xunit;

namespace Gravelmortis.App.Tests;

public sealed class ServeCommandTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gm-serve-").FullName;

    public void Dispose()
    {
        // The console level is static and outlives the test, so it is set back for whatever runs
        // next.
        Platform.Device.Log.ConsoleLevel = Platform.Device.LogLevel.Warning;
        Directory.Delete(dir, recursive: true);
    }

    static int FreeUdpPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system choose. The port is released again on return, so the caller
        // should bind it soon.
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>Binding [::] on the port works only while nobody else listens there on IPv6.</summary>
    static bool Ipv6PortFree(int port)
    {
        // Without DualMode = false the probe would also claim IPv4 and collide with the very
        // server under test.
        using var probe = new Socket(AddressFamily.InterNetworkV6, SocketType.Dgram, ProtocolType.Udp) { DualMode = false };
        try
        {
            probe.Bind(new IPEndPoint(IPAddress.IPv6Any, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [Fact]
    public void The_built_in_server_listens_on_ipv4_loopback_only()
    {
        var port = FreeUdpPort();
        using (ServeCommand.StartEmbedded(port))
            Assert.True(Ipv6PortFree(port), "the built-in server also took [::]:" + port);
    }

    [Fact]
    public void A_default_serve_names_both_addresses_in_the_log_of_its_data_directory()
    {
        var port = FreeUdpPort();
        var console = new StringWriter();
        var stdout = Console.Out;
        Console.SetOut(console);
        try
        {
            Assert.Equal(0, Program.Main(["serve", "--port", port.ToString(), "--seconds", "0.5", "--data-dir", dir]));
        }
        finally
        {
            Console.SetOut(stdout);
        }
        var expected = "room server listening on 0.0.0.0:" + port + " and [::]:" + port;
        Assert.Contains(File.ReadAllLines(Path.Combine(dir, "gravelmortis.log")), l => l.EndsWith(expected, StringComparison.Ordinal));
        Assert.Contains(expected, console.ToString());
    }
}
