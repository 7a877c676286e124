/*
 * Turns the command line into one kind of run, and the run's report into JSON and an exit code: 2
 * for arguments that do not parse, 0 for a report without errors, 1 otherwise. A timeout becomes a
 * small report of its own, so it too is printed and saved.
 */
using System.Text.Json;
using Gravelmortis.LoadTest;

LoadOptions options;
try
{
    options = LoadOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("load test: " + e.Message);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}

if (options.EchoServe)
{
    EchoServer.Serve(options);
    return 0;
}

Dictionary<string, object?>? report;
try
{
    report = options.Echo ? new EchoRun(options).Run() : options.ReplayPush ? new ReplayPushRun(options).Run() : options.ListRooms ? RoomCount.Read(options) : new LoadRun(options, args).Run();
    // A client process leaves its tallies to its parent.
    if (report == null) return 0;
}
catch (TimeoutException e)
{
    report = new Dictionary<string, object?> { ["errors"] = 1, ["failure"] = e.Message };
}

var json = JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });
Console.WriteLine(json);
if (options.Report != null) File.WriteAllText(options.Report, json + Environment.NewLine);
// The pattern matches only a boxed int of zero, so a run must store its error count as an int.
return report["errors"] is 0 ? 0 : 1;
