/*
 * Plays the tutorial level with a fresh profile's rifle and checks kills, kill feed lines and that
 * a shot spares its own shooter. QuietLevelWithRifle loads the level, stops the spawners and
 * returns the runner, the soldier's movement and the gun in hand. StandingAhead then places a
 * monster in front of the soldier, and FireAt shoots at one of its parts until it dies or the
 * allowed rounds run out. Tests switch the monster's AI off between those two steps, so that it
 * stays in the line of fire.
 */
using System.Numerics;
using Gravelmortis.Game.Content.Levels;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Tests.Content;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Weapons;

public sealed class RifleKillTests : GameTest
{
    const float Range = 10f;

    [Fact]
    public void A_fresh_profiles_rifle_aimed_at_a_fresh_zombies_chest_from_ten_metres_kills_it_within_the_rounds_its_damage_gives()
    {
        var (run, movement, gun) = QuietLevelWithRifle();
        var zombie = StandingAhead("ZMan_mult_mob", run, movement).GetComponent<ZombieManager>()!;
        zombie.GetComponent<ZombiePlayMakerAction>()!.Enabled = false;
        run.Frames(2);

        // A torso hit of the universal calibre takes 0.4 x the bullet's energy from the chest's health.
        var chest = zombie.bodies[(int)BodyPart.upTorso].Transform;
        // Worked out before the first shot, because the chest's health falls with the hits. The
        // gun's 0.4 share is 216, so 171.7 / 216 = 0.79, which rounds up to one round.
        var rounds = (int)MathF.Ceiling(zombie.health_upBody / (0.4f * gun.bulletEnergy));
        var fired = FireAt(chest, () => zombie.isDead, rounds, run, movement, gun);

        Assert.True(zombie.isDead, "dead after " + fired + " of " + rounds + " rounds; chest " + zombie.health_upBody);
        Assert.Equal(1, rounds);   // the machine gun's 216 against the level-1 chest's 171.7
        // The kill line is read from the end of the log only after another frame has run.
        run.Frame();
        var line = PlayerSpawn.chatLog[^1];
        Assert.Equal((PlayerSpawn.GetPlayerName(0), "Zombie"), (line.killerName, line.victimName));
    }

    [Fact]
    public void The_kill_feed_names_a_shot_creature_a_creature()
    {
        var (run, movement, gun) = QuietLevelWithRifle();
        var creature = StandingAhead("Dog_mob", run, movement).GetComponent<CreatureManager>()!;
        creature.GetComponent<CreatureAI>()!.Enabled = false;
        run.Frames(2);

        // 40 is only a ceiling that ends the loop if the creature does not die; the test does not
        // expect a certain number of rounds.
        var fired = FireAt(creature.Transform.FindDeep("Chest")!, () => creature.isDead, 40, run, movement, gun);

        Assert.True(creature.isDead, "alive after " + fired + " rounds, health " + creature.health);
        run.Frame();
        var line = PlayerSpawn.chatLog[^1];
        Assert.Equal((PlayerSpawn.GetPlayerName(0), "Creature"), (line.killerName, line.victimName));
        // Creature kills are counted under the same key as zombie kills, although the feed names
        // them differently.
        Assert.Equal(1, PlayerSpawn.GetPlayerFrags(0, "f_zombie"));
    }

    [Fact]
    public void A_shot_whose_aim_point_lies_behind_the_soldier_passes_his_own_body()
    {
        var (run, movement, gun) = QuietLevelWithRifle();
        var health = movement.GetComponent<AttackHandler>()!;
        var (hp, armour) = (health.hp, health.armor);
        var body = movement.animatorObj;
        // As when the aim test lands on something at the muzzle: the line from the muzzle runs back through the soldier.
        for (var i = 0; i < 5; i++)
        {
            var muzzle = gun.raycasterBullets.Position;
            var centre = body.Position + Vector3.UnitY;
            // Sets the aim one metre past the body's centre, on the side away from the muzzle, so
            // the line of fire crosses the soldier. It is worked out anew for each shot, as the
            // pose can change between frames.
            movement.aimTarget.Position = centre + Vector3.Normalize(centre - muzzle);
            gun.ShootCast();
            run.Frame();
        }
        Assert.Equal((hp, armour), (health.hp, health.armor));
        Assert.False(health.isDead);
    }

    /// <summary>The tutorial with its spawners off, the soldier standing with the starting rifle.</summary>
    static (HeadlessRunner run, PlayerMovement movement, GunShootingBase gun) QuietLevelWithRifle()
    {
        var run = LevelScene.Offline("map_tutor", 0);
        var zone = SceneObject.FindObjectOfType<LevelManager>()!.LiveZone!;
        // With both groups off, no other monster can step into the line of fire or add a line to
        // the kill feed.
        foreach (var group in new[] { ZoneBuilder.ZombieSpawnerGroup, ZoneBuilder.MonsterSpawnerGroup })
            zone.Transform.Find(group)!.GameObject.SetActive(false);
        // Leaves time for the opening switch from pistol to rifle, so that ActiveGun is the rifle.
        run.GameSeconds(2);
        var soldier = PlayerSpawn.instance!.playerObj!;
        var gun = soldier.GetComponent<WeaponManager>()!.ActiveGun!;
        // The 0.4 torso share used for the round count belongs to this calibre, so another
        // starting gun should fail here and not in the sums.
        Assert.Equal(WeaponCalibre.c_universal, gun.weaponCalibre);
        return (run, soldier.GetComponent<PlayerMovement>()!, gun);
    }

    /// <summary>A monster put <see cref="Range"/> metres ahead of the soldier, facing it.</summary>
    static SceneObject StandingAhead(string template, HeadlessRunner run, PlayerMovement movement)
    {
        var body = movement.animatorObj;
        // Height is dropped from the direction, so a tilted body does not put the monster above or
        // below the soldier.
        var ahead = Vector3.Normalize(new Vector3(body.Forward.X, 0f, body.Forward.Z));
        var monster = Templates.Instantiate(template, body.Position + ahead * Range, MathX.LookRotation(-ahead));
        run.Frame();
        return monster;
    }

    /// <summary>
    /// Returns the rounds fired, which is 0 if the target is already dead. It calls ShootCast
    /// itself instead of holding the trigger, so it has to wait out the fire rate between rounds,
    /// and it aims again each time in case the part has moved.
    /// </summary>
    static int FireAt(Transform target, Func<bool> dead, int most, HeadlessRunner run, PlayerMovement movement, GunShootingBase gun)
    {
        var fired = 0;
        while (!dead() && fired < most)
        {
            movement.aimTarget.Position = target.Position;
            gun.ShootCast();
            fired++;
            run.GameSeconds(gun.fireRate);
        }
        return fired;
    }
}
