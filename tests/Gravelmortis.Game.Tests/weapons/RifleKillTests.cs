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
        var run = LevelScene.Offline("map_tutor", 0);
        var zone = SceneObject.FindObjectOfType<LevelManager>()!.LiveZone!;
        foreach (var group in new[] { ZoneBuilder.ZombieSpawnerGroup, ZoneBuilder.MonsterSpawnerGroup })
            zone.Transform.Find(group)!.GameObject.SetActive(false);
        run.GameSeconds(2);
        var soldier = PlayerSpawn.instance!.playerObj!;
        var movement = soldier.GetComponent<PlayerMovement>()!;
        var gun = soldier.GetComponent<WeaponManager>()!.ActiveGun!;
        Assert.Equal(WeaponCalibre.c_universal, gun.weaponCalibre);

        var body = movement.animatorObj;
        var ahead = Vector3.Normalize(new Vector3(body.Forward.X, 0f, body.Forward.Z));
        var zombie = Templates.Instantiate("ZMan_mult_mob", body.Position + ahead * Range, MathX.LookRotation(-ahead)).GetComponent<ZombieManager>()!;
        run.Frame();
        // It stands where it is put: the test is about the gun, not the chase.
        zombie.GetComponent<ZombiePlayMakerAction>()!.Enabled = false;
        run.Frames(2);

        // A torso hit of the universal calibre takes 0.4 x the bullet's energy from the chest's health.
        var chest = zombie.bodies[(int)BodyPart.upTorso].Transform;
        var rounds = (int)MathF.Ceiling(zombie.health_upBody / (0.4f * gun.bulletEnergy));
        var fired = 0;
        while (!zombie.isDead && fired < rounds)
        {
            movement.aimTarget.Position = chest.Position;
            gun.ShootCast();
            fired++;
            run.GameSeconds(gun.fireRate);
        }

        Assert.True(zombie.isDead, "dead after " + fired + " of " + rounds + " rounds; chest " + zombie.health_upBody);
        Assert.Equal(1, rounds);   // the machine gun's 216 against the level-1 chest's 171.7
    }
}
