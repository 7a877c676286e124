using System.Numerics;
using Gravelmortis.Game.Autopilot;
using Gravelmortis.Game.Content;
using Gravelmortis.Game.Content.Levels;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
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
        var behind = -Vector3.Normalize(new Vector3(body.Forward.X, 0f, body.Forward.Z));
        var zombie = Templates.Instantiate("ZMan_mult_mob", body.Position + behind * 12f, MathX.LookRotation(-behind)).GetComponent<ZombieManager>()!;
        var appeared = Time.time;
        var camera = Camera.Main!.Transform;
        var yaw = Yaw(camera.Forward);
        var firstTurn = float.NaN;
        var fastest = 0f;
        var mouseMoved = false;
        while (!zombie.isDead && Time.time - appeared < 15f)
        {
            run.Frame();
            var now = Yaw(camera.Forward);
            var turn = MathF.Abs(MathX.DeltaAngle(yaw, now));
            yaw = now;
            if (turn > 0.5f && float.IsNaN(firstTurn)) firstTurn = Time.time - appeared;
            fastest = MathF.Max(fastest, turn / Time.deltaTime);
            mouseMoved |= PlatformInput.State.MouseDelta != Vector2.Zero;
        }

        Assert.True(zombie.isDead, "the zombie still stands after 15 s; the player took " + soldier.GetComponent<AttackHandler>()!.hp + " hp of damage left");
        Assert.True(mouseMoved);
        Assert.True(firstTurn >= HumanPilot.ReactionSeconds, "turned " + firstTurn + " s after the zombie appeared");
        Assert.True(fastest <= HumanPilot.MaxTurnDegreesPerSecond * 1.05f, "turned at " + fastest + " deg/s");
        Assert.True(MatchReport.BuildPlayer()!["shotsHit"]!.GetValue<int>() >= 1);
    }

    /// <summary>The tutorial played by a person's hands, its spawners off, two seconds in.</summary>
    static (HeadlessRunner Run, SceneObject Soldier) QuietTutorial()
    {
        var run = TestWorld.Fresh(seed: 4);
        Log.ToConsole = false;
        GameContent.Register(new GameStartOptions(Autoplay: true, Human: true));
        Engine.Instance.AddSystem(new ScriptedDevices());
        OfflineLaunch.Prepare("map_tutor", 0);
        run.LoadScene("map_tutor");
        run.Frames(3);
        var zone = SceneObject.FindObjectOfType<LevelManager>()!.LiveZone!;
        foreach (var group in new[] { ZoneBuilder.ZombieSpawnerGroup, ZoneBuilder.MonsterSpawnerGroup })
            zone.Transform.Find(group)!.GameObject.SetActive(false);
        run.GameSeconds(2);
        return (run, PlayerSpawn.instance!.playerObj!);
    }

    static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;
}
