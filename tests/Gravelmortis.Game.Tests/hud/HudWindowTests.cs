/*
 * Checks the windows that hold the fight (help, settings, pause, leave question, objective,
 * results) and the marks shown while fighting. An open window sets fightHeld, slows the clock
 * almost to a stop, holds the player's input and frees the pointer; closing it must undo all of
 * these together. Because game time hardly moves behind a window, the tests wait there in real
 * seconds or frames and use game seconds only when nothing is open. Keys and clicks go through the
 * shared platform input, with Press and Click stepping the frames around each change.
 */
using System.Numerics;
using Gravelmortis.Game.Content;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Menus;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Tests.Content;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Xunit;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Tests.Hud;

public sealed class HudWindowTests : GameTest
{
    /// <summary>
    /// The held clock still creeps: two real seconds add about 0.00002 game seconds, well under the
    /// 0.001 the test below allows.
    /// </summary>
    const float Paused = 0.00001f;

    /// <summary>
    /// The start options and the input state are static, so an autoplay option or a held key would
    /// otherwise carry over into the next test.
    /// </summary>
    protected override void Cleanup()
    {
        GameContent.Register(new GameStartOptions());
        PlatformInput.Reset();
    }

    /// <summary>
    /// Each name is turned into a key press or a call by Open, so a new name needs a case there
    /// too.
    /// </summary>
    public static TheoryData<string> WindowKeys => new() { "help", "settings", "pause", "leave", "objective" };

    [Theory]
    [MemberData(nameof(WindowKeys))]
    public void While_a_window_is_open_the_fight_waits_and_the_pointer_is_free_and_Esc_gives_it_back(string window)
    {
        var scene = HudScene.Offline();
        var hud = scene.Hud;
        var input = Input(hud);

        Open(scene, window);

        Assert.Equal((true, Paused, true), (hud.fightHeld, Time.timeScale, input.heldByWindow));
        Assert.Equal((CursorLockMode.Confined, true), (Cursor.LockState, Cursor.Visible));
        var gameTime = Time.time;
        scene.Run.RealSeconds(2);
        Assert.True(Time.time - gameTime < 0.001f, "the game clock ran behind the " + window + " window");
        // The key is down on the device while the axis reads zero, which shows that the hold sits
        // in the player's input. It is released again so that it does not move the player once the
        // window closes.
        PlatformInput.State.SetKey(Key.W, true);
        Assert.Equal(0f, input.GetAxis("Vertical"));
        PlatformInput.State.SetKey(Key.W, false);

        Press(scene.Run, Key.Escape);

        Assert.False(hud.AnyWindowOpen);
        Assert.Equal((false, 1f, false), (hud.fightHeld, Time.timeScale, input.heldByWindow));
        Assert.Equal((CursorLockMode.Locked, false), (Cursor.LockState, Cursor.Visible));
    }

    [Fact]
    public void A_click_on_a_windows_button_closes_it_without_firing_the_gun()
    {
        var scene = HudScene.Offline();
        var hud = scene.Hud;
        // The weapon needs some game time to become ready before there is an active gun to ask for
        // its rounds.
        scene.Run.GameSeconds(2);
        var gun = Gun(hud);
        Assert.True(gun.currentAmmo > 0, "the soldier holds a loaded gun");
        var rounds = gun.currentAmmo;
        Press(scene.Run, Key.Escape);
        var resume = hud.finishScreen!.Transform.FindDeep(HUDProcessing.ResumeButtonName)!.GameObject.GetComponent<RectTransform>()!;
        var canvas = hud.GameObject.GetComponent<Canvas>()!;

        // The rectangle is in canvas units and the pointer in screen pixels, hence the scale
        // factor.
        Click(scene.Run, resume.CanvasRect.Center * canvas.ScaleFactor);
        // The extra frames give a shot set off by the click time to show in the magazine.
        scene.Run.Frames(10);

        Assert.False(hud.pause);
        Assert.False(hud.fightHeld);
        Assert.Equal(rounds, gun.currentAmmo);
    }

