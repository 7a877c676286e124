/*
 * Plays the tutorial with HumanPilot at the controls and checks how it turns, shoots, takes a
 * perk, throws a grenade and steps back. Three tests start from QuietTutorial, which hands over
 * the runner and the soldier; they place zombies relative to the soldier's body and step frames
 * until the expected result or a limit. The retreat theory needs no scene: it calls
 * HumanPilot.RetreatWay directly with made-up threats and a made-up wall.
 */
using System.Numerics;
using Gravelmortis.Game.Autopilot;
using Gravelmortis.Game.Content;
using Gravelmortis.Game.Content.Levels;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Perks;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Runtime;
using Xunit;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Tests.Autopilot;

public sealed class HumanPilotTests : GameTest
{
    /// <summary>
    /// Start options are registered globally, so the default ones are put back after each test and
    /// a later test does not inherit a human-played run.
    /// </summary>
    protected override void Cleanup() => GameContent.Register(new GameStartOptions());

    [Fact]
    public void A_persons_hands_turn_to_a_zombie_coming_from_behind_a_reaction_later_at_a_wrists_speed_and_shoot_it_down()
    {
        var (run, soldier) = QuietTutorial();
        Assert.NotNull(soldier.GetComponent<HumanPilot>());
        // The body is a person's: its own capsule, no bot steering, no autopilot.
        Assert.False(soldier.GetComponent<ZPlayerInput>()!.isAutopilot);
        Assert.Null(soldier.GetComponentInChildren<NavMeshAgent>());

        var body = soldier.GetComponent<PlayerMovement>()!.animatorObj;
        // The height is dropped before normalizing, so a body that leans still gives a level
        // direction of length one and the zombie stands a full 12 m behind.
        var behind = -Vector3.Normalize(new Vector3(body.Forward.X, 0f, body.Forward.Z));
        var zombie = Templates.Instantiate("ZMan_mult_mob", body.Position + behind * 12f, MathX.LookRotation(-behind)).GetComponent<ZombieManager>()!;
        var appeared = Time.time;
        var camera = Camera.Main!.Transform;
        // The starting yaw is read before the first frame, so a turn made in that very frame is
        // measured too.
        var yaw = Yaw(camera.Forward);
        // NaN means no turn has been seen yet. If it stays so, the comparison with ReactionSeconds
        // below is false and the test fails instead of passing on a camera that never moved.
        var firstTurn = float.NaN;
        var fastest = 0f;
        var mouseMoved = false;
        while (!zombie.isDead && Time.time - appeared < 15f)
        {
            run.Frame();
            var now = Yaw(camera.Forward);
            // DeltaAngle takes the short way round: from 179 to -179 degrees counts as 2, not 358,
            // which would otherwise look like an impossible turning speed.
            var turn = MathF.Abs(MathX.DeltaAngle(yaw, now));
            yaw = now;
            if (turn > 0.5f && float.IsNaN(firstTurn)) firstTurn = Time.time - appeared;
            // The turn of one frame divided by that frame's length gives degrees per second, and
            // the highest value is kept for the speed limit check.
            fastest = MathF.Max(fastest, turn / Time.deltaTime);
            mouseMoved |= PlatformInput.State.MouseDelta != Vector2.Zero;
        }

        Assert.True(zombie.isDead, "the zombie still stands after 15 s; the player took " + soldier.GetComponent<AttackHandler>()!.hp + " hp of damage left");
        Assert.True(mouseMoved);
        Assert.True(firstTurn >= HumanPilot.ReactionSeconds, "turned " + firstTurn + " s after the zombie appeared");
        Assert.True(fastest <= HumanPilot.MaxTurnDegreesPerSecond * 1.05f, "turned at " + fastest + " deg/s");
        Assert.True(MatchReport.BuildPlayer()!["shotsHit"]!.GetValue<int>() >= 1);
    }

