/*
 * Checks the damage, healing and death rules of AttackHandler on a bare body that has only the
 * input and configuration components beside it. Most tests fix health and armour with Set, call
 * one damage or healing method and compare the numbers. Others advance game time to cross the
 * protection windows after a blow or blast and the restricted-area countdown. The offline test
 * builds its own networked body, since there the death has to pass through a NetView.
 */
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.Game.Tests.Player;

public sealed class AttackHandlerTests : GameTest
{
    readonly HeadlessRunner run;
    readonly AttackHandler health;
    readonly ZPlayerInput input;

    readonly PlayerConfigStorage config;

    public AttackHandlerTests()
    {
        run = TestWorld.Fresh();
        PrefsStore.Open(null);
        var body = new SceneObject("Soldier");
        input = body.AddComponent<ZPlayerInput>();
        config = body.AddComponent<PlayerConfigStorage>();
        health = body.AddComponent<AttackHandler>();
        // The components start in this frame, so the health and armour they set up are in place
        // before a test overwrites them.
        run.Frame();
    }

    /// <summary>
    /// With both maxima at 100 the armour number reads directly as a percentage: 49 is a ratio of
    /// 0.49.
    /// </summary>
    void Set(float hp, float armor, float maxArmor = 100f)
    {
        health.maxHp = 100f;
        health.hp = hp;
        health.armor = armor;
        health.maxArmor = maxArmor;
    }

    [Theory]
    [InlineData(50f, 10f, 40f, 100f)]     // at exactly half the armour takes it all
    [InlineData(49f, 10f, 41.5f, 97.5f)]  // just under half: 75 / 25
    [InlineData(1f, 10f, 0f, 97.5f)]      // the armour's share cannot go below zero
    [InlineData(0f, 10f, 0f, 90f)]        // no armour: health takes it all
    public void Bullets_split_between_armour_and_health_by_the_armour_left(float armor, float damage, float armorAfter, float hpAfter)
    {
        Set(100f, armor);
        // Below half armour the split is 75 / 25: 10 damage at armour 49 takes 7.5 from armour and
        // 2.5 from health. At armour 1 the uncovered rest of the 7.5 is dropped, so health still
        // loses only 2.5.
        health.damageByBullet(damage);
        health.refreshArmorHealth();
        Assert.Equal(armorAfter, health.armor, 3);
        Assert.Equal(hpAfter, health.hp, 3);
    }

    [Theory]
    [InlineData(50f, 10f, 100f)]   // r >= 0.5: armour only
    [InlineData(39f, 14f, 85f)]    // 0.1 < r < 0.4
    [InlineData(11f, 0f, 85f)]
    [InlineData(45f, 35f, 70f)]    // 0.4 <= r < 0.5 falls to the last row
    [InlineData(10f, 0f, 70f)]     // r <= 0.1
    public void Zombie_blows_follow_the_armour_bands(float armor, float armorAfter, float hpAfter)
    {
        Set(100f, armor);
        // At strength 1 a blow costs 40 armour in the top band, 25 armour and 15 health in the
        // middle one, and 10 armour and 30 health in the last. Armour stops at zero, as when 11
        // loses 25.
        health.damageByZombie(1f);
        health.refreshArmorHealth();
        Assert.Equal(armorAfter, health.armor, 3);
        Assert.Equal(hpAfter, health.hp, 3);
    }

    /// <summary>
    /// The first four rows fit energy × multiplier × a calibre factor: c_shotgun gives 1 × 0.5 × 12
    /// = 6. The redeemer cannot be such a product, since it gives 999 with a multiplier of 0.
    /// </summary>
    [Theory]
    [InlineData(WeaponCalibre.c_556, 2f, 1.5f, 3f)]
    [InlineData(WeaponCalibre.c_38_rifle, 2f, 1f, 6f)]
    [InlineData(WeaponCalibre.c_shotgun, 1f, 0.5f, 6f)]
    [InlineData(WeaponCalibre.c_50_extreme, 1f, 1f, 16f)]
    [InlineData(WeaponCalibre.grenade, 100f, 1f, 50f)]
    [InlineData(WeaponCalibre.redeemer, 0.01f, 0f, 999f)]
    [InlineData(WeaponCalibre.c_universal, 10f, 1f, 3f)]
    [InlineData(WeaponCalibre.c_45_desert, 50f, 3f, 1f)]
    [InlineData(WeaponCalibre.fire, 50f, 3f, 1f)]
    public void Bullet_damage_follows_the_calibre(WeaponCalibre calibre, float energy, float multiplier, float damage) =>
        Assert.Equal(damage, AttackHandler.BulletDamage(calibre, energy, multiplier), 4);

    [Fact]
    public void A_dead_body_ignores_bullets_and_dies_only_once()
    {
        Set(10f, 0f);
        // The return value tells whether the hit counted: true for the fatal one, false for the
        // same hit on the dead body.
        Assert.True(health.BulletImpact(3, null, WeaponCalibre.c_shotgun, Vector3.Zero, Vector3.One, Vector3.UnitZ, 1f, 1f));
        Assert.True(health.isDead);
        Assert.True(input.isDead);
        Assert.False(health.BulletImpact(3, null, WeaponCalibre.c_shotgun, Vector3.Zero, Vector3.One, Vector3.UnitZ, 1f, 1f));
        Assert.Equal(0f, health.hp);
    }

