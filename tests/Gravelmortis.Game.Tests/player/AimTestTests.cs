using System.Numerics;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Player;

public sealed class AimTestTests
{
    // The third-person camera looks over the right shoulder, so a target in its line stands a little right.
    static readonly Vector3 InSight = new(0.55f, 0, 6f);

    readonly SoldierScene scene = new();
    readonly Soldier player;

    public AimTestTests() => player = scene.Spawn(Vector3.Zero);

    Soldier Target(int team)
    {
        var target = scene.Spawn(InSight, skin: 3, beforeStart: i => i.isAI = true);
        target.Config.currentTeamID = team;
        return target;
    }

    [Theory]
    [InlineData(1, false, true)]    // a living enemy
    [InlineData(1, true, false)]    // a dead enemy
    public void An_enemy_soldier_under_the_crosshair_fires_only_while_alive(int team, bool dead, bool fires)
    {
        var target = Target(team);
        target.Health.isDead = dead;
        scene.Run.Frames(3);
        Assert.Equal(fires, player.Movement.primaryFire);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(-10, true)]    // not a combatant
    public void A_team_mate_under_the_crosshair_leaves_the_decision_as_it_was(int team, bool before)
    {
        Target(team);
        player.Movement.primaryFire = before;
        scene.Run.Frames(3);
        Assert.Equal(before, player.Movement.primaryFire);
    }

    [Fact]
    public void Monster_parts_fire_and_scenery_does_not()
    {
        var part = scene.Box("ZombiePart", InSight + new Vector3(0, 1.6f, 0), new Vector3(0.6f, 0.6f, 0.6f), Layers.Water);
        part.Tag = Tags.Enemy;
        scene.Run.Frames(2);
        Assert.True(player.Movement.primaryFire);
        part.Transform.Position += new Vector3(0, 0, 20);
        scene.Box("Crate", InSight + new Vector3(0, 1.6f, 0), new Vector3(1, 1, 1));
        scene.Run.Frames(2);
        Assert.False(player.Movement.primaryFire);
    }

    [Fact]
    public void An_eye_inside_a_wall_never_fires_even_at_an_enemy_beyond_it()
    {
        Target(1);
        scene.Run.Frames(3);
        Assert.True(player.Movement.primaryFire);
        var eye = new Vector3(0.55f, 1.6f, 2f);
        scene.Box("Pillar", eye, new Vector3(1, 1, 1));
        player.Movement.updateAimTarget(eye, MathX.Forward, 0f);
        Assert.False(player.Movement.primaryFire);
    }

    [Theory]
    [InlineData(WeaponTypeEnum.semi, "###..###..###..###..")]
    [InlineData(WeaponTypeEnum.auto, "####################")]
    public void Auto_fire_pulses_single_shot_guns_and_holds_automatic_ones(WeaponTypeEnum type, string pattern)
    {
        player.Movement.weaponType = type;
        Target(1);
        player.Input.GetButton("Fire1");
        Assert.True(scene.Run.Until(() => player.Input.buttonsState["Fire1"], 20));
        var seen = "";
        for (var i = 0; i < pattern.Length; i++)
        {
            seen += player.Input.buttonsState["Fire1"] ? '#' : '.';
            scene.Run.Frame();
        }
        Assert.Equal(pattern, seen);
    }

    [Fact]
    public void Nothing_under_the_crosshair_puts_the_aim_point_far_ahead_and_stops_fire()
    {
        player.Movement.primaryFire = true;
        scene.Run.Frames(2);
        Assert.False(player.Movement.primaryFire);
        Assert.True(player.Movement.aimTarget.Position.Z > 60f);
    }
}
