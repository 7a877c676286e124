using Gravelmortis.Game.Content;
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
}
