using BenchmarkDotNet.Attributes;
using Gravelmortis.Game;
using Gravelmortis.Game.Content;
using Gravelmortis.Game.Match;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Bench;

/// <summary>
/// Starting a level zone single-player: building the scene (every zone of it), waking the live zone with
/// its colliders and walkable grid, and the match host placing the soldier, up to the first frame.
/// </summary>
[MemoryDiagnoser]
[IterationCount(10)]
[WarmupCount(2)]
public class LevelLoadBench
{
    [Params("map1", "shipyard1", "asylum")]
    public string Scene { get; set; } = "map1";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        GameContent.Register(new GameStartOptions(Briefing: false));
    }

    [Benchmark]
    public void StartZone()
    {
        var run = GameWorld.StartHeadless();
        OfflineLaunch.Prepare(Scene, 0);
        run.LoadScene(Scene);
    }
}
