/*
 * Picks a command from the first argument, or runs the game, and turns the outcome into the
 * process exit code. Bad usage from any branch ends in Main as a message, the usage text and 2.
 */
using Gravelmortis.Hosting;
using Gravelmortis.Platform.Device;

namespace Gravelmortis;

/// <summary>The game's entry point: the game itself, or one of its commands.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            // No arguments gives null, which falls to the last arm and starts the game. Commands
            // get the arguments after their name; RunGame gets them all.
            return args.FirstOrDefault() switch
            {
                "serve" => Commands.ServeCommand.Run(args[1..]),
                "directory" => Commands.DirectoryCommand.Run(args[1..]),
                "netdiag" => Commands.NetDiagCommand.Run(args[1..]),
                "profile" => Commands.ProfileCommand.Run(args[1..]),
                _ => RunGame(args),
            };
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("gravelmortis: " + e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
    }

    static int RunGame(string[] args)
    {
        var options = HostOptions.Parse(args);
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        try
        {
            return options.Headless ? HeadlessHost.Run(options) : Window.WindowHost.Run(options);
        }
        catch (UsageException)
        {
            // Passed on so Main can answer with the usage text and 2; the general catch below
            // would log it as a crash and return 1.
            throw;
        }
        catch (Exception e)
        {
            Log.Error("The game stopped on an unexpected error: " + e);
            return 1;
        }
    }
}
