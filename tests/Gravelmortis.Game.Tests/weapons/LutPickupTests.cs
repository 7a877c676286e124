/*
 * Checks what the LutPickup sensor does when its body touches pickups, dead zones and barriers.
 * The constructor puts the body at Away; a test then places a crate or zone at Spot, runs a frame,
 * and moves the body with WalkIn and WalkOut. Outcomes are read from the AttackHandler, the HUD,
 * the warning object and static fields for ammunition and the key. Those statics outlive a test,
 * so tests set them before use and clear some of them afterwards.
 */
using System.Numerics;
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Game.Tests.Weapons;

/// <summary>A body with a pickup sensor that the tests walk into pickups and zones lying at x = 5.</summary>
public sealed class LutPickupTests : GameTest
{
    /// <summary>
    /// Ten metres apart, so a body with a radius of 0.5 touches nothing at Spot until it is moved
    /// there.
    /// </summary>
    static readonly Vector3 Away = new(-5, 0, 0);
    static readonly Vector3 Spot = new(5, 0, 0);

    readonly HeadlessRunner run;
    readonly SceneObject body;
    readonly AttackHandler health;
    readonly LutPickup sensor;
    readonly SceneObject warning;

    public LutPickupTests()
    {
        run = TestWorld.Fresh();
        PrefsStore.Open(null);
        body = SceneObject.Create("Soldier", null, Away);
        body.AddComponent<ZPlayerInput>();
        health = body.AddComponent<AttackHandler>();
        // Kinematic, so the body stays where the tests put it instead of being moved by forces.
        body.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        body.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        warning = new SceneObject("Must clear");
        sensor = body.AddComponent<LutPickup>(p => p.mustClearWarning = warning);
        run.Frame();
    }

    SceneObject Pickup(int type, float amount = 25f)
    {
        // The trigger and its LutWeapon sit on a child, but the root is returned, because the
        // tests check that the whole crate goes.
        var crate = SceneObject.Create("Crate", null, Spot);
        var trigger = new SceneObject("Lut", crate.Transform) { Tag = LutPickup.PickupTag };
        trigger.AddComponent<SphereCollider>(s => { s.Radius = 0.5f; s.IsTrigger = true; });
        trigger.AddComponent<LutWeapon>(l => { l.lutType = type; l.lutAmount = amount; });
        return crate;
    }

    SceneObject Zone(string name, string tag = LutPickup.ZoneTag)
    {
        var zone = SceneObject.Create(name, null, Spot);
        zone.Tag = tag;
        zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
        return zone;
    }

    /// <summary>
    /// The body jumps instead of walking; the frames that follow let physics report the contact.
    /// </summary>
    void WalkIn()
    {
        body.Transform.Position = Spot;
        run.Frames(3);
    }

    void WalkOut()
    {
        body.Transform.Position = Away;
        run.Frames(3);
    }

    /// <summary>
    /// The medkit row goes from 50 to 90, a gain of 40, although the crate carries the default
    /// amount of 25. Armour does use the amount: 20 + 25 = 45.
    /// </summary>
    [Theory]
    // type, health before, armour before, taken, health after, armour after
    [InlineData(LutWeapon.Medkit, 50f, 0f, true, 90f, 0f)]
    [InlineData(LutWeapon.Medkit, 100f, 0f, false, 100f, 0f)]   // full health: the medkit stays in the level
    [InlineData(LutWeapon.Armour, 100f, 20f, true, 100f, 45f)]
    [InlineData(LutWeapon.LevelKey, 100f, 0f, true, 100f, 0f)]
    [InlineData(7, 50f, 0f, false, 50f, 0f)]                     // an unknown type: nothing happens
    public void Pickups_are_taken_only_when_they_do_something(int type, float hp, float armor, bool taken, float hpAfter, float armorAfter)
    {
        health.maxHp = 100f;
        health.hp = hp;
        health.armor = armor;
        var crate = Pickup(type);
        run.Frame();
        WalkIn();
        // A crate counts as taken whether it was destroyed or only switched off.
        Assert.Equal(!taken, !crate.IsDestroyed && crate.ActiveInHierarchy);
        Assert.Equal(hpAfter, health.hp, 3);
        Assert.Equal(armorAfter, health.armor, 3);
    }

