/*
 * Checks what guns have in common: parameters taken from the stored weapon, wear, reporting of
 * misses, ammunition use, drop chance, the clock and pickups. GunSemi serves as the sample gun,
 * built by a GunRig that also holds the pool, the input and a wall to shoot at. The pickup test
 * changes a static amount on GunShootingBase and sets it back to 0.
 */
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Weapons;

public sealed class GunCoreTests : GameTest
{
    readonly GunRig rig = new();

    /// <summary>
    /// Gain scales several values. The second row gives 60 / (300 * 2) = 0.1 s between shots, 25 *
    /// 2 = 50 rounds, an energy of 10 * 2 = 20 and a multiplier of 25 * 2 / 10 = 5. In the third
    /// row 11 * 1.5 = 16.5 becomes 16 whole rounds.
    /// </summary>
    [Theory]
    // gain, rate, accuracy, clip, damage, head -> interval, spread, magazine, energy, multiplier
    [InlineData(1f, 600f, 100f, 30, 10f, 20f, 0.1f, 0.005f, 30, 10f, 2f)]
    [InlineData(2f, 300f, 90f, 25, 10f, 25f, 0.1f, 0.0192f, 50, 20f, 5f)]
    [InlineData(1.5f, 400f, 80f, 11, 4f, 6f, 0.1f, 0.036733f, 16, 6f, 2.25f)]
    public void Parameters_follow_the_stored_weapon(float gain, float rate, float accuracy, int clip, float damage, float head,
        float interval, float spread, int magazine, float energy, float multiplier)
    {
        var gun = rig.Gun<GunSemi>();
        // The arguments are not in the order of the rows: gain comes first there but third in this
        // call.
        gun.SetupParameters(GunRig.Weapon(rate, accuracy, gain, clip, damage, head), 4);
        Assert.Equal(interval, gun.fireRate, 5);
        Assert.Equal(spread, gun.weaponPrecision, 5);
        Assert.Equal(magazine, gun.ammoInCartidge);
        Assert.Equal(magazine, gun.currentAmmo);
        Assert.Equal(energy, gun.bulletEnergy, 4);
        Assert.Equal(multiplier, gun.bulletEnergyMultiplier, 4);
        Assert.Equal(4, gun.thisWeaponID);
        Assert.Equal(4, gun.GetComponent<ImpactHandler>()!.weaponID);
    }

    [Fact]
    public void Stored_wear_above_the_limit_is_cut_at_the_first_shot()
    {
        var gun = rig.Gun<GunSemi>();
        gun.SetupParameters(GunRig.Weapon(wear: 0.35f), 0);
        // Setup keeps the stored 0.35 as it is. The cut to 0.1 comes only with the shot, so code
        // that reads the wear before then sees the larger value.
        Assert.Equal(0.35f, gun.degradeAmount, 5);
        gun.ShootCast();
        Assert.Equal(0.1f, gun.degradeAmount, 5);
    }

    [Fact]
    public void A_bullet_that_hits_nothing_still_reaches_the_impact_handler_as_a_miss()
    {
        var recorder = new RecordingImpacts();
        var gun = rig.Gun<GunSemi>(impacts: recorder);
        SceneObject.Destroy(rig.Wall);
        // One frame lets the destruction of the wall take effect, so that the shot really meets
        // nothing.
        rig.Run.Frame();
        gun.ShootCast();
        var (target, isHit) = Assert.Single(recorder.Calls);
        Assert.Null(target);
        Assert.False(isHit);
    }

    [Fact]
    public void The_local_players_shots_spend_magazine_and_pool_but_a_remote_copys_spend_nothing()
    {
        rig.Pool = 100;
        var gun = rig.Gun<GunSemi>();
        rig.Press();
        rig.Run.GameSeconds(0.3);
        Assert.Equal(1, rig.Hits);
        Assert.Equal(29, gun.currentAmmo);
        Assert.Equal(99, rig.Pool);

        // The same gun now counts as a remote copy. Its shot still hits, taking the count to 2,
        // but the magazine stays at 29 and the pool at 99.
        rig.Input.isLocal = false;
        rig.Press();
        rig.Run.GameSeconds(0.3);
        Assert.Equal(2, rig.Hits);
        Assert.Equal(29, gun.currentAmmo);
        Assert.Equal(99, rig.Pool);
    }

    [Fact]
    public void No_ammunition_drops_in_the_first_twenty_seconds_after_a_gun_is_readied()
    {
        var gun = rig.Gun<GunSemi>(g => { g.ammoInCartidge = 30; g.cartridges = 3; g.killRate = 0.5f; });
        rig.Run.RealSeconds(19.5);
        Assert.Equal(0f, gun.GetLutPossibility());
        rig.Run.RealSeconds(1);
        // Past 20 s the chance is 20 / (0.5 * (30 + 30 * 3)) = 20 / 60, about 0.333. The divisor
        // is killRate times all the rounds in the magazine and the spares.
        Assert.Equal(20f / (0.5f * (30 + 30 * 3)), gun.GetLutPossibility(), 5);
    }

    [Fact]
    public void The_clock_starts_at_zero_and_follows_the_engines_real_time()
    {
        var gun = rig.Gun<GunSemi>();
        var start = gun.tickCounter;
        // tickCounter is in milliseconds and realtimeSinceStartup in seconds, hence the division
        // by 1000 below. The margin of 20 leaves room for about one frame.
        Assert.InRange(start, 0, 20);
        rig.Run.RealSeconds(2);
        Assert.Equal(2f, gun.realtimeSinceStartup - start / 1000f, 2);
    }

    [Fact]
    public void An_ammunition_pickup_grants_the_shared_amount_or_else_the_guns_magazines()
    {
        rig.Pool = 10;
        var gun = rig.Gun<GunSemi>(g => { g.ammoInCartidge = 30; g.pickCartridges = 2; });
        // Zero means that no shared amount is set, so the gun grants 30 * 2 = 60 rounds and the
        // pool goes from 10 to 70. With 17 set, just those 17 are added, giving 87.
        GunShootingBase.sharedRandomAmmo = 0;
        gun.MSG_AmmoPicked();
        Assert.Equal(70, rig.Pool);
        GunShootingBase.sharedRandomAmmo = 17;
        gun.MSG_AmmoPicked();
        Assert.Equal(87, rig.Pool);
        GunShootingBase.sharedRandomAmmo = 0;
    }

    /// <summary>
    /// Replaces the impact handling with a plain record, so the test sees the exact target and hit
    /// flag that the gun passes on.
    /// </summary>
    sealed class RecordingImpacts : ImpactHandler
    {
        public readonly List<(SceneObject? Target, bool IsHit)> Calls = new();

        public override void BulletImpactCaller(SceneObject? hitTarget, WeaponCalibre weaponCal, bool isHit, Vector3 hitSource,
            Vector3 hitPoint, Vector3 hitNormal, float e1, float e2) => Calls.Add((hitTarget, isHit));
    }
}
