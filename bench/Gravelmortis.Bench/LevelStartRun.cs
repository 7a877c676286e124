using System.Diagnostics;
using System.Globalization;
using Gravelmortis.Game.Content;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Bench;

/// <summary>
/// A level started as the campaign starts one: from the main menu to the campaign screen, then an asynchronous load of the level,
/// frame after frame until the local player is in, and a second more. Prints the longest frame of that start
/// (the stall a player sees), of the load and of the first second of play, the frames the load took and the
/// progress it reported on the way.
/// <c>level-start [--scene NAME] [--zone N] [--rounds N] [--label TEXT]</c>; each round is a fresh engine.
/// </summary>
public static class LevelStartRun
{
    const int FramesAfter = 60;
    const int MaxFrames = 3000;

    public static int Run(string[] args)
    {
        var scene = "map1";
        var zone = 0;
        var rounds = 3;
        var label = "level-start";
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene": scene = args[++i]; break;
                case "--zone": zone = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--label": label = args[++i]; break;
                default: Console.Error.WriteLine("level-start: unknown argument " + args[i]); return 2;
            }
        }

        Log.ToConsole = false;
        for (var round = 1; round <= rounds; round++)
        {
            var run = HeadlessRunner.Fresh();
            PrefsStore.Open(null);
            GameContent.Register(new GameStartOptions(Briefing: false));
            WarmUp();
            // As a player comes to it: the main menu first (its music made, its soldier drawn), then the campaign screen.
            run.LoadScene(GameContent.MainMenuScene);
            run.Frames(30);
            run.LoadScene("campaign");
            run.Frames(30);

            OfflineLaunch.Prepare(scene, zone);
            var load = SceneManager.LoadSceneAsync(scene);
            var times = new List<double>();
            var progress = new List<float>();
            var wall = Stopwatch.StartNew();
            var after = -1;
            while (times.Count < MaxFrames && after < FramesAfter)
            {
                var start = Stopwatch.GetTimestamp();
                run.Frame();
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (progress.Count == 0 || progress[^1] != load.Progress) progress.Add(load.Progress);
                if (after >= 0) after++;
                else if (load.IsDone && LevelManager.playerSpawnedFirstTime) after = 0;
            }
            wall.Stop();
            var loading = times.Count - Math.Max(after, 0);
            var longestLoading = times.Take(loading).Max();
            var longestAfter = after > 0 ? times.Skip(loading).Max() : 0;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0}: {1} zone {2}, round {3}: longest frame {4:F1} ms (loading {5:F1} ms over {6} frames, {7:F0} ms to the player; " +
                "first second after {8:F1} ms), progress {9}, {10} scene objects",
                label, scene, zone, round, Math.Max(longestLoading, longestAfter), longestLoading, loading, times.Take(loading).Sum(),
                longestAfter, Steps(progress), Engine.Instance.Objects.Count));
            if (after < 0) { Console.Error.WriteLine("level-start: the player was not in after " + MaxFrames + " frames"); return 1; }
        }
        return 0;
    }

    // As the game's host does before its first scene; looked up by name, since older builds have none.
    static void WarmUp()
    {
        Type.GetType("Gravelmortis.Platform.Physics.PhysicsWarmUp, Gravelmortis.Platform")?.GetMethod("Run")?.Invoke(null, null);
        // The window compiles the game's code while its first screens show; a player spends longer in the
        // menus than the compiler needs, so the run waits for it as a player would.
        var code = Type.GetType("Gravelmortis.Platform.Runtime.CodeWarmUp, Gravelmortis.Platform");
        if (code?.GetMethod("Start")?.Invoke(null, [new[] { typeof(GameContent).Assembly }]) is Task warming) warming.Wait();
    }

    static string Steps(List<float> progress) =>
        progress.Count <= 8
            ? string.Join(" ", progress.Select(p => p.ToString("0.00", CultureInfo.InvariantCulture)))
            : progress.Count + " steps";
}
