using Gravelmortis.Game.Content.Levels;
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Tests.Content;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.Game.Tests.Hud;

/// <summary>A level started single-player with the local player's HUD live, its spawners quiet and the kill goal set by the test.</summary>
public sealed class HudScene
{
    public HeadlessRunner Run { get; }
    public HUDProcessing Hud { get; }

    HudScene(HeadlessRunner run, HUDProcessing hud)
    {
        Run = run;
        Hud = hud;
    }

    public static HudScene Offline(string scene = "map1", int goal = 3)
    {
        PrefsStore.Open(null);
        PrefsStore.SetInt("FirstTimeLaunch", 1);
        PlayerSpawn.chatLog.Clear();
        var run = LevelScene.Offline(scene, 0);
        // The level's monsters would fight the player; the finish rules are what is under test.
        foreach (var spawner in SceneObject.FindObjectsOfType<ZSpawner>()) spawner.GameObject.SetActive(false);
        ZSpawner.zombiesGoal = goal;
        // The level key is the crate the (now quiet) zombies would have brought along.
        PlayerSpawn.instance!.ammoLutPrefab = CrateTemplate();
        var hud = HUDProcessing.instance;
        Assert.NotNull(hud);
        Assert.True(hud.IsActiveAndEnabled, "the local player's HUD is not switched on");
        return new HudScene(run, hud);
    }

    /// <summary>Kills credited to the player (roster entry 0), as a zombie's death reports them.</summary>
    public void Kill(int count)
    {
        for (var i = 0; i < count; i++) PlayerSpawn.addZomFrag(0);
        Run.Frame();
    }

    /// <summary>The ammunition pickup the zombies drop, which the match host hands out as its supply crate.</summary>
    public static Template CrateTemplate()
    {
        SupplyTemplates.Register();
        return Templates.Get(SupplyTemplates.AmmoLut);
    }
}
