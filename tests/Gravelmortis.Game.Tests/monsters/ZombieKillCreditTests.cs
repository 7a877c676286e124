/*
 * Starts a real level offline and checks what PlayerSpawn records for player 0 when a zombie is
 * hit or killed. The level must be running before a zombie is made, because the zombie is placed
 * relative to PlayerSpawn.instance.
 */
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Tests.Content;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Runtime;
using Xunit;
using static Gravelmortis.Game.Tests.Monsters.ZombieFixture;

namespace Gravelmortis.Game.Tests.Monsters;

/// <summary>Kills are counted by the match host of a real level, started single-player.</summary>
public sealed class ZombieKillCreditTests : GameTest
{
    readonly HeadlessRunner run = LevelScene.Offline("map1", 0);

    ZombieManager Zombie()
    {
        var zombie = Templates.Instantiate("ZMan_mult_mob", PlayerSpawn.instance!.Transform.Position + new Vector3(0f, 0f, 30f), Quaternion.Identity)
            .GetComponent<ZombieManager>()!;
        // Without this a hit could make the zombie fake its death, and further hits would then be
        // ignored.
        zombie.fakeChance = -1;
        run.Frame();
        return zombie;
    }

    static int ZombieKills(int player) => PlayerSpawn.GetPlayerFrags(player, "f_zombie");

    [Fact]
    public void A_kill_is_credited_once_however_many_death_paths_run()
    {
        var zombie = Zombie();
        // The first of several overlapping deaths, due in one second; the belly adds a later one.
        zombie.Invoke(nameof(ZombieManager.SetDeadInvoked), 1f);
        zombie.health_Body = 1f;
        Hit(zombie, BodyPart.lowTorso, WeaponCalibre.c_shotgun, caller: 0);   // the belly bursts: death in 5 to 10 s
        zombie.checkDeath(MathX.Forward, zombie.Transform.Position, Part(zombie, BodyPart.lowTorso), Vector3.Zero);
        zombie.SetDead(0);
        zombie.RPC_SetZombieDead(0);   // the same death announced again by a second client
        // Outlasts both timers, so a second credit from a late death would show.
        run.GameSeconds(11);
        Assert.Equal(1, ZombieKills(0));
    }

    [Fact]
    public void The_damage_of_every_hit_adds_to_the_single_player_total()
    {
        var zombie = Zombie();
        var before = PlayerSpawn.getAccumulatedDamage();
        Hit(zombie, BodyPart.hips, WeaponCalibre.c_44_revolver);
        Hit(zombie, BodyPart.leftUpLeg, WeaponCalibre.c_shotgun);
        // The leg hit counts with the shotgun's full 12, although the limb itself loses only 1
        // health.
        Assert.Equal(before + 8f + 12f, PlayerSpawn.getAccumulatedDamage(), 3);
    }
}
