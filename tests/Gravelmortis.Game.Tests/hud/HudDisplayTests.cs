/*
 * Checks what the HUD shows by stepping a headless runner and reading texts, bar sizes and active
 * flags back from its objects. Tests that need a level with a player build it with
 * HudScene.Offline, while Bare gives a HUD on a lone body in an empty online scene; Level wraps
 * the first so one theory can switch between the two. The plain sums, such as bar width, clock
 * text and compass angles, are called directly on HUDProcessing without a scene. Much of the input
 * goes through statics (PlayerSpawn, NPCStack, the platform input), so scene tests set it first
 * and run frames before they assert.
 */
using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using Xunit;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Tests.Hud;

public sealed class HudDisplayTests : GameTest
{
    /// <summary>
    /// The array holds the phrase number expected in each row from the top, with 0 for a blank row.
    /// Five lines leave 3, 4, 5; two lines fill the first two rows and leave the third empty.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 3, 4, 5 })]
    [InlineData(2, new[] { 1, 2, 0 })]
    [InlineData(0, new[] { 0, 0, 0 })]
    public void The_kill_feed_shows_the_newest_three_lines_oldest_on_top(int lines, int[] shown)
    {
        var scene = HudScene.Offline();
        for (var i = 1; i <= lines; i++)
            PlayerSpawn.AddChatLine(new ChatNode("killer" + i, "victim" + i, Color.Blue, Color.Red, "phrase" + i));

        // The rows are filled during the HUD's update, so a frame must pass after the lines are
        // added. By its end updateChatTrigger is down again, which the last assertion checks.
        scene.Run.Frame();

        for (var row = 0; row < 3; row++)
        {
            var text = scene.Hud.chatStrings[row];
            var n = shown[row];
            Assert.Equal(n == 0 ? "" : "phrase" + n, text.Value);
            Assert.Equal(n == 0 ? "" : "killer" + n, Child(text, "killer").Value);
            Assert.Equal(n == 0 ? "" : "victim" + n, Child(text, "victim").Value);
            // A blank row has no killer or victim to colour, so colours are compared only where a
            // line is expected.
            if (n > 0) Assert.Equal((Color.Blue, Color.Red), (Child(text, "killer").Color, Child(text, "victim").Color));
        }
        Assert.False(HUDProcessing.updateChatTrigger);
    }

    /// <summary>
    /// Only wording that needs it is replaced: "cutted" becomes "cut down", while "killed" and an
    /// empty phrase pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("cutted", "cut down")]
    [InlineData("killed", "killed")]
    [InlineData("", "")]
    public void The_kill_feed_reads_in_plain_words(string phrase, string shown) =>
        Assert.Equal(shown, HUDProcessing.FeedPhrase(phrase));

    /// <summary>
    /// Offline the clock drops to a tiny scale rather than to zero. Online it stays at 1, because
    /// the round goes on for the other players, yet the input is held in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 0.00001f)]
    [InlineData(false, 1f)]
    public void Pausing_slows_only_an_offline_game_and_forbids_shooting_in_both(bool offline, float timeScale)
    {
        var (hud, run) = offline ? Level() : Bare();
        var input = hud.Transform.Root.GameObject.GetComponent<ZPlayerInput>()!;

        Press(run, Key.Escape);

        Assert.True(hud.pause);
        Assert.Equal(timeScale, Time.timeScale);
        Assert.True(input.heldByWindow);
        Assert.False(input.GetPrimaryFire(isAuto: true));
        Assert.True(hud.finishScreen!.ActiveSelf);
        Assert.False(hud.gauges!.GameObject.ActiveSelf, "the gauges would show at the window's corner");
        Assert.Equal(CursorLockMode.Confined, Cursor.LockState);

        // Press released the key after the first Escape, so this counts as a new press and undoes
        // all that the first one set.
        Press(run, Key.Escape);
        Assert.Equal((false, 1f, false), (hud.pause, Time.timeScale, input.heldByWindow));
        Assert.True(hud.gauges.GameObject.ActiveSelf);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
    }

    [Fact]
    public void Online_the_round_clock_counts_down_to_zero_and_the_end_shows_the_finish_screen_once()
    {
        var (hud, run) = Bare();
        // The finish is a point on the session's clock, not a duration: 65.5 seconds ahead, less
        // the half second run next, leaves 65, shown as 01:05.
        PlayerSpawn.roundFinishTime = NetSession.Current.Time + 65.5;
        run.GameSeconds(0.5);
        Assert.Equal("01:05", hud.roundClockText!.Value);

        PlayerSpawn.mpRoundFinished = true;
        run.Frame();
        Assert.True(hud.finishScreen!.ActiveSelf);
        Assert.False(hud.finishOnce);
        // The scoreboard names the outcome: no kills on either side is a draw.
        Assert.Equal("DRAW", hud.finishScreen.Transform.FindDeep(HUDProcessing.FinishTitleName)!.GameObject.GetComponent<Text>()!.Value);

        // Seventy seconds run past the 65 that were left, so an unclamped remainder would be about
        // -5. Both the number and the text must stop at zero.
        run.GameSeconds(70);
        Assert.Equal(0f, hud.secondsTofinish);
        Assert.Equal("00:00", hud.roundClockText.Value);
    }

