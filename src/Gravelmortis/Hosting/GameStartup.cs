using Gravelmortis.Game;
using Gravelmortis.Game.Content;
using Gravelmortis.Game.Content.Rewards;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Hosting;

/// <summary>What every way of running the game does first: data directory, log, settings, content, first scene.</summary>
public static class GameStartup
{
    public static void Prepare(HostOptions options)
    {
        Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        Log.ResetCounters();
        var dir = DataStartup.OpenLog(options.DataDir);
        Server.TransportLog.Fallback = line => Log.Warning(line);
        Server.TransportLog.Install();
        GameWorld.Reset();
        Input.Reset();
        Application.ResetQuit();
        DeviceInfo.Reset();
        PrefsStore.Open(dir, DataDirectory.Writable ? PrefsAccess.ReadWrite : PrefsAccess.ReadOnly);
        KeyBindings.Load();
        Display.Load(options.Window);
        GameServices.Configure(options.User);
        if (options.Seed.HasValue) Rng.SetSeed(options.Seed.Value);
        Engine.Clock.UnixEpochAtStart = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        NetSettings.SetServer(options.Server);
        // Only the default server may be started here: a server named on the command line is someone
        // else's, and a client must not take its port while it restarts.
        NetSettings.StartEmbeddedServer = options.ServerGiven ? null : Commands.ServeCommand.StartEmbedded;
        GameContent.Register(new GameStartOptions(options.Scene, options.Location, options.Server, options.Touch, options.Autoplay, Campaign: options.Campaign, Human: options.Human));
        script = options.Press.Count > 0 ? Engine.Instance.AddSystem(new Platform.UI.UiScript(options.Press)) : null;
        scriptDoneAt = null;
        HouseAdverts.Install(workerThreadCallbacks: !options.Headless);
        // A player's first level should not compile the game in its frames; headless runs keep to one thread.
        if (!options.Headless) CodeWarmUp.Start(typeof(GameContent).Assembly, typeof(GameStartup).Assembly);
    }

    /// <summary>Loads the first scene: the one asked for, else build index 0.</summary>
    public static void LoadFirstScene(HostOptions options)
    {
        var name = options.Scene ?? SceneRegistry.Find(0)?.Name ?? throw new InvalidOperationException("no scenes are registered");
        if (SceneRegistry.Find(name) == null)
            throw new UsageException("no scene named \"" + name + "\"; scenes: " + string.Join(", ", SceneRegistry.All.Select(s => s.Name)));
        Platform.Physics.PhysicsWarmUp.Run();
        Engine.Instance.Scenes.LoadNow(name);
        if (options.QuickMatch) Game.Menus.QuickMatchPilot.Begin();
    }

    /// <summary>Frames drawn after the last scripted press before a screenshot of its result is taken.</summary>
    public const int FramesAfterScript = 10;
    static Platform.UI.UiScript? script;
    static int? scriptDoneAt;

    /// <summary>
    /// Whether the run has reached its frame or time limit, or the game asked to quit. A screenshot run with
    /// presses and no limit ends shortly after the last press, however slow the machine.
    /// </summary>
    public static bool Finished(HostOptions options, FrameStats stats)
    {
        if (Application.QuitRequested
            || (options.Frames.HasValue && stats.Count >= options.Frames.Value)
            || (options.Seconds.HasValue && Engine.Clock.RealTime >= options.Seconds.Value - 1e-9))
            return true;
        if (options.Screenshot == null || options.Frames.HasValue || options.Seconds.HasValue || script is not { Done: true }) return false;
        scriptDoneAt ??= stats.Count;
        return stats.Count >= scriptDoneAt + FramesAfterScript;
    }

    public static void Finish(HostOptions options, FrameStats stats)
    {
        if (options.Report != null) RunReport.Write(options.Report, stats);
        Log.Info("Run finished: " + stats.Count + " frames, " + Engine.Clock.RealTime.ToString("0.00") + " s");
        PrefsStore.Save();
        GameWorld.Reset();
        Log.CloseFile();
    }
}
