/*
 * Checks how guns, impacts and grenades behave in an online match. GunRig supplies the local
 * soldier, and OnlineRoom, built on the same runner, puts the engine in a room with a second
 * client. Tests either fire the local gun or ask the room for a remote copy of a template and call
 * its weapon code here. A remote copy is not owned by this client, so its shots must leave health,
 * monsters and the shared ammunition pool alone.
 */
using System.Numerics;
using Gravelmortis.Game.Content.Weapons;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Weapons;

/// <summary>What changes when the match is online: the pools refill, and only the shooter's own client applies hits.</summary>
public sealed class OnlineWeaponTests : GameTest
{
    const string Shooter = "test-remote-shooter";
    readonly GunRig rig = new();
    readonly OnlineRoom room;

    public OnlineWeaponTests()
    {
        room = new OnlineRoom(rig.Run);
        // The copy is built on this side from the template's name, so the template has to be
        // registered before the other client announces it.
        Templates.Register(Shooter, () =>
        {
            var body = new SceneObject("Shooter");
            body.AddComponent<NetView>();
            body.AddComponent<ZPlayerInput>();
            body.AddComponent<AttackHandler>().mpPlayerID = 4;
            var gun = new SceneObject("Gun", body.Transform);
            gun.AddComponent<ImpactHandler>();
            gun.AddComponent<GunSemi>();
            return body;
        });
    }

    protected override void Cleanup() => room.Dispose();

    [Fact]
    public void Online_an_empty_pool_refills_by_two_magazines_when_a_pool_gun_reloads()
    {
        rig.Pool = 0;
        var gun = rig.Gun<GunAutomatic>(g => { g.ammoInCartidge = 30; g.reloadTime = 0.5f; });
        // Pool and magazine are both empty, so holding the trigger can only start a reload.
        gun.currentAmmo = 0;
        rig.Hold(true);
        rig.Run.GameSeconds(0.2);
        // 0.2 s is less than the 0.5 s reload, so the refill of 2 x 30 = 60 comes when the reload
        // begins, not when it ends.
        Assert.Equal(60, rig.Pool);
        rig.Run.GameSeconds(1.5);
        Assert.True(rig.Hits > 0);
        // The pool falls by one for each round that reaches the wall; filling the magazine takes
        // nothing from it.
        Assert.Equal(60 - rig.Hits, rig.Pool);
    }

    [Fact]
    public void A_remote_copy_of_a_shooter_shows_blood_but_damages_nothing_and_spends_no_ammunition()
    {
        rig.Pool = 40;
        var copy = room.RemoteCopy(Shooter);
        rig.Run.Frames(2);
        Assert.False(copy.GetComponent<NetView>()!.IsMine);
        var impacts = copy.GetComponentInChildren<ImpactHandler>()!;

        var zombie = new SceneObject("Zombie");
        var monster = zombie.AddComponent<HitLog>();
        var part = new SceneObject("upTorso", zombie.Transform) { Tag = Tags.Enemy };
        impacts.BulletImpactCaller(part, WeaponCalibre.c_556, true, Vector3.Zero, Vector3.One, Vector3.UnitZ, 10f, 1f);
        Assert.Equal(0, monster.Hits);

        var victim = new SceneObject("Victim") { Layer = Layers.Player };
        victim.AddComponent<ZPlayerInput>();
        var health = victim.AddComponent<AttackHandler>();
        // The victim gets a frame to set itself up before its health and armour are noted for the
        // comparison.
        rig.Run.Frame();
        var (hp, armor) = (health.hp, health.armor);
        impacts.BulletImpactCaller(victim, WeaponCalibre.c_shotgun, true, Vector3.Zero, Vector3.One, Vector3.UnitZ, 10f, 1f);
        Assert.Equal((hp, armor), (health.hp, health.armor));

        var gun = copy.GetComponentInChildren<GunSemi>()!;
        var magazine = gun.currentAmmo;
        gun.PlayShootSound();
        // On the local player's gun this call spends a round; here both the magazine and the pool
        // of 40 must stay as they were.
        Assert.Equal((magazine, 40), (gun.currentAmmo, rig.Pool));
    }

    [Fact]
    public void A_remote_copy_shows_the_owners_reload_though_its_magazine_is_full()
    {
        var copy = room.RemoteCopy(Shooter);
        rig.Run.Frames(2);
        var gun = copy.GetComponentInChildren<GunSemi>()!;
        Assert.Equal(gun.ammoInCartidge, gun.currentAmmo);
        // A full magazine gives the copy no reason of its own to reload, so only this message can
        // make it busy.
        gun.MSG_Reloading(false);
        Assert.True(gun.isBusy, "the copy reloads");
        rig.Run.GameSeconds(gun.reloadTime + 0.5);
        Assert.False(gun.isBusy);
    }

    [Fact]
    public void A_remote_grenade_blasts_with_the_throwers_radius_and_damage()
    {
        // The real grenade template must be known before the call that names it arrives.
        WeaponContent.Register();
        // The thrower's radius and damage travel with the object, in this order, and must end up
        // in radius and energy.
        var copy = room.RemoteCopy(PlayerMovement.GrenadeTemplate, [5f, 123f]);
        rig.Run.Frame();
        var blast = copy.GetComponent<GrenadeExplosion>()!;
        Assert.False(copy.GetComponent<NetView>()!.IsMine);
        Assert.Equal((5f, 123f), (blast.radius, blast.energy));
    }

    sealed class HitLog : BaseCreatureManager
    {
        public int Hits;

        public override bool BulletImpact(int CallerID, Vector3 hitSource, Vector3 hitPoint, SceneObject hitTarget, WeaponCalibre weaponCal,
            Vector3 hitNormal, float bulletEnergy, float bulletEnergy2)
        {
            Hits++;
            return false;
        }

        public override void GrenadeExplosion(int CallerID, Vector3 pos, float energy) { }
    }
}
