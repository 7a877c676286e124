/*
 * Opens the window, wires the engine to it and drives the frame loop until the window closes or
 * the run is finished. Run first prepares the options and display settings, since the window flags
 * depend on them, then opens the window, adds the systems, render passes and audio device, and
 * loads the first scene. Each turn of the loop checks for the end and for due screenshots before
 * it runs a frame. The finally block undoes the setup even when the loop or the loading throws.
 */
using Gravelmortis.Audio;
using Gravelmortis.Game.Content;
using Gravelmortis.Hosting;
using Gravelmortis.InputBackend;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Rendering;
using Raylib_cs;

namespace Gravelmortis.Window;

/// <summary>Runs the game in a resizable Raylib window until it is closed or the run's limit is reached.</summary>
public static class WindowHost
{
    public static int Run(HostOptions options)
    {
        GameStartup.Prepare(options);
        Application.HasWindow = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib applies these flags when it creates the window, so they must be complete before
        // InitWindow; multisampling cannot be switched on afterwards.
        var flags = ConfigFlags.ResizableWindow;
        Screen.Multisampling = DisplaySettings.Load().Multisampling;
        if (Screen.Multisampling) flags |= ConfigFlags.Msaa4xHint;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        (Screen.Width, Screen.Height) = Display.WindowSize;
        Raylib.InitWindow(Screen.Width, Screen.Height, "Gravelmortis");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is a display available?)");
            return 1;
        }
        // Escape is raylib's default exit key and would otherwise make WindowShouldClose true.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DisplaySettings.MinWidth, DisplaySettings.MinHeight);
        Display.Attach(new RaylibWindow(), measuring: options.Uncapped);
        Console.CancelKeyPress += QuitOnInterrupt;
        WindowRenderer? renderer = null;
        try
        {
            Engine.Instance.AddSystem(new RaylibInput(GameContent.StartOptions.Touch, options.PadPresses.Count > 0 ? new ScriptedPad(options.PadPresses) : null));
            renderer = Engine.Instance.AddSystem(new WindowRenderer());
            RenderPasses.Register(new ParticlePass());
            RenderPasses.Register(new CameraEffectPass());
            RenderPasses.Register(new UiOverlayPass());
            var sound = RaylibAudioDevice.Open();
            AudioMixer.Device = sound;
            var display = new WindowDisplay();
            GameStartup.LoadFirstScene(options);
            var stats = new FrameStats();
            var engine = Engine.Instance;
            var shots = new ScreenshotTriggers(options.ScreenshotsOn);
            var nextShot = options.ScreenshotEvery ?? double.MaxValue;
            while (!Raylib.WindowShouldClose())
            {
                var finished = GameStartup.Finished(options, stats);
                // With a final screenshot the end takes an extra frame: a finished pass sets
                // CapturePath and still runs the frame, and the loop breaks once CaptureDone is
                // true. Without one it breaks at once.
                if (finished && (options.Screenshot == null || renderer.CaptureDone)) break;
                if (finished) renderer.CapturePath = Path.GetFullPath(options.Screenshot!);
                else if (Engine.Clock.RealTime >= nextShot)
                {
                    renderer.Snapshot(NumberedShot(options.Screenshot!, nextShot));
                    // Stepping from the due time, not the clock, keeps the names regular: with an
                    // interval of 30, a frame at 30.02 s is named "-30s" and the next is due at
                    // 60.
                    nextShot += options.ScreenshotEvery!.Value;
                }
                shots.Check(renderer);
                (sound as RaylibAudioDevice)?.Watch();
                stats.BeginFrame();
                display.Update();
                engine.RunFrame(Raylib.GetFrameTime());
                stats.EndFrame();
            }
            Display.Remember();
            GameStartup.Finish(options, stats);
            return renderer.CaptureFailed ? 1 : Application.ExitCode;
        }
        finally
        {
            Console.CancelKeyPress -= QuitOnInterrupt;
            // The renderer and passes are disposed while the graphics context still exists;
            // CloseWindow destroys it and so comes last.
            renderer?.Dispose();
            RenderPasses.DisposeAll();
            AudioMixer.Device.Dispose();
            // Later calls through the mixer then meet a silent device, not the disposed one.
            AudioMixer.Device = SilentAudioBackend.Instance;
            Display.Detach();
            Raylib.CloseWindow();
        }
    }

    /// <summary>"shot.png" at second 30 is "shot-30s.png".</summary>
    static string NumberedShot(string path, double seconds)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!, Path.GetFileNameWithoutExtension(full) + "-" + seconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "s" + Path.GetExtension(full));
    }

    /// <summary>Ctrl+C closes the game as the window's close button does (settings saved); a second one kills it.</summary>
    static void QuitOnInterrupt(object? sender, ConsoleCancelEventArgs e)
    {
        // On the second Ctrl+C, Cancel stays false, so the runtime ends the process.
        if (Application.QuitRequested) return;
        e.Cancel = true;
        Application.Quit();
    }
}
