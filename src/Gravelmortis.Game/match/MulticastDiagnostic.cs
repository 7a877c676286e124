using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Match;

/// <summary>
/// A start-up self-test of local-network discovery on the menu scene: logs whether the discovery port
/// can be bound, which interfaces are up and support multicast, and whether the group can be joined.
/// It changes nothing; its whole output is the log.
/// </summary>
public sealed class MulticastDiagnostic : Component
{
    /// <summary>The port the check binds; tests point it at one their process holds, as other programs may hold 47777 on a busy machine.</summary>
    public static int DiscoveryPort = 47777;
    public static readonly string MulticastAddress = "224.0.0.1";

    /// <summary>The local interface the group join goes through; any (the system's choice) unless a test keeps it on loopback.</summary>
    public static IPAddress JoinInterface = IPAddress.Any;

    protected override void Start() => RunScan();

    /// <summary>The three checks, in order; also what "gravelmortis netdiag" runs.</summary>
    public static void RunScan()
    {
        Log.Info("<color=cyan><b>[MulticastDiagnostic] Starting Network Scan...</b></color>");
        CheckPort();
        ListInterfaces(NetworkInterface.GetAllNetworkInterfaces());
        JoinGroup();
    }

    static void CheckPort()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            socket.Bind(new IPEndPoint(IPAddress.Any, DiscoveryPort));
            Log.Info(string.Format("<color=green>SUCCESS: Port {0} is available for binding.</color>", DiscoveryPort));
        }
        catch (SocketException e)
        {
            // SocketError carries the classic Winsock numbers on every platform.
            var code = (int)e.SocketErrorCode;
            Log.Error(code switch
            {
                10013 => string.Format("<color=red>ERROR 10013: Permission denied when binding to port {0}. This often means another process is using it or Firewall is blocking it.</color>", DiscoveryPort),
                10048 => string.Format("<color=red>ERROR 10048: Port {0} is already in use by another application.</color>", DiscoveryPort),
                _ => string.Format("<color=red>FAILED: Port {0} bind error: {1} (Code: {2})</color>", DiscoveryPort, e.Message, code),
            });
        }
        finally
        {
            socket.Dispose();
        }
    }

    /// <summary>Lists the interfaces that are up: white with multicast, orange without; virtual adapters get a warning.</summary>
    public static void ListInterfaces(IEnumerable<NetworkInterface> interfaces)
    {
        Log.Info("<b>Listing Network Interfaces:</b>");
        foreach (var nic in interfaces)
        {
            if (nic.OperationalStatus != OperationalStatus.Up) continue;
            var multicast = nic.SupportsMulticast;
            Log.Info(string.Format("- <color={0}>{1} ({2}): Multicast Support = {3}</color>", multicast ? "white" : "orange", nic.Name, nic.Description, multicast));
            var description = nic.Description.ToLowerInvariant();
            if (description.Contains("virtual") || description.Contains("vbox") || description.Contains("vmware") || description.Contains("wsl"))
                Log.Warning("<color=yellow>WARNING: " + nic.Name + " is a virtual adapter and can interfere with multicast discovery.</color>");
        }
    }

    static void JoinGroup()
    {
        UdpClient? client = null;
        try
        {
            client = new UdpClient(0);
            var group = IPAddress.Parse(MulticastAddress);
            client.JoinMulticastGroup(group, JoinInterface);
            Log.Info("<color=green>SUCCESS: Successfully joined multicast group " + MulticastAddress + ".</color>");
            // Leave through the interface that joined; a plain drop means "any" and fails for another one.
            client.Client.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.DropMembership, new MulticastOption(group, JoinInterface));
        }
        catch (Exception e)
        {
            Log.Error("<color=red>FAILED: Unable to join multicast group " + MulticastAddress + ". Error: " + e.Message + "</color>");
            if (e.Message.Contains("10013") || (e is SocketException s && (int)s.SocketErrorCode == 10013))
                Log.Error("<color=red>HINT: Error 10013 (access denied) points to a firewall or antivirus blocking multicast traffic.</color>");
        }
        finally
        {
            client?.Close();
        }
    }
}
