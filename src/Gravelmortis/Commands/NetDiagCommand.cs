using Gravelmortis.Game.Match;
using Gravelmortis.Hosting;

namespace Gravelmortis.Commands;

/// <summary>"gravelmortis netdiag": the LAN multicast self-test, run once.</summary>
public static class NetDiagCommand
{
    public static int Run(string[] args)
    {
        if (args is ["--help" or "-h"])
        {
            Console.WriteLine("Usage: gravelmortis netdiag");
            return 0;
        }
        if (args.Length > 0) throw new UsageException("netdiag takes no options");
        // The scan's lines are what the command is for: the console shows all of them.
        Platform.Device.Log.ConsoleLevel = Platform.Device.LogLevel.Info;
        MulticastDiagnostic.RunScan();
        return 0;
    }
}
