/*
 * Checks how the different guns fire, reload and spend ammunition, using a GunRig that supplies
 * the gun, the trigger input, the ammunition pool and a count of hits. A test sets the pool,
 * builds a gun with short timings, holds or presses the trigger and runs the clock. Two stores are
 * watched throughout: the magazine in currentAmmo and the shared pool. Guns differ in whether a
 * refill needs the pool or the spare magazines in cartridges. The flame trigger is tested without
 * the rig, by sending it collision messages.
 */
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Weapons;

public sealed class FireModeTests : GameTest
{
    readonly GunRig rig = new();

    [Fact]
    public void The_automatic_rifle_fires_while_held_at_its_fire_rate_and_stops_on_release()
    {
        rig.Pool = 100;
        // fireRate is the time between shots in seconds, so 0.1 gives about ten shots in a second.
        // The range of 9 to 11 allows for frame rounding.
        var gun = rig.Gun<GunAutomatic>(g => g.fireRate = 0.1f);
        Assert.Equal(WeaponTypeEnum.auto, gun.weaponType);
        rig.Hold(true);
        rig.Run.RealSeconds(1);
        Assert.InRange(rig.Hits, 9, 11);
        rig.Hold(false);
        // Two frames let the release take effect before the count is taken that must then stay the
        // same.
        rig.Run.Frames(2);
        var afterRelease = rig.Hits;
        rig.Run.RealSeconds(0.5);
        Assert.Equal(afterRelease, rig.Hits);
    }

    [Theory]
    [InlineData(24, false)] // 80 % of 30: the reload button does nothing
    [InlineData(23, true)]
    public void The_automatic_rifle_reloads_by_the_button_only_below_80_percent(int inMagazine, bool reloads)
    {
        rig.Pool = 100;
        var gun = rig.Gun<GunAutomatic>(g => { g.ammoInCartidge = 30; g.reloadTime = 1f; });
        gun.currentAmmo = inMagazine;
        gun.MSG_Reloading(true);
        rig.Run.GameSeconds(0.5);
        // A reload that has begun empties the magazine at once and fills it when reloadTime has
        // passed, so the gun shows 0 at 0.5 s and 30 at 1.2 s. A refused reload leaves the count
        // alone.
        Assert.Equal(reloads ? 0 : inMagazine, gun.currentAmmo);
        rig.Run.GameSeconds(0.7);
        Assert.Equal(reloads ? 30 : inMagazine, gun.currentAmmo);
        // The refill draws on the pool without lowering it: every shot already did.
        Assert.Equal(100, rig.Pool);
    }

    [Fact]
    public void A_remote_copys_reload_neither_reads_nor_fills_the_local_pool()
    {
        // With a local player, an empty pool would leave the gun empty. Here the remote copy still
        // fills up to 30, and the pool stays at 0.
        rig.Pool = 0;
        rig.Input.isLocal = false;
        var gun = rig.Gun<GunAutomatic>(g => { g.ammoInCartidge = 30; g.reloadTime = 0.5f; });
        gun.currentAmmo = 3;
        gun.MSG_Reloading(false);
        rig.Run.GameSeconds(0.6);
        Assert.Equal(30, gun.currentAmmo);
        Assert.Equal(0, rig.Pool);
    }

    [Fact]
    public void Offline_an_empty_pool_leaves_a_pool_gun_empty()
    {
        rig.Pool = 0;
        var gun = rig.Gun<GunAutomatic>();
        gun.currentAmmo = 0;
        rig.Hold(true);
        rig.Run.GameSeconds(3);
        Assert.Equal(0, rig.Hits);
        Assert.Equal(0, gun.currentAmmo);
        Assert.Equal(0, rig.Pool);
    }

    [Fact]
    public void The_shotgun_casts_ten_pellets_per_shot_for_one_round_of_the_pool()
    {
        rig.Pool = 50;
        var gun = rig.Gun<GunShotgun>(g => g.fireRate = 0.5f);
        rig.Press();
        rig.Run.GameSeconds(0.6);
        // Ten pellets count as ten hits, but the magazine and the pool each lose a single round.
        Assert.Equal(10, rig.Hits);
        Assert.Equal(49, rig.Pool);
        Assert.Equal(gun.ammoInCartidge - 1, gun.currentAmmo);
    }

    [Fact]
    public void The_pistol_fires_no_faster_than_the_semi_automatic_rate_however_fast_it_is_pressed()
    {
        rig.Pool = 100;
        rig.Input.semiAutoRate = 0.3f;
        rig.Gun<PistoleShooting>(g => g.fireRate = 0.01f);
        // The gun's own fireRate of 0.01 would let nearly every press through, so semiAutoRate is
        // what limits it: at 0.3 s apart, shots fall near 0, 0.3, 0.6 and 0.9 s.
        for (var i = 0; i < 30; i++) rig.Press(); // one second of presses on every other frame
        Assert.InRange(rig.Hits, 3, 4);
    }