    [Fact]
    public void The_first_start_help_and_the_objective_stack_and_the_objective_closes_by_itself_in_real_time()
    {
        var run = LevelScene.Fresh(briefing: true);
        OfflineLaunch.Prepare("map1", 0);
        run.LoadScene("map1");
        var hud = HUDProcessing.instance!;

        Assert.True(hud.helpScreen!.ActiveSelf);
        Assert.True(hud.fightHeld);
        hud.CloseHelp();
        Assert.False(hud.fightHeld);
        // A game-time wait would run on through the objective: it stops the clock it is waiting on.
        Assert.True(run.Until(() => hud.startMenu!.ActiveSelf, 2 * 60));
        // The objective opens about one game second after the start. Time spent under the help
        // hardly counts, so the clock still reads close to 1.
        Assert.InRange(Time.time, 0.99f, 1.1f);
        Assert.True(hud.fightHeld);

        // The ten seconds must be real ones, since the open objective holds the game clock.
        run.RealSeconds(10.1);

        Assert.False(hud.startMenu!.ActiveSelf);
        Assert.Equal((false, 1f), (hud.fightHeld, Time.timeScale));
    }

    [Fact]
    public void Under_the_autopilot_no_window_opens_by_itself()
    {
        var run = LevelScene.Fresh(briefing: true);
        // The options have to be in place before the level loads, as the HUD decides then whether
        // to open the help. FirstTimeLaunch staying 0 means the autopilot has not used up the
        // player's first-start help.
        GameContent.Register(new GameStartOptions(Autoplay: true));
        OfflineLaunch.Prepare("map1", 0);
        run.LoadScene("map1");
        run.GameSeconds(3);

        var hud = HUDProcessing.instance!;
        Assert.False(hud.AnyWindowOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, PrefsStore.GetInt("FirstTimeLaunch"));
    }

