/*
 * Loads a small level made for these tests and checks what LevelManager has set up afterwards: the
 * live zone, its spawner groups, the loading overlay, the sun's shadows and the location stored by
 * a development start. RegisterYard puts the level's builder into SceneRegistry, the test sets the
 * stored location or the session mode, and LoadScene then builds and starts the level.
 * Registration and settings therefore have to come before the load.
 */
using System.Numerics;
using Gravelmortis.Game.Content.Levels;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Tests.Content;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.Game.Tests.Match;

public sealed class LevelBootstrapTests : GameTest
{
    const string Scene = "bootstrap-yard";
    /// <summary>
    /// Field initialisers run before constructor bodies, so the fresh scene is in place before
    /// ExpectError is called.
    /// </summary>
    readonly HeadlessRunner run = LevelScene.Fresh();

    // The yard is made up for these tests: the perk table has no row for it.
    public LevelBootstrapTests() => ExpectError("Constants: no perk flags for location " + Scene);

    /// <summary>A two-zone yard; <paramref name="debug"/> makes it a development start.</summary>
    static void RegisterYard(bool debug = false, bool night = false)
    {
        SceneRegistry.Register(Scene, () =>
        {
            var level = new LevelBuilder(Scene);
            if (night) level.Night(Color.Black, Color.Gray, Color.Black, 0.02f);
            else level.Day(Color.White, Color.Gray, Color.Gray);
            level.Sun(50f, 0f, Color.White, 1f);
            level.Bootstrap.isDebugLevel = debug;
            level.Bootstrap.isDebugSkin = 3;
            // Two zones make 0 and 1 the valid location numbers, and both get the two kinds of
            // spawn point, so either can go live.
            for (var i = 0; i < 2; i++)
            {
                var zone = level.Zone();
                zone.Ground("Ground", new Vector2(30f, 30f), Color.Gray, MaterialTypeEnum.Concrete);
                zone.Sides(new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, 10f));
                zone.ZombieSpawnPoint(Vector3.Zero);
                zone.MonsterSpawnPoint(Vector3.One);
                zone.Center(Vector3.Zero);
            }
        });
    }

    static LevelManager Bootstrap => SceneObject.FindObjectOfType<LevelManager>()!;

    [Fact]
    public void A_development_start_plays_offline_on_location_0_and_stores_map1_and_0()
    {
        RegisterYard(debug: true);
        // Starts from 1 so that the 0 read back proves it was overwritten; the default of -1 in
        // that read tells a stored 0 from a missing key.
        PrefsStore.SetInt("locationNum", 1);
        run.LoadScene(Scene);

        Assert.True(NetSession.Current.OfflineMode);
        Assert.Equal("map1", PrefsStore.GetString("locationName"));
        Assert.Equal(0, PrefsStore.GetInt("locationNum", -1));
        Assert.Equal(0, Bootstrap.locationNum);
        Assert.True(Bootstrap.zones[0].ActiveSelf);
        Assert.False(Bootstrap.zones[1].ActiveSelf);
        // The skin comes from isDebugSkin, which RegisterYard sets to 3.
        Assert.Equal(3, NetSession.Current.LocalPlayer.CustomProperties["skin"]);
    }

    [Fact]
    public void Offline_the_stored_zone_goes_live_with_both_spawner_groups_and_the_overlay_goes_away()
    {
        RegisterYard(night: true);
        Gravelmortis.Game.Match.OfflineLaunch.Prepare(Scene, 1);
        run.LoadScene(Scene);

        var live = Bootstrap.zones[1];
        Assert.True(live.ActiveSelf);
        Assert.False(Bootstrap.zones[0].ActiveSelf);
        Assert.True(live.Transform.Find("ZSpawners")!.GameObject.ActiveSelf);
        Assert.True(live.Transform.Find("MSpawners")!.GameObject.ActiveSelf);
        Assert.False(Bootstrap.Transform.Find(LevelManager.LoadingOverlayName)!.GameObject.ActiveSelf);
        Assert.True(LighterEnable.isEnabled);
    }

    [Fact]
    public void A_missing_location_logs_the_fault_and_the_level_still_runs_without_a_live_zone()
    {
        RegisterYard();
        // Offline mode is set by hand because OfflineLaunch.Prepare is also given a location;
        // without one the number is -1 and no zone matches.
        NetSession.Current.OfflineMode = true;
        ExpectError("WRONG locationNum: -1");
        using var log = Log.Capture();
        run.LoadScene(Scene);
        run.Frames(10);

        Assert.Contains("WRONG locationNum: -1", log.ErrorTexts);
        Assert.All(Bootstrap.zones, z => Assert.False(z.ActiveSelf));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Real_time_shadows_follow_the_setting(int setting, bool shadows)
    {
        RegisterYard();
        Gravelmortis.Game.Match.OfflineLaunch.Prepare(Scene, 0);
        // Has to be stored before the load, as the sun is checked straight after it.
        PrefsStore.SetInt("RTShadows", setting);
        run.LoadScene(Scene);
        Assert.Equal(shadows, Bootstrap.theSun!.Shadows);
    }
}
