/*
 * Checks how what lies under the crosshair drives automatic fire. The constructor spawns the local
 * soldier, and each test puts a soldier, a monster part, scenery or nothing in its line of sight,
 * runs a few frames and reads primaryFire. One test follows the decision further, to the Fire1
 * button, where the weapon type shapes it into pulses or a steady hold.
 */
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Player;

public sealed class AimTestTests : GameTest
{
    // The third-person camera looks over the right shoulder, so a target in its line stands a little right.
    static readonly Vector3 InSight = new(0.55f, 0, 6f);

    readonly SoldierScene scene = new();
    readonly Soldier player;

    public AimTestTests() => player = scene.Spawn(Vector3.Zero);

    Soldier Target(int team)
    {
        // Marked as AI before its components start, so that it comes up as a computer-driven
        // soldier and not as a second local player.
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
        // Team 0 is tried from both values, so a rule that always set or always cleared the flag
        // would fail one row.
        player.Movement.primaryFire = before;
        scene.Run.Frames(3);
        Assert.Equal(before, player.Movement.primaryFire);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_monster_part_fires_only_while_its_monster_lives(bool dead, bool fires)
    {
        var monster = new SceneObject("Zombie").AddComponent<TestCreature>(c => c.isDead = dead);
        // The box is what the aim hits; whether the monster lives is known only to the creature on
        // its parent, hence the SetParent below.
        var part = scene.Box("Torso", InSight + new Vector3(0, 1.6f, 0), new Vector3(0.6f, 0.6f, 0.6f), Layers.Water);
        part.Tag = Tags.Enemy;
        part.Transform.SetParent(monster.Transform);
        scene.Run.Frames(2);
        Assert.Equal(fires, player.Movement.primaryFire);
    }

    [Fact]
    public void Scenery_under_the_crosshair_does_not_fire()
    {
        // Starts as true so that the result shows the flag being cleared, not merely left unset.
        player.Movement.primaryFire = true;
        scene.Box("Crate", InSight + new Vector3(0, 1.6f, 0), new Vector3(1, 1, 1));
        scene.Run.Frames(2);
        Assert.False(player.Movement.primaryFire);
        // The crate is 1 deep and centred at z = 6, so its near face is at 5.5.
        Assert.InRange(player.Movement.aimTarget.Position.Z, 5f, 6f);
    }

    /// <summary>
    /// Carries just the isDead flag the aim test depends on; hits and blasts do nothing.
    /// </summary>
    sealed class TestCreature : BaseCreatureManager
    {
        public override bool BulletImpact(int CallerID, Vector3 hitSource, Vector3 hitPoint, SceneObject hitTarget,
            WeaponCalibre weaponCal, Vector3 hitNormal, float bulletEnergy, float bulletEnergy2) => false;

        public override void GrenadeExplosion(int CallerID, Vector3 pos, float energy) { }
    }

    [Fact]
    public void An_eye_inside_a_wall_never_fires_even_at_an_enemy_beyond_it()
    {
        Target(1);
        scene.Run.Frames(3);
        Assert.True(player.Movement.primaryFire);
        var eye = new Vector3(0.55f, 1.6f, 2f);
        // Centred on the eye, the pillar spans z = 1.5 to 2.5. The aim is then updated directly,
        // without a frame, so the eye stays where the test puts it.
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
        // Waits for the first pressed frame so that the pattern starts at the beginning of a
        // pulse.
        Assert.True(scene.Run.Until(() => player.Input.buttonsState["Fire1"], 20));
        var seen = "";
        for (var i = 0; i < pattern.Length; i++)
        {
            // Sampled before the frame advances, so the first character is the press just found. A
            // semi-automatic gun shows three frames down and two up, four times over.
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