    [Fact]
    public void When_the_dead_crowd_in_the_hands_open_the_perk_panel_with_P_and_click_fear_with_the_pointer()
    {
        var (run, soldier) = QuietTutorial();
        var perks = soldier.GetComponent<PerksProcessor>()!;
        Assert.True(run.Until(() => perks.perkArmed, 60 * 10), "the perk charges");
        var body = soldier.GetComponent<PlayerMovement>()!.animatorObj;
        // Three zombies stand 120 degrees apart, 3.5 m from the body and facing it, so the soldier
        // is surrounded. They come only after the perk is armed, so that fear can be taken at
        // once.
        foreach (var angle in new[] { 0f, 120f, 240f })
        {
            var at = body.Position + Vector3.Transform(new Vector3(0f, 0f, 3.5f), MathX.Euler(0f, angle, 0f));
            Templates.Instantiate("ZMan_mult_mob", at, MathX.LookRotation(body.Position - at));
        }
        var opened = false;
        // The condition runs repeatedly while waiting, so opened remembers a panel seen open at
        // any check, even if it has closed by the time fear is marked as used.
        Assert.True(run.Until(() => { opened |= perks.state; return perks.used[PerksProcessor.Fear]; }, 60 * 8), "fear is taken");
        Assert.True(opened, "through the panel");
        Assert.True(ZombiePlayMakerAction.isFear);
        Assert.False(perks.used[PerksProcessor.FireBullets]);
        // The panel closes and the game runs at full speed again.
        Assert.True(run.Until(() => !perks.state && Time.timeScale == 1f, 60 * 3));
    }

    [Fact]
    public void A_pack_a_stones_throw_off_gets_a_grenade()
    {
        var (run, soldier) = QuietTutorial();
        var config = soldier.GetComponent<PlayerConfigStorage>()!;
        // The count is taken before any zombie exists, so a later drop can only follow the arrival
        // of the pack.
        var grenades = config.grenadesAvailable();
        Assert.True(grenades > 0, "a level-1 soldier carries grenades");
        var body = soldier.GetComponent<PlayerMovement>()!.animatorObj;
        var ahead = Vector3.Normalize(new Vector3(body.Forward.X, 0f, body.Forward.Z));
        var side = Vector3.Cross(MathX.Up, ahead);
        // Offsets of -1, 0, 1 and 0.5 put the four at 13, 12, 13 and 12.5 m ahead, within 2 m from
        // side to side: a tight pack, too far off to touch the soldier at the start.
        foreach (var offset in new[] { -1f, 0f, 1f, 0.5f })
        {
            var at = body.Position + ahead * (12f + MathF.Abs(offset)) + side * offset;
            Templates.Instantiate("ZMan_mult_mob", at, MathX.LookRotation(-ahead)).GetComponent<ZombieManager>()!.fakeChance = -1;
        }
        Assert.True(run.Until(() => config.grenadesAvailable() < grenades, 60 * 6), "no grenade thrown");
        Assert.True(soldier.GetComponent<AttackHandler>()!.hp > 0f);
    }

    [Theory]
    [InlineData(0f, 4f, 0f, 0f, false, 0f, -1f)]        // one ahead: straight back
    [InlineData(0f, 4f, 0f, -4f, false, 1f, 0f)]        // one ahead, one behind: to the side (either)
    [InlineData(0f, 4f, float.NaN, 0f, true, 1f, 0f)]   // one ahead, a wall behind: to the side
    public void The_hands_step_back_away_from_the_dead_and_not_into_another_or_a_wall(float aheadX, float aheadZ, float behindX, float behindZ, bool wallBehind, float expectX, float expectZ)
    {
        var threats = new List<Vector3> { new(aheadX, 1f, aheadZ) };
        // Only NaN leaves the second threat out, as in the third row; a zero is a real coordinate.
        if (!float.IsNaN(behindX)) threats.Add(new Vector3(behindX, 1f, behindZ));
        // The last argument plays the wall: with wallBehind set, it reports a direction as blocked
        // once its Z falls below -0.5, so straight back is refused while a step to the side stays
        // open.
        var way = HumanPilot.RetreatWay(Vector3.Zero, threats, Vector3.Zero, MathX.Back, w => wallBehind && w.Z < -0.5f);
        var expected = new Vector3(expectX, 0f, expectZ);
        // Sideways means either side.
        var fit = expectX != 0f ? MathF.Abs(Vector3.Dot(way, expected)) : Vector3.Dot(way, expected);
        // For a step of length one, 0.8 allows about 37 degrees off the expected way. A step of
        // (-1, 0, 0) against an expected (1, 0, 0) gives -1, which the absolute value turns into a
        // pass; straight back has no such allowance, so a step forward fails.
        Assert.True(fit > 0.8f, "stepped " + way);
    }

    /// <summary>The tutorial played by a person's hands, its spawners off, two seconds in.</summary>
    static (HeadlessRunner Run, SceneObject Soldier) QuietTutorial()
    {
        var run = Content.LevelScene.QuietTutorial(human: true);
        run.GameSeconds(2);
        return (run, PlayerSpawn.instance!.playerObj!);
    }

    /// <summary>
    /// Heading in degrees from -180 to 180: 0 along +Z and 90 along +X. The height is ignored, so
    /// looking up or down does not count as turning.
    /// </summary>
    static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;
}