    [Fact]
    public void The_ai_horde_showcase_runs_without_a_window_holding_it_on_a_first_start()
    {
        var run = LevelScene.Fresh(briefing: true);
        GameContent.Register(new GameStartOptions(Scene: Gravelmortis.Game.Content.Showcase.HordeAiScene.SceneName));
        run.LoadScene(Gravelmortis.Game.Content.Showcase.HordeAiScene.SceneName);
        // The showcase brings up its level over several frames, so both the HUD and the soldier
        // are waited for before anything is checked.
        Assert.True(run.Until(() => HUDProcessing.instance != null && PlayerSpawn.instance?.playerObj != null, 3000), "the horde's level with its soldier");
        run.Frames(180);   // frames, not game seconds: a held fight's clock stands still

        Assert.False(HUDProcessing.instance!.AnyWindowOpen);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The wording depends on level and goal: map1 adds the search for the key, desert1 asks for
    /// kills alone, and a goal of 0 names no number and so has no closing count of expected enemies
    /// either.
    /// </summary>
    [Theory]
    [InlineData("map1", 12, "Kill 12 zombies, then find the level key.")]
    [InlineData("desert1", 40, "Kill 40 zombies.")]
    [InlineData("map1", 0, "Hold out as long as you can.")]
    public void Without_a_campaign_location_the_objective_names_the_kill_goal(string level, int goal, string first)
    {
        var scene = HudScene.Offline(level, goal);

        var text = scene.Hud.ObjectiveText("");

        Assert.StartsWith(first, text);
        if (goal > 0) Assert.EndsWith(LocalizationTable.Get("s_enemyExpected", 0) + goal, text);
    }

    [Fact]
    public void Death_ends_in_the_results_with_no_pause_to_resume_and_retry_starts_the_zone_again()
    {
        var scene = HudScene.Offline(goal: 5);
        scene.Kill(2);
        var health = Health(scene.Hud);
        health.hp = 0f;
        health.armor = 0f;
        // Writing the fields alone does not report the death; the refresh makes the handler act on
        // the zero health.
        health.refreshArmorHealth();

        Press(scene.Run, Key.Escape);
        Assert.False(scene.Hud.pause);
        Assert.True(scene.Run.Until(() => scene.Hud.finishScreen!.ActiveSelf, 20 * 60));
        Assert.True(scene.Hud.fightHeld);
        var results = MPStatPanelSingle.instance!;
        Assert.False(results.continueButton!.GameObject.ActiveSelf);
        Assert.True(results.retryButton!.GameObject.ActiveSelf);
        Assert.True(results.saveButton!.GameObject.ActiveSelf);
        // Results after a death are not a pause, so Escape may neither close them nor bring back
        // the continue button.
        Press(scene.Run, Key.Escape);
        Assert.True(scene.Hud.finishScreen!.ActiveSelf);
        Assert.False(results.continueButton.GameObject.ActiveSelf);

        results.retryButton.OnClick.Invoke();
        // Retry loads the scene anew, which takes a few frames and replaces the HUD. From here on
        // the old scene.Hud is stale and the new one comes from the static instance.
        scene.Run.Frames(3);

        var hud = HUDProcessing.instance!;
        Assert.NotSame(scene.Hud, hud);
        Assert.Equal("map1", SceneManager.ActiveScene.Name);
        Assert.Equal(0, PrefsStore.GetInt("locationNum"));
        Assert.Equal(Health(hud).maxHp, Health(hud).hp);
        Assert.False(PlayerSpawn.mpRoundFinished);
        Assert.Equal((false, 1f), (hud.fightHeld, Time.timeScale));
    }

    [Fact]
    public void Backspace_asks_before_leaving_and_stay_keeps_the_level()
    {
        var scene = HudScene.Offline();

        Press(scene.Run, Key.Backspace);
        // A few frames more would let a scene change show, if Backspace had started one without
        // asking.
        scene.Run.Frames(3);

        Assert.True(scene.Hud.leaveQuestion!.ActiveSelf);
        Assert.Equal("map1", SceneManager.ActiveScene.Name);
        scene.Hud.StayInLevel();
        Assert.False(scene.Hud.fightHeld);
        Assert.Equal("map1", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_crosshair_shows_while_fighting_and_a_hit_on_an_enemy_shows_the_hit_marker_briefly()
    {
        var scene = HudScene.Offline();
        var hud = scene.Hud;
        var feedback = hud.Transform.Root.GameObject.GetComponent<HitFeedback>()!;
        scene.Run.Frames(2);
        Assert.True(hud.crosshairMark!.GameObject.ActiveSelf);
        Assert.False(hud.hitMarker!.ActiveSelf);

        feedback.EnemyHit(killed: false);
        scene.Run.Frame();
        Assert.True(hud.hitMarker.ActiveSelf);
        // The marker is timed in game seconds, and the small margin carries the clock safely past
        // its end.
        scene.Run.GameSeconds(HUDProcessing.HitMarkerSeconds + 0.05);
        Assert.False(hud.hitMarker.ActiveSelf);

        Press(scene.Run, Key.Escape);
        Assert.False(hud.crosshairMark.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_switch_of_weapon_shows_its_name_for_a_while()
    {
        var scene = HudScene.Offline();
        var hud = scene.Hud;
        var weapons = hud.Transform.Root.GameObject.GetComponent<Gravelmortis.Game.Weapons.WeaponManager>()!;
        Assert.True(scene.Run.Until(() => weapons.isReady, 600));
        // The name of the first weapon must have gone before the switch, or the wait below would
        // be met by the old label.
        scene.Run.GameSeconds(HUDProcessing.WeaponNameSeconds + 0.1);
        Assert.False(hud.weaponNameText!.GameObject.ActiveSelf);

        weapons.SwitchToNextWeapon();
        Assert.True(scene.Run.Until(() => hud.weaponNameText.GameObject.ActiveSelf, 300));

        var config = hud.Transform.Root.GameObject.GetComponent<PlayerConfigStorage>()!;
        Assert.Equal(WeaponModels.ShownName(config.wConf_GET(hud.shownWeaponId).name), hud.weaponNameText.Value);
    }

    /// <summary>
    /// Angles are measured from the facing, +Z here, and are positive to the right. A blow from
    /// directly behind may read 180 or -180, which are the same turn, so the sign is checked only
    /// for the others.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    public void The_blow_marker_turns_toward_where_the_blow_came_from(float x, float y, float z, float degrees)
    {
        Assert.Equal(MathF.Abs(degrees), MathF.Abs(HUDProcessing.BlowAngle(new Vector3(x, y, z), Vector3.UnitZ)), 3);
        if (MathF.Abs(degrees) < 179f) Assert.Equal(degrees, HUDProcessing.BlowAngle(new Vector3(x, y, z), Vector3.UnitZ), 3);
    }

    /// <summary>
    /// At half health a kit is used up; at 0.9 the player is too healthy for one, so neither health
    /// nor the number of kits may change.
    /// </summary>
    [Theory]
    [InlineData("key", 0.5f, true)]
    [InlineData("touch", 0.5f, true)]
    [InlineData("key", 0.9f, false)]
    public void The_medkit_key_and_the_touch_control_use_a_medkit(string how, float share, bool heals)
    {
        var scene = HudScene.Offline();
        var root = scene.Hud.Transform.Root.GameObject;
        var config = root.GetComponent<PlayerConfigStorage>()!;
        var kit = config.getItemByName("med0");
        kit.pcs = 2;
        // The changed entry is handed back to the store under its name before the kits are
        // counted.
        config.setItemByName("med0", kit);
        var health = Health(scene.Hud);
        var hp = health.hp = share * health.maxHp;
        health.refreshArmorHealth();
        var before = config.medkitsAvailable();

        if (how == "key") Press(scene.Run, Key.H);
        else
        {
            var button = root.Transform.FindDeep("Medkit")!.GameObject.GetComponent<HudHoldButton>()!;
            // The handler is called directly, so the pointer's position plays no part and can be
            // zero. A frame between down and up lets the game see the button held.
            button.OnPointerDown(new PointerEvent(PointerEvent.MouseId, Vector2.Zero, Vector2.Zero, Vector2.Zero));
            scene.Run.Frame();
            button.OnPointerUp(new PointerEvent(PointerEvent.MouseId, Vector2.Zero, Vector2.Zero, Vector2.Zero));
            scene.Run.Frame();
        }

        Assert.Equal(heals, health.hp > hp);
        Assert.Equal(heals ? before - 1 : before, config.medkitsAvailable());
    }

    // ----- helpers -----

    static void Open(HudScene scene, string window)
    {
        switch (window)
        {
            case "help": Press(scene.Run, Key.F1); break;
            case "settings": Press(scene.Run, Key.F2); break;
            case "pause": Press(scene.Run, Key.Escape); break;
            case "leave": Press(scene.Run, Key.Backspace); break;
            // The objective is opened by a call instead of a key, so it needs a frame of its own,
            // which Press already runs for the others.
            case "objective": scene.Hud.ShowObjective(); scene.Run.Frame(); break;
        }
    }

    static ZPlayerInput Input(HUDProcessing hud) => hud.Transform.Root.GameObject.GetComponent<ZPlayerInput>()!;

    static AttackHandler Health(HUDProcessing hud) => hud.Transform.Root.GameObject.GetComponent<AttackHandler>()!;

    /// <summary>
    /// ActiveGun can be null until a weapon is ready, so let the scene run before calling this.
    /// </summary>
    static Gravelmortis.Game.Weapons.GunShootingBase Gun(HUDProcessing hud) =>
        hud.Transform.Root.GameObject.GetComponent<Gravelmortis.Game.Weapons.WeaponManager>()!.ActiveGun!;

    static void Press(HeadlessRunner run, Key key)
    {
        PlatformInput.State.BeginFrame();
        PlatformInput.State.SetKey(key, true);
        run.Frame();
        PlatformInput.State.BeginFrame();
        PlatformInput.State.SetKey(key, false);
        run.Frame();
        // A last new input frame clears the release, so frames run by the caller do not see it
        // again.
        PlatformInput.State.BeginFrame();
    }

    /// <summary>A left click held for a few frames, as a person clicks, at a screen point.</summary>
    static void Click(HeadlessRunner run, Vector2 screen)
    {
        var s = PlatformInput.State;
        s.BeginFrame();
        s.MousePosition = screen;
        s.SetButton(MouseButton.Left, true);
        run.Frame();
        // Each new input frame turns the fresh press into a held button, the state in which an
        // automatic gun would keep firing.
        for (var i = 0; i < 4; i++)
        {
            s.BeginFrame();
            run.Frame();
        }
        s.BeginFrame();
        s.SetButton(MouseButton.Left, false);
        run.Frame();
        s.BeginFrame();
    }
}