    [Theory]
    [InlineData(30f, 30, 30)]
    [InlineData(0f, 10, 50)] // no amount set: 10 to 50 bullets
    public void Ammunition_grows_the_pool_once_by_its_amount(float amount, int least, int most)
    {
        var gun = SceneObject.Create("Gun", body.Transform, Vector3.Zero);
        gun.AddComponent<GunSemi>();
        GunShootingBase.totalAmmo = 100;
        Pickup(LutWeapon.Ammunition, amount);
        run.Frame();
        WalkIn();
        // With an amount of 30 both bounds are 30, so the gain must be exact; with 0 it may fall
        // anywhere from 10 to 50.
        Assert.InRange(GunShootingBase.totalAmmo - 100, least, most);
        Assert.Equal(GunShootingBase.totalAmmo - 100, GunShootingBase.sharedRandomAmmo);
        // The field is static, so it is cleared to keep this gain out of later tests.
        GunShootingBase.sharedRandomAmmo = 0;
    }

    [Fact]
    public void Ammunition_and_the_level_key_are_announced_on_the_players_hud()
    {
        var hud = HudCanvas.Build(body.Transform);
        hud.GameObject.SetActive(true); // what the match host does for the local player
        var gun = SceneObject.Create("Gun", body.Transform, Vector3.Zero).AddComponent<GunSemi>();
        run.Frame();
        HUDProcessing.keyPickedUp = false;
        GunShootingBase.totalAmmo = 100;
        Pickup(LutWeapon.Ammunition, 25f);
        run.Frame();
        WalkIn();
        var notice = SceneObject.Find("AmmoPickupText");
        Assert.Equal("+25 Ammo", notice?.GetComponent<Text>()?.Value);
        Assert.Same(hud.GetComponent<Canvas>(), notice!.GetComponent<RectTransform>()!.Canvas);
        // It goes after a second of real time, also with the game's clock held (the results of a level
        // the pickup ended are up).
        Time.timeScale = 0.00001f;
        run.RealSeconds(1.1);
        // Restored before the assertion, so a failure does not leave the clock held for other
        // tests.
        Time.timeScale = 1f;
        Assert.True(notice.IsDestroyed);

        gun.PlayShootSound();
        run.Frame();
        // 100 in the pool plus 25 picked up, less the one round that PlayShootSound spends, gives
        // 124.
        Assert.Equal((gun.currentAmmo, 124), (hud.i_currentAmmo, hud.i_totalAmmo));

        // The body still stands at Spot, so it leaves before the key is placed there and then
        // enters it afresh.
        WalkOut();
        Pickup(LutWeapon.LevelKey);
        run.Frame();
        WalkIn();
        Assert.True(HUDProcessing.keyPickedUp);
        HUDProcessing.keyPickedUp = false;
    }

    [Fact]
    public void Zone_triggers_are_ignored_for_five_seconds_after_the_body_appears_entering_and_leaving()
    {
        Zone("deadzone_north");
        run.Frame();
        WalkIn();
        Assert.False(health.inDeadzone);
        // The entry above fell within the five seconds and was ignored, so the body must leave and
        // enter again before the zone counts.
        run.GameSeconds(5);
        WalkOut();
        WalkIn();
        Assert.True(health.inDeadzone);
        WalkOut();
        Assert.False(health.inDeadzone);
    }

    [Fact]
    public void A_zone_entered_during_the_grace_and_left_after_it_still_reports_the_exit()
    {
        // The five seconds pass before the zone exists, so both the entry and the exit are
        // reported.
        run.GameSeconds(5);
        Zone("deadzone_south");
        run.Frame();
        WalkIn();
        Assert.True(health.inDeadzone);
        WalkOut();
        Assert.False(health.inDeadzone);
    }

    [Fact]
    public void A_barrier_warns_while_touched_and_half_a_second_without_contact_frees_the_player()
    {
        var barrier = Zone("barrier_sector2", tag: Tags.Untagged);
        run.Frame();
        WalkIn();
        Assert.True(warning.ActiveSelf);
        // Twice the watcher's half second, so the warning would be gone by now if contact did not
        // keep renewing it.
        run.GameSeconds(1);
        Assert.True(warning.ActiveSelf); // still touching: every contact report resets the watcher

        // The barrier vanishes without an exit being reported in time: the watcher lets go.
        barrier.GetComponent<BoxCollider>()!.IsTrigger = true;
        // The body stays where it is; the new tag is what stops the contacts from counting as a
        // barrier.
        barrier.Tag = LutPickup.PickupTag;
        run.GameSeconds(0.45);
        Assert.True(warning.ActiveSelf);
        // 0.45 s without contact is still under the half second, and 0.45 + 0.2 = 0.65 s is past
        // it.
        run.GameSeconds(0.2);
        Assert.False(warning.ActiveSelf);
        Assert.Equal(0, sensor.inTriggerCounter);
    }
}