    [Fact]
    public void Offline_the_death_travels_through_the_bodys_view_and_reaches_its_input()
    {
        // The session creates objects by template name, so the body has to be registered before
        // Instantiate is called.
        Templates.Register("test-soldier", () =>
        {
            var body = new SceneObject("Soldier");
            body.AddComponent<NetView>();
            body.AddComponent<ZPlayerInput>();
            body.AddComponent<AttackHandler>();
            return body;
        });
        var session = NetSession.Current;
        session.OfflineMode = true;
        session.CreateRoom(NetSession.OfflineRoomName, new RoomOptions());
        var networked = session.Instantiate("test-soldier", Vector3.Zero, Quaternion.Identity)!.GetComponent<AttackHandler>()!;
        run.Frame();
        // With no armour a blow takes at least 30 health, so 5 is sure to be fatal.
        networked.hp = 5f;
        networked.armor = 0f;
        networked.toGetHit(null);
        Assert.True(networked.isDead);
        Assert.True(networked.GetComponent<ZPlayerInput>()!.isDead);
    }

    [Fact]
    public void Two_grenade_blasts_within_two_seconds_hurt_once()
    {
        Set(100f, 0f);
        health.GrenadeExplosion(1, new Vector3(3, 0, 0), 40f);
        run.GameSeconds(1.5);
        health.GrenadeExplosion(1, new Vector3(3, 0, 0), 40f);
        Assert.Equal(80f, health.hp, 3);
        // Now 2.1 seconds after the first blast but only 0.6 after the second. The third one
        // hurts, so an ignored blast does not extend the protection.
        run.GameSeconds(0.6);
        health.GrenadeExplosion(1, new Vector3(3, 0, 0), 40f);
        Assert.Equal(60f, health.hp, 3);
    }

    [Fact]
    public void A_second_zombie_blow_inside_the_window_does_no_harm_but_still_stops_firing()
    {
        // Blows grow with the local player's level: k = 1 + 10 % per level.
        PlayerConfigStorage.currentPlayerLevel = 5;
        Set(100f, 0f);
        // Level 5 gives k = 1.5, and without armour a blow costs 30 health, so 30 × 1.5 = 45 is
        // lost and 55 remain.
        health.toGetHit(null);
        Assert.True(input.forbidShoot);
        Assert.Equal(55f, health.hp, 3);
        run.GameSeconds(1);
        health.toGetHit(null);
        Assert.Equal(55f, health.hp, 3);
        // In total 2.2 seconds since the first blow, yet only 1.2 since the ignored one: the
        // window is over and firing is allowed again.
        run.GameSeconds(1.2);
        Assert.False(health.attackInProgress);
        Assert.False(input.forbidShoot);
        health.toGetHit(null);
        Assert.Equal(10f, health.hp, 3);
    }

    [Fact]
    public void Leaving_and_reentering_a_restricted_area_restarts_the_count()
    {
        health.EnterDeadzone();
        // The count starts at 10 and drops once per whole second, so 6.5 seconds leave 4.
        run.GameSeconds(6.5);
        Assert.Equal(4, health.seconds);
        health.LeftDeadzone();
        run.GameSeconds(0.2);
        health.EnterDeadzone();
        // A fresh count leaves 1 after 9.5 seconds; had the old one gone on from 4, the body would
        // be dead by now. The next 0.6 seconds pass the tenth second and kill.
        run.GameSeconds(9.5);
        Assert.Equal(1, health.seconds);
        Assert.False(health.isDead);
        run.GameSeconds(0.6);
        Assert.True(health.isDead);
        Assert.Equal(0f, health.hp);
    }

    [Fact]
    public void A_new_body_has_the_configured_health_and_its_vests_armour()
    {
        Assert.Equal(PlayerClass.playerHPbase, health.maxHp);
        Assert.True(health.maxHp > 0f);
        Assert.Equal(config.getArmorAmount(), health.maxArmor);
        Assert.Equal(health.hp + health.armor, health.maxHPbar);
    }

    [Theory]
    [InlineData(50f, 2, true)]
    [InlineData(79f, 2, true)]
    [InlineData(80f, 2, false)]   // 80 % or more
    [InlineData(0f, 2, false)]    // dead
    [InlineData(50f, 0, false)]   // none left
    public void A_medkit_heals_only_a_wounded_living_body_that_has_one(float hp, int medkits, bool heals)
    {
        var kit = config.getItemByName("med0");
        kit.pcs = medkits;
        // The changed count is stored back explicitly, so the handler reads it from the
        // configuration.
        config.setItemByName("med0", kit);
        Set(hp, 0f);
        health.LutMedical(0f);
        Assert.Equal(heals, health.hp > hp);
        // A refused medkit must not be used up: the count falls by one only when health rose.
        Assert.Equal(heals ? medkits - 1 : medkits, config.getItemByName("med0").pcs);
    }

    [Fact]
    public void Healing_needs_a_living_body_and_stops_at_full()
    {
        Set(90f, 0f);
        // 90 + 40 would be 130, so the result shows the cap at maxHp. The second half shows that
        // healing does not revive.
        health.HealImmediate(40f);
        Assert.Equal(100f, health.hp);
        Set(0f, 0f);
        health.HealImmediate(40f);
        Assert.Equal(0f, health.hp);
    }
}