    [Fact]
    public void An_empty_pistol_loads_a_spare_magazine_and_stays_empty_without_one()
    {
        var gun = rig.Gun<PistoleShooting>(g => { g.ammoInCartidge = 6; g.cartridges = 1; g.reloadTime = 1f; });
        gun.currentAmmo = 0;
        // Pressing the trigger on an empty magazine starts the reload. It takes the one spare
        // magazine, and 1.1 s is just enough for the reload time of 1 s.
        rig.Press();
        rig.Run.GameSeconds(1.1);
        Assert.Equal(6, gun.currentAmmo);
        Assert.Equal(0, gun.cartridges);
        Assert.False(rig.Input.forbidShoot);

        gun.currentAmmo = 0;
        rig.Press();
        rig.Run.GameSeconds(1.1);
        // With no spare left the magazine stays at 0, and the gun must not remain busy waiting for
        // a refill that cannot come.
        Assert.Equal(0, gun.currentAmmo);
        Assert.False(gun.isBusy);
    }

    [Fact]
    public void The_pp90_empties_into_its_spare_magazines_not_the_pool()
    {
        rig.Pool = 5;
        var gun = rig.Gun<PP90Shooting>(g => { g.ammoInCartidge = 3; g.cartridges = 2; g.reloadTime = 1f; g.fireRate = 0.05f; });
        rig.Hold(true);
        rig.Run.GameSeconds(0.5);
        Assert.Equal(3, rig.Hits);
        Assert.True(gun.isReloading);
        // The spare magazine is taken when the reload starts, so the count is already down from 2
        // to 1 while isReloading is true.
        Assert.Equal(1, gun.cartridges);
        // Released before the reload ends, since a held trigger would fire the new magazine and
        // spoil the counts below.
        rig.Hold(false);
        rig.Run.GameSeconds(1);
        Assert.False(gun.isReloading);
        Assert.Equal(3, gun.currentAmmo);
        Assert.Equal(1, gun.cartridges);
        // The three shots lowered the pool from 5 to 2, and the refill of three rounds did not
        // touch it.
        Assert.Equal(2, rig.Pool);
    }

    [Fact]
    public void Firing_the_flamethrower_replaces_the_pool_with_its_fuel_and_leaves_no_scenery_marks()
    {
        rig.Pool = 100;
        var gun = rig.Gun<FirethrowerShooting>(g => { g.weaponCalibre = WeaponCalibre.fire; g.ammoInCartidge = 40; g.fireRate = 0.05f; });
        rig.Hold(true);
        rig.Run.GameSeconds(0.2);
        rig.Hold(false);
        rig.Run.Frames(2);
        Assert.InRange(gun.currentAmmo, 35, 39);
        // The pool takes over the fuel count instead of dropping by the shots: about four bursts
        // from 40 leave some 36 in both, although the pool began at 100.
        Assert.Equal(gun.currentAmmo, rig.Pool);
        Assert.Equal(0, rig.Hits);
    }

    [Fact]
    public void Flame_sets_its_target_on_fire_at_the_sixth_collision_and_every_sixth_after()
    {
        GameWorld.Reset();
        var zombie = new SceneObject("Zombie");
        var burns = zombie.AddComponent<BurnCounter>();
        var part = new SceneObject("Arm", zombie.Transform);
        part.AddComponent<FirethrowerAttackTrigger>();
        var flame = new SceneObject("Flame");
        var counts = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            // The message goes to the arm while the counter sits on its parent, so the trigger
            // must pass the burn upward. It does so on collisions 6 and 12.
            part.SendMessage("OnParticleCollision", flame);
            counts.Add(burns.Count);
        }
        Assert.Equal([0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 1, 2], counts);
    }

    [Fact]
    public void Switching_away_stops_a_single_shot_gun_and_frees_it()
    {
        var gun = rig.Gun<GunSemi>(g => g.fireRate = 5f);
        rig.Press();
        Assert.True(gun.isBusy);
        // With a fireRate of 5 s the gun would stay busy long after this test. Deactivating it
        // clears that state, so the second press fires at once and makes two hits.
        gun.GameObject.SetActive(false);
        Assert.False(gun.isBusy);
        gun.GameObject.SetActive(true);
        rig.Press();
        rig.Run.Frame();
        Assert.Equal(2, rig.Hits);
    }

    /// <summary>
    /// The trigger reaches this private type by the method name alone, so MSG_AttackedByFire must
    /// keep its spelling.
    /// </summary>
    sealed class BurnCounter : Component
    {
        public int Count;
        public void MSG_AttackedByFire() => Count++;
    }
}