    /// <summary>
    /// The width is 173 times the share, rounded down: 50 of 100 gives 86.5 and so 86. Shares above
    /// one stop at 173, and a maximum of zero gives an empty bar instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 173f)]
    [InlineData(50f, 100f, 86f)]
    [InlineData(0f, 100f, 0f)]
    [InlineData(150f, 100f, 173f)]
    [InlineData(20f, 0f, 0f)]
    public void Bars_are_whole_units_of_their_share_of_173(float value, float maximum, float width)
    {
        Assert.Equal(width, HUDProcessing.BarWidth(value, maximum));
    }

    /// <summary>
    /// Fractions of a second are dropped: 125.7 is two minutes and 5 seconds, 999 is 16 * 60 + 39.
    /// A negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(125.7f, "02:05")]
    [InlineData(999f, "16:39")]
    [InlineData(-3f, "00:00")]
    public void The_round_clock_shows_minutes_and_seconds_with_two_digits(float seconds, string shown)
    {
        Assert.Equal(shown, HUDProcessing.RoundClock(seconds));
    }

    [Fact]
    public void The_counters_show_ammunition_health_and_kills_and_the_warning_blinks_with_no_reserve()
    {
        // With a goal of 7 and two kills the counters must read "2/7" and "002", and 5 for the
        // kills still needed.
        var scene = HudScene.Offline(goal: 7);
        var hud = scene.Hud;
        var health = hud.Transform.Root.GameObject.GetComponent<AttackHandler>()!;
        (hud.i_currentAmmo, hud.i_totalAmmo, health.hp) = (12, 5, health.maxHp / 2);
        scene.Kill(2);
        scene.Run.Frame();

        Assert.Equal(("12", "005"), (hud.currentAmmoText!.Value, hud.totalAmmoText!.Value));
        Assert.Equal(("2/7", "002", "5"), (hud.fragCounterText!.Value, hud.killsText!.Value, hud.killsNeededText!.Value));
        Assert.EndsWith("5", hud.fragsLeftText!.Value);
        Assert.Equal(MathF.Floor(HUDProcessing.BarLength / 2), hud.healthBar!.SizeDelta.X);
        Assert.False(hud.noAmmoWarning!.ActiveSelf);

        // ActiveInHierarchy also requires the warning's parents to be on, so this proves it can be
        // seen, not just that its own flag is set.
        hud.i_totalAmmo = 0;
        scene.Run.Frames(2);
        Assert.True(hud.noAmmoWarning.ActiveInHierarchy);
    }

    [Fact]
    public void The_body_feeds_the_hud_its_gun_and_its_aim()
    {
        var scene = HudScene.Offline();
        var input = scene.Hud.Transform.Root.GameObject.GetComponent<ZPlayerInput>()!;
        // The test writes no ammunition itself, so counts above zero after these frames must have
        // come from the weapon on the body.
        scene.Run.Frames(5);

        Assert.True(scene.Hud.i_currentAmmo > 0, "no magazine shown");
        Assert.True(scene.Hud.i_totalAmmo > 0, "no reserve shown");
        Assert.False(scene.Hud.noAmmoWarning!.ActiveSelf);

        // Aiming goes in through the input component instead of being written to inZoom, which
        // covers the whole path from axis to marker. Two frames let the value pass from one
        // component to the next.
        input.updateAxis("Aim", 1f);
        scene.Run.Frames(2);
        Assert.True(scene.Hud.inZoom);
        Assert.True(scene.Hud.zoomMarker!.ActiveSelf);
        input.updateAxis("Aim", 0f);
        scene.Run.Frames(2);
        Assert.False(scene.Hud.zoomMarker.ActiveSelf);
    }

