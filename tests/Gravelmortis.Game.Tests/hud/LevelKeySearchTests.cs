/*
 * Checks the hunt for the level key that follows the kill goal: where the key is placed, how it is
 * picked up, and how the search ends without it. SpawnLevelKey looks for scenery far from the
 * player, falls back to a distant navigation point, and last to a spot just ahead. Picking the key
 * up, or searching for 210 seconds, sets the static keyPickedUp, and a check about once a second
 * turns that into a win. Tests of the whole hunt run in HudScene, while those of placement use an
 * empty world with BareHud.
 */
using System.Numerics;
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Game.Tests.Hud;

public sealed class LevelKeySearchTests : GameTest
{
    [Fact]
    public void The_key_is_a_dressed_crate_far_from_the_player_near_something_recognisable()
    {
        var scene = HudScene.Offline();
        PlayerSpawn.instance!.ammoLutPrefab = HudScene.CrateTemplate();
        // The capture has to begin before the spawn, because the chosen spot is read from the log.
        using var log = Log.Capture();

        scene.Hud.SpawnLevelKey();
        scene.Run.Frame();

        var key = SceneObject.FindObjectOfType<LevelKeyGlow>()!.GameObject;
        // The crate's own mesh is hidden and the KeyVisual parts stand in its place, while the
        // pickup component stays and is typed as the level key.
        Assert.False(key.Transform.Find("AmmoBox")!.GameObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(LutWeapon.LevelKey, key.GetComponentInChildren<LutWeapon>()!.lutType);
        Assert.Equal(4, key.Transform.Find("KeyVisual")!.ChildCount);
        var light = key.Transform.Find("KeyLight")!.GameObject.GetComponent<Light>()!;
        Assert.Equal((HUDProcessing.KeyYellow, 7f), (light.Color, light.Range));
        Assert.InRange(light.Intensity, 1f, 5f);
        Assert.Contains(key.GetComponentsInChildren<Text>(), t => t.Value == HUDProcessing.KeyMark);

        var spot = log.Texts.Single(t => t.StartsWith("HUDProcessing: Spawning key at interest point: "));
        // Scenery counts from 20 metres away, but the key may land up to 7.1 metres from its
        // point, so only 12.9 metres are certain.
        Assert.True(Horizontal(key.Transform.Position - scene.Hud.Transform.Position) > 20f - 7.1f, spot);
        Assert.Equal(HUDProcessing.SearchingObjective, scene.Hud.objectiveText!.Value);
        Assert.NotNull(SceneObject.Find("KeyGoalMessage"));
    }

    [Fact]
    public void Walking_into_the_key_picks_it_up_and_wins_the_level_at_the_next_check()
    {
        var scene = HudScene.Offline(goal: 1);
        scene.Kill(1);
        PlayerSpawn.instance!.ammoLutPrefab = HudScene.CrateTemplate();
        scene.Hud.SpawnLevelKey();
        // The kill goal is already met, yet after 11 seconds the level is not won: on this map the
        // key is needed as well.
        scene.Run.GameSeconds(11);
        var key = SceneObject.FindObjectOfType<LevelKeyGlow>()!.GameObject;
        Assert.False(PlayerSpawn.spResult);

        // Moving the key to the player instead of the player to the key sets off the same contact
        // without steering across the map.
        key.Transform.Position = scene.Hud.Transform.Root.Position + MathX.Up * 0.5f;
        Assert.True(scene.Run.Until(() => HUDProcessing.keyPickedUp, 120), "the key was not picked up");

        Assert.True(key.IsDestroyed || key.IsDestroying);
        Assert.Contains(PlayerSpawn.chatLog, line => line.killerName == "Level Key ");
        // The win is checked about once a second, so 1.05 seconds is sure to include a check.
        scene.Run.GameSeconds(1.05);
        Assert.True(PlayerSpawn.spResult);
    }

    [Fact]
    public void A_second_call_changes_nothing()
    {
        var scene = HudScene.Offline();
        PlayerSpawn.instance!.ammoLutPrefab = HudScene.CrateTemplate();
        scene.Hud.SpawnLevelKey();
        scene.Run.Frame();
        var key = SceneObject.FindObjectOfType<LevelKeyGlow>()!.GameObject;

        // The repeated call must neither make a second key nor start another reminder.
        scene.Hud.SpawnLevelKey();
        scene.Run.Frame();

        Assert.Single(SceneObject.FindObjectsOfType<LevelKeyGlow>());
        Assert.Same(key, SceneObject.FindObjectOfType<LevelKeyGlow>()!.GameObject);
        Assert.Single(scene.Hud.GetComponentsInChildren<Text>(), t => t.Value == HUDProcessing.ReminderText);
    }

    [Fact]
    public void Without_a_crate_template_the_key_is_not_made_but_the_search_still_completes()
    {
        var scene = HudScene.Offline();
        PlayerSpawn.instance!.ammoLutPrefab = null;
        // The error is announced beforehand because the test provokes it on purpose.
        ExpectError("HUDProcessing: SpawnLevelKey failed to find ammoLut prefab reference!");
        using var log = Log.Capture();

        scene.Hud.SpawnLevelKey();

        Assert.Contains("HUDProcessing: SpawnLevelKey failed to find ammoLut prefab reference!", log.ErrorTexts);
        Assert.Null(SceneObject.FindObjectOfType<LevelKeyGlow>());
        // Even with no key in the level the search timer runs, and 211 seconds takes it just past
        // its end at 210.
        scene.Run.GameSeconds(211);
        Assert.True(HUDProcessing.keyPickedUp);
    }

    [Fact]
    public void Reminders_show_every_35_seconds_and_the_search_completes_at_210_and_wins()
    {
        var scene = HudScene.Offline(goal: 1);
        scene.Kill(1);
        using var log = Log.Capture();
        // Nothing calls SpawnLevelKey here: the HUD starts the search itself once it sees the goal
        // met, and the timings count from that moment.
        scene.Run.Until(() => scene.Hud.keySpawned, 2000);
        var searchStart = Time.time;

        var reminders = WatchReminders(scene, 212);

        // Reminders fall on multiples of 35. The next would be at 210, but there the search
        // completes instead, which leaves six.
        Assert.Equal([0, 35, 70, 105, 140, 175], reminders.Select(t => (int)MathF.Round(t - searchStart)));
        var done = log.Lines.Count(l => l.Text == "HUDProcessing: Auto-win triggered after 3.5 minutes of searching.");
        Assert.Equal(1, done);
        Assert.True(HUDProcessing.keyPickedUp);
        Assert.Equal(HUDProcessing.SearchDoneObjective, scene.Hud.objectiveText!.Value);
        Assert.True(PlayerSpawn.spResult);
    }

    [Fact]
    public void A_key_picked_up_at_second_40_wins_at_the_next_check_and_stops_the_reminders()
    {
        var scene = HudScene.Offline(goal: 1);
        scene.Kill(1);
        scene.Run.Until(() => scene.Hud.keySpawned, 2000);
        var searchStart = Time.time;

        var reminders = WatchReminders(scene, 40);
        // Setting the flag stands for the pickup, five seconds after the second reminder. The one
        // due at 70 must not appear.
        HUDProcessing.keyPickedUp = true;
        scene.Run.GameSeconds(1.05);
        Assert.True(PlayerSpawn.spResult);
        reminders.AddRange(WatchReminders(scene, 100));

        Assert.Equal([0, 35], reminders.Select(t => (int)MathF.Round(t - searchStart)));
    }

    /// <summary>
    /// One place is left: the car at 10 metres is too near, the two houses share a spot, the rock
    /// has no name the search knows, the truck is inactive and the desk's renderer is off.
    /// </summary>
    [Fact]
    public void Interest_points_are_active_named_scenery_beyond_20_metres_each_place_once()
    {
        TestWorld.Fresh();
        Scenery("Car_Red", new Vector3(10, 0, 0));
        Scenery("house_small", new Vector3(30, 0, 0));
        Scenery("HouseRoof", new Vector3(30, 0, 0));
        Scenery("Rock", new Vector3(0, 0, 40));
        Scenery("Truck", new Vector3(0, 0, -40)).SetActive(false);
        Scenery("OfficeDesk", new Vector3(-25, 0, 0)).GetComponent<MeshRenderer>()!.Enabled = false;

        Assert.Equal([new Vector3(30, 0, 0)], HUDProcessing.InterestPoints(Vector3.Zero));
    }

    /// <summary>
    /// With no scenery about, the navigation grid decides: with it the key lies around 50 metres
    /// away, without it 10 metres ahead. Both allow the same 7.1 metres of scatter.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Open_ground_puts_the_key_about_50_metres_away_on_the_grid_or_else_10_metres_ahead(bool withGrid)
    {
        TestWorld.Fresh();
        if (withGrid) Ground();
        var hud = BareHud(out var run);
        using var log = Log.Capture();

        hud.SpawnLevelKey();
        run.Frame();

        var key = SceneObject.FindObjectOfType<LevelKeyGlow>()!.Transform.Position;
        var away = Horizontal(key - hud.Transform.Position);
        if (withGrid)
        {
            Assert.Contains(log.Texts, t => t.StartsWith("HUDProcessing: Fallback to distant NavMesh point: "));
            Assert.InRange(away, 50f - 7.1f, 50f + 7.1f);
        }
        else
        {
            var ahead = hud.Transform.Position + hud.Transform.Forward * 10f;
            Assert.InRange(Horizontal(key - ahead), 0f, 7.1f);
            // The scatter is only horizontal, so the height is exact: half a metre above the point
            // ahead.
            Assert.Equal(ahead.Y + 0.5f, key.Y, 3);
        }
    }

    // ----- helpers -----

    /// <summary>Game times at which a "Find the key" reminder appeared, over the next <paramref name="seconds"/>.</summary>
    static List<float> WatchReminders(HudScene scene, double seconds)
    {
        var shown = new List<float>();
        var end = Time.timeAsDouble + seconds;
        var was = false;
        // A won level's finish screen stops the clock: nothing shows behind it.
        while (Time.timeAsDouble < end && !scene.Hud.fightHeld)
        {
            // A message stays up for many frames, so only its first one is recorded. A message
            // already showing at the start counts too, which gives the reminder at 0.
            var now = SceneObject.Find("KeyGoalMessage") != null;
            if (now && !was) shown.Add(Time.time);
            was = now;
            scene.Run.Frame();
        }
        return shown;
    }

    static SceneObject Scenery(string name, Vector3 at)
    {
        var obj = SceneObject.Create(name, null, at);
        obj.AddComponent<MeshRenderer>();
        return obj;
    }

    /// <summary>
    /// The box is one metre thick and centred at -0.5, so its top lies at height 0. It must exist
    /// before the grid is built over it, and it reaches 120 metres each way, well beyond the 50 the
    /// key needs.
    /// </summary>
    static void Ground()
    {
        var floor = SceneObject.Create("Floor", null, new Vector3(0, -0.5f, 0));
        floor.AddComponent<Platform.Physics.BoxCollider>(c => c.Size = new Vector3(240, 1, 240));
        Platform.Navigation.NavMesh.Build(new Platform.Physics.Bounds(Vector3.Zero, new Vector3(240, 10, 240)));
    }

    /// <summary>A HUD on a body standing alone at the origin, with a supply crate to make the key from.</summary>
    static HUDProcessing BareHud(out HeadlessRunner run)
    {
        run = new HeadlessRunner();
        var body = new SceneObject("Body");
        var hud = HudCanvas.Build(body.Transform);
        // The spawner gets its crate template before the HUD goes live, so SpawnLevelKey has
        // something to make the key from.
        hud.playerSpawner = new SceneObject("Host").AddComponent<PlayerSpawn>(p => p.ammoLutPrefab = HudScene.CrateTemplate());
        hud.GameObject.SetActive(true);
        run.Frame();
        return hud;
    }

    /// <summary>
    /// Height is left out, so slopes and the key's lift off the ground do not affect the distances.
    /// </summary>
    static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
