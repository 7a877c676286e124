using Gravelmortis.Game.Content;
using Gravelmortis.Game.Content.Levels;
using Gravelmortis.Game.Match;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Tests.Content;

/// <summary>A fresh engine with the game's content registered and an in-memory prefs store.</summary>
public static class LevelScene
{
    /// <summary>A level opens without its briefing unless the test asks for it: the objective would hold the fight.</summary>
    public static HeadlessRunner Fresh(bool briefing = false)
    {
        var run = TestWorld.Fresh();
        Log.ToConsole = false;
        GameContent.Register(new GameStartOptions(Briefing: briefing));
        return run;
    }

    /// <summary>Starts the zone single-player as the launcher would, and runs a few frames.</summary>
    public static HeadlessRunner Offline(string scene, int zone, int frames = 3)
    {
        var run = Fresh();
        OfflineLaunch.Prepare(scene, zone);
        run.LoadScene(scene);
        run.Frames(frames);
        return run;
    }

    /// <summary>The tutorial played by the autopilot (or a person's hands), seeded, with its spawners off.</summary>
    public static HeadlessRunner QuietTutorial(bool human = false)
    {
        var run = TestWorld.Fresh(seed: 4);
        Log.ToConsole = false;
        GameContent.Register(new GameStartOptions(Autoplay: true, Human: human));
        if (human) Engine.Instance.AddSystem(new Platform.Input.ScriptedDevices());
        OfflineLaunch.Prepare("map_tutor", 0);
        run.LoadScene("map_tutor");
        run.Frames(3);
        var zone = SceneObject.FindObjectOfType<LevelManager>()!.LiveZone!;
        foreach (var group in new[] { ZoneBuilder.ZombieSpawnerGroup, ZoneBuilder.MonsterSpawnerGroup })
            zone.Transform.Find(group)!.GameObject.SetActive(false);
        return run;
    }
}