    [Fact]
    public void The_restricted_area_alarm_counts_the_seconds_left_and_goes_when_the_player_leaves()
    {
        var scene = HudScene.Offline();
        var health = scene.Hud.Transform.Root.GameObject.GetComponent<AttackHandler>()!;
        var alarm = scene.Hud.deadzoneAlarm!;
        health.EnterProximity();
        scene.Run.Frame();
        Assert.True(scene.Hud.proximityAlarm!.GameObject.ActiveSelf);

        // The player is now inside both zones, and the restricted area alarm takes the place of
        // the proximity one.
        health.EnterDeadzone();
        scene.Run.Frame();
        Assert.Equal("RESTRICTED AREA!\n10", alarm.Value);
        Assert.False(scene.Hud.proximityAlarm.GameObject.ActiveSelf);
        // 10 less 3.05 leaves 6.95 seconds, and the alarm rounds up to 7.
        scene.Run.GameSeconds(3.05);
        Assert.Equal("RESTRICTED AREA!\n7", alarm.Value);

        health.LeftDeadzone();
        health.LeftProximity();
        scene.Run.Frame();
        Assert.False(alarm.GameObject.ActiveSelf);
        Assert.False(scene.Hud.proximityAlarm.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_map_radar_shows_at_most_20_friendly_markers_and_keeps_them_pooled()
    {
        var scene = HudScene.Offline();
        var team = PlayerSpawn.GetMyFraction();
        // ToList makes the mates at once and a single time; a lazy query would create them again
        // at each pass.
        var mates = Enumerable.Range(0, 25).Select(i => Mate(team, new Vector3(i, 0, 5))).ToList();

        scene.Run.Frame();
        Assert.Equal(20, scene.Hud.usMarkers.Count(m => m is { GameObject.ActiveSelf: true }));

        // Of 25 mates 15 remain, so five markers switch off. The count of undestroyed markers
        // stays at 20 because spare ones are kept for reuse.
        foreach (var mate in mates.Take(10)) NPCStack.npcs.Remove(mate.InstanceId);
        scene.Run.Frame();
        Assert.Equal(15, scene.Hud.usMarkers.Count(m => m is { GameObject.ActiveSelf: true }));
        Assert.Equal(20, scene.Hud.usMarkers.Count(m => m is { IsDestroyed: false }));
    }

    /// <summary>
    /// The columns are the facing, the centre's X and Z with the player at the origin, then the two
    /// expected angles. Facing +X turns north to 270, and a centre at -Z then lies on the player's
    /// right, which reads 90 just as +X does when facing +Z.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 10f, 0f, -180f)]
    [InlineData(0f, 0f, 1f, -10f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, 1f, 10f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, -10f, 270f, 90f)]
    public void The_compass_reads_the_heading_to_north_and_the_turn_that_points_back_to_the_centre(float fx, float fy, float fz, float cx, float cz, float north, float marker)
    {
        var found = HUDProcessing.CompassAngles(Vector3.Zero, new Vector3(fx, fy, fz), new Vector3(cx, 0, cz), MathX.Forward, out var n, out var m);

        Assert.True(found);
        Assert.Equal(north, n, 2);
        Assert.Equal(marker, m, 2);
    }

    [Fact]
    public void Standing_on_the_location_centre_leaves_the_compass_as_it_was()
    {
        var (hud, run) = Bare();
        var eye = new SceneObject("Eye") { Tag = Tags.MainCamera };
        eye.AddComponent<Camera>();
        // The eye is straight above the centre, so only height separates them and there is no
        // horizontal direction to show. The scale must keep the 33 degrees set below, despite the
        // 40 degree turn.
        eye.Transform.Position = hud.targetPosition + new Vector3(0, 1.7f, 0);
        eye.Transform.Rotation = MathX.Euler(0, 40, 0);
        hud.compassScale!.LocalEulerAngles = new Vector3(0, 0, 33);

        run.Frames(5);
        Assert.Equal(33f, hud.compassScale.LocalEulerAngles.Z, 2);

        eye.Transform.Position += new Vector3(5, 0, 0);
        run.Frame();
        Assert.NotEqual(33f, hud.compassScale.LocalEulerAngles.Z, 2);
    }

    // ----- helpers -----

    static Text Child(Text row, string name) => row.Transform.Find(name)!.GameObject.GetComponent<Text>()!;

    /// <summary>
    /// BeginFrame opens a new input frame before each key change, so the game sees one press and
    /// then one release. Without the release a second Press of the same key would not register as
    /// new.
    /// </summary>
    static void Press(HeadlessRunner run, Key key)
    {
        PlatformInput.State.BeginFrame();
        PlatformInput.State.SetKey(key, true);
        run.Frame();
        PlatformInput.State.BeginFrame();
        PlatformInput.State.SetKey(key, false);
        run.Frame();
    }

    /// <summary>
    /// Entries are keyed by the transform's InstanceId, the same id a caller uses to remove a mate
    /// from the stack.
    /// </summary>
    static Transform Mate(int team, Vector3 at)
    {
        var mate = SceneObject.Create("Mate", null, at);
        NPCStack.npcs[mate.Transform.InstanceId] = new NNode { t = mate.Transform, fraction = team };
        return mate.Transform;
    }

    static (HUDProcessing, HeadlessRunner) Level()
    {
        PlatformInput.Reset();
        var scene = HudScene.Offline();
        return (scene.Hud, scene.Run);
    }

    /// <summary>A HUD on a body of its own in an empty online scene.</summary>
    static (HUDProcessing, HeadlessRunner) Bare()
    {
        // FirstTimeLaunch is set before the HUD goes live, or the first-start help could open and
        // hold the game. The closing assertion guards what the callers rely on, that the session
        // is online.
        var run = TestWorld.Fresh();
        PlatformInput.Reset();
        Platform.Storage.PrefsStore.Open(null);
        Platform.Storage.PrefsStore.SetInt("FirstTimeLaunch", 1);
        var body = new SceneObject("Body");
        body.AddComponent<ZPlayerInput>();
        var hud = HudCanvas.Build(body.Transform);
        hud.GameObject.SetActive(true);
        run.Frame();
        Assert.False(NetSession.Current.OfflineMode);
        return (hud, run);
    }
}
