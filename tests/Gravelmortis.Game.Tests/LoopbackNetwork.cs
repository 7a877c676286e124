using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Gravelmortis.Game.Match;

namespace Gravelmortis.Game.Tests;

/// <summary>
/// Tests reach no network but this machine's: the menu's multicast self-test joins its group on
/// loopback, and its port check binds a port this process holds open (with address reuse, as the check
/// binds), so no other program on a busy machine can have taken it.
/// </summary>
static class LoopbackNetwork
{
    static Socket? heldDiscoveryPort;

    [ModuleInitializer]
    internal static void KeepOnLoopback()
    {
        MulticastDiagnostic.JoinInterface = IPAddress.Loopback;
        heldDiscoveryPort = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        heldDiscoveryPort.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        heldDiscoveryPort.Bind(new IPEndPoint(IPAddress.Any, 0));
        MulticastDiagnostic.DiscoveryPort = ((IPEndPoint)heldDiscoveryPort.LocalEndPoint!).Port;
    }
}
