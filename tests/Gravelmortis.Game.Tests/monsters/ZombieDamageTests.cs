/*
 * Checks what bullets, grenades and the redeemer do to a zombie's health, limbs, skins and physics
 * bodies, and what gore and visibility counts follow. Tests usually set the health of one part to
 * a known number, strike through ZombieFixture.Hit, BulletImpact or an explosion method, and
 * compare the remainder with plain arithmetic. Some effects happen inside the call, while others
 * run as routines or timers, so the tests advance frames or seconds before they read those.
 */
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Xunit;
using static Gravelmortis.Game.Tests.Monsters.ZombieFixture;

namespace Gravelmortis.Game.Tests.Monsters;

public sealed class ZombieDamageTests : GameTest
{
    readonly ZombieFixture world = new();

    [Fact]
    public void Six_shotgun_hits_on_an_upper_torso_of_70_kill_on_the_sixth()
    {
        var zombie = world.Zombie();
        zombie.health_upBody = 70f;
        // 70 - 5 * 12 leaves 10, and the sixth hit takes it below zero. The return value tells
        // whether this hit killed.
        for (var i = 1; i <= 5; i++) Assert.False(Hit(zombie, BodyPart.upTorso, WeaponCalibre.c_shotgun), "hit " + i);
        Assert.Equal(10f, zombie.health_upBody, 3);
        Assert.True(Hit(zombie, BodyPart.upTorso, WeaponCalibre.c_shotgun));
        Assert.True(zombie.isDead);
    }

    [Theory]
    [InlineData(WeaponCalibre.c_556, 3f)]
    [InlineData(WeaponCalibre.c_38_rifle, 3f)]
    [InlineData(WeaponCalibre.c_44_revolver, 8f)]
    [InlineData(WeaponCalibre.c_44_mgun, 10f)]
    [InlineData(WeaponCalibre.c_shotgun, 12f)]
    [InlineData(WeaponCalibre.c_noll, 12f)]        // keeps the previous hit's damage
    [InlineData(WeaponCalibre.c_45_desert, 12f)]
    public void Torso_hits_take_the_calibres_damage_and_limb_hits_take_one(WeaponCalibre calibre, float damage)
    {
        var zombie = world.Zombie();
        zombie.health_hips = 100f;
        zombie.health_LeftUpLeg = 5f;
        // This hit sets the damage that the calibres without their own value then keep. With c_556
        // the hips end at 100 - 12 - 3 = 85, with c_noll at 100 - 12 - 12 = 76.
        Hit(zombie, BodyPart.hips, WeaponCalibre.c_shotgun);
        Hit(zombie, BodyPart.hips, calibre);
        Assert.Equal(100f - 12f - damage, zombie.health_hips, 3);
        // A limb goes from 5 to 4 whatever the calibre, even where the torso loses 12.
        Hit(zombie, BodyPart.leftUpLeg, calibre);
        Assert.Equal(4f, zombie.health_LeftUpLeg, 3);
    }

    [Fact]
    public void A_sniper_round_through_an_arm_tears_the_hand_off_and_bursts_the_torso_behind_it()
    {
        var zombie = world.Zombie();
        var arm = Part(zombie, BodyPart.rightArm);
        // From the right side, the round passes through the forearm into the chest.
        var at = arm.Transform.Position;
        var from = at + new Vector3(3f, 0f, 0f);
        zombie.BulletImpact(4, from, at, arm, WeaponCalibre.c_50_extreme, MathX.Right, 1f, 1f);
        // Read before any frame runs, because the hand is released inside BulletImpact; the death
        // behind it is only checked after three frames.
        Assert.True(zombie.RightPalm_Phys!.GameObject.ActiveSelf, "the hand comes off at once");
        Assert.False(zombie.RightArm_Skin!.GameObject.ActiveSelf);
        world.Run.Frames(3);
        Assert.True(zombie.isDead);
        Assert.Equal(4, zombie.lastAttackerID);
    }

    /// <summary>
    /// The stump shows once the health is at or below zero, which both rows reach on the second hit
    /// (0 and -0.5). The shin holds at -3 and -3.5 and tears off with the sixth hit, at -4 and
    /// -4.5.
    /// </summary>
    [Theory]
    [InlineData(2f, new[] { 1f, 0f, -1f, -2f, -3f })]
    [InlineData(1.5f, new[] { 0.5f, -0.5f, -1.5f, -2.5f, -3.5f })]
    public void A_shin_is_cut_to_a_stump_then_torn_off_and_the_zombie_crawls(float health, float[] healthAfterHits)
    {
        var zombie = world.Zombie();
        zombie.health_LeftDownLeg = health;
        for (var i = 0; i < healthAfterHits.Length; i++)
        {
            Hit(zombie, BodyPart.leftLeg, WeaponCalibre.c_556);
            Assert.Equal(healthAfterHits[i], zombie.health_LeftDownLeg, 3);
            // From the stump on the part skins show, the shin's own hidden.
            Assert.Equal(i >= 1, zombie.optCanceled && !zombie.LeftDownLeg_Skin!.GameObject.ActiveSelf);
            Assert.False(zombie.LeftDownLeg_Phys!.GameObject.ActiveSelf, "not torn off before the sixth hit");
        }
        Hit(zombie, BodyPart.leftLeg, WeaponCalibre.c_556);
        Assert.True(zombie.LeftDownLeg_Phys!.GameObject.ActiveSelf);
        Assert.False(zombie.LeftFoot_Skin!.GameObject.ActiveSelf);
        Assert.True(zombie.animator!.GetBool("crowing"));
        Assert.Equal(Layers.NoCollision, Part(zombie, BodyPart.leftLeg).Layer);
        Assert.False(zombie.isDead);
    }

    [Fact]
    public void A_grenade_of_150_empties_the_belly_and_kills_with_its_second_hit()
    {
        var zombie = world.Zombie();
        zombie.GrenadeExplosion(2, Part(zombie, BodyPart.lowTorso).Transform.Position + new Vector3(0f, -0.5f, 3f), 150f);
        // The belly stops at exactly 0, whereas bullet damage drives a shin's health below zero.
        Assert.Equal(0f, zombie.health_Body);
        Assert.True(zombie.isDead);
        Assert.True(zombie.bodySkins[ZombieManager.SkinIndex.OpenBelly]!.GameObject.ActiveSelf);
        Assert.False(zombie.bodySkins[ZombieManager.SkinIndex.IntactBelly]!.GameObject.ActiveSelf);
        Assert.True(zombie.liver[4].GameObject.ActiveSelf);
        // The belly's own delayed death comes 5 to 10 seconds later and changes nothing.
        world.Run.GameSeconds(11);
        // The 11 seconds outlast the longest delay, and the attacker must still be the one who
        // threw the grenade.
        Assert.Equal(2, zombie.lastAttackerID);
    }

    [Fact]
    public void A_weak_grenade_takes_half_its_energy_twice()
    {
        var zombie = world.Zombie();
        // Enough health to survive: 40 is split into two hits of 20, so 100 becomes 60.
        zombie.health_Body = 100f;
        zombie.GrenadeExplosion(2, Vector3.Zero, 40f);
        Assert.Equal(60f, zombie.health_Body, 3);
        Assert.False(zombie.isDead);
    }

    [Fact]
    public void A_second_explosion_on_the_same_zombie_does_nothing()
    {
        var zombie = world.Zombie();
        zombie.health_Body = 100f;
        zombie.GrenadeExplosion(2, Vector3.Zero, 40f);
        // With 150 this grenade alone could take all that is left, so an unchanged 60 shows that
        // it was ignored.
        zombie.GrenadeExplosion(3, Vector3.Zero, 150f);
        zombie.RedeemerExplosion(Vector3.Zero);
        Assert.Equal(60f, zombie.health_Body, 3);
        Assert.False(zombie.isDead);
        Assert.Equal(0, zombie.lastAttackerID);   // the redeemer still names the air support
    }

    /// <summary>
    /// From 30 to 300 units the checked values equal 900 / distance, as in 900 / 60 = 15. At 600
    /// the push stays at 3, where that rule would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 600f)]
    [InlineData(10f, 30f)]
    [InlineData(30f, 30f)]
    [InlineData(60f, 15f)]
    [InlineData(300f, 3f)]
    [InlineData(600f, 3f)]
    public void Blast_push_falls_off_with_distance(float distance, float strength) =>
        Assert.Equal(strength, ZombieManager.BlastStrength(distance), 3);

    /// <summary>
    /// Death comes inside the call, but the push waits for the blast to arrive: 600 units in 12
    /// seconds is 50 units a second. The checks at 11.8 and 12.2 seconds bracket that moment.
    /// </summary>
    [Fact]
    public void A_zombie_600_units_from_the_redeemer_dies_at_once_and_is_pushed_12_seconds_later()
    {
        var zombie = world.Zombie();
        var blast = Part(zombie, BodyPart.lowTorso).Transform.Position + new Vector3(0f, 0f, -600f);
        zombie.RedeemerExplosion(blast);
        Assert.True(zombie.isDead);
        var hips = zombie.bodies[(int)BodyPart.hips];
        world.Run.GameSeconds(11.8);
        // bodyAccels counts the pushes of each body by its InstanceId.
        Assert.Equal(0f, zombie.bodyAccels[hips.InstanceId]);
        world.Run.GameSeconds(0.4);
        Assert.Equal(1f, zombie.bodyAccels[hips.InstanceId]);
    }

    [Fact]
    public void A_body_takes_at_most_three_pushes_and_grenade_pushes_weaken_with_distance()
    {
        var zombie = world.Zombie();
        var head = zombie.bodies[(int)BodyPart.head];
        // The weakening depends on the calibre of the last hit, so it is set before
        // PushAttenuation is asked.
        zombie.lastWeaponCal = WeaponCalibre.grenade;
        Assert.Equal(0.4f, zombie.PushAttenuation(Vector3.Zero, new Vector3(5f, 0f, 0f)), 4);
        Assert.Equal(1f, zombie.PushAttenuation(Vector3.Zero, new Vector3(1f, 0f, 0f)), 4);
        // A kinematic body does not react to forces, so the head has to be released first.
        head.IsKinematic = false;
        for (var i = 0; i < 3; i++)
        {
            zombie.StartRoutine(zombie.AddForceToLimb3(MathX.Up, head.Position, head.Position, head.GameObject, 0f, false));
            // The push is a routine, so frames must pass before its effect can be read.
            world.Run.Frames(3);
        }
        var speedAfterThree = head.Velocity.Length();
        // Starting again from rest, any upward speed could only come from the fourth push, which
        // is ten times as strong as the others.
        head.Velocity = Vector3.Zero;
        zombie.StartRoutine(zombie.AddForceToLimb3(MathX.Up * 10f, head.Position, head.Position, head.GameObject, 0f, false));
        world.Run.Frames(3);
        Assert.True(speedAfterThree > 0f);
        // The count rises to 4 although the push has no effect, so it counts attempts.
        Assert.Equal(4f, zombie.bodyAccels[head.InstanceId]);
        Assert.True(head.Velocity.Y <= 0f, "the fourth push is ignored");
    }

    [Fact]
    public void Hits_on_a_dead_or_fake_dead_zombie_are_ignored()
    {
        var zombie = world.Zombie();
        zombie.isFakeDead = true;
        Assert.False(Hit(zombie, BodyPart.upTorso, WeaponCalibre.c_50_extreme));
        Assert.False(zombie.isDead);
        // Cleared first, so that the second half depends on the real death alone.
        zombie.isFakeDead = false;
        zombie.SetDead(3);
        var health = zombie.health_upBody;
        Assert.False(Hit(zombie, BodyPart.upTorso, WeaponCalibre.c_shotgun));
        Assert.Equal(health, zombie.health_upBody);
    }
}

/// <summary>
/// Covers the effects around a wound and the count of zombies in view.
/// </summary>
public sealed class ZombieGoreTests : GameTest
{
    readonly ZombieFixture world = new();

    /// <summary>
    /// Counts the particle systems that exist at that moment, so a burst is only counted while its
    /// object is still in the scene.
    /// </summary>
    static int Count(string name) => SceneObject.FindObjectsOfType<Platform.Effects.ParticleSystem>().Count(p => p.GameObject.Name == name);

    [Fact]
    public void Omni_bursts_come_at_most_once_a_second()
    {
        var zombie = world.Zombie();
        zombie.OmniSpurtLimited(Vector3.Zero, MathX.Forward);
        // The limit runs on real time. The refused burst at 0.5 must not restart it, since the one
        // at 1.1 seconds has to pass.
        world.Run.RealSeconds(0.5);
        zombie.OmniSpurtLimited(Vector3.Zero, MathX.Forward);
        world.Run.Frame();
        Assert.Equal(1, Count("BloodOmniBurst"));
        world.Run.RealSeconds(0.6);
        zombie.OmniSpurtLimited(Vector3.Zero, MathX.Forward);
        world.Run.Frame();
        Assert.Equal(2, Count("BloodOmniBurst"));
    }

    [Fact]
    public void A_severed_forearm_whose_hand_came_off_before_carries_that_hand_and_no_second_one()
    {
        var zombie = world.Zombie();
        // With 1 health left, the single point a limb hit takes is enough to sever. The hand must
        // go first, so that it is already loose when the forearm comes off.
        zombie.health_LeftArm = 1f;
        zombie.health_LeftShoulder = 1f;
        Hit(zombie, BodyPart.leftArm, WeaponCalibre.c_556);
        var hand = zombie.LeftPalm_Phys!;
        Assert.True(hand.GameObject.ActiveSelf);
        Hit(zombie, BodyPart.leftShoulder, WeaponCalibre.c_556);
        var forearm = zombie.LeftElbow_Phys!;
        Assert.True(forearm.GameObject.ActiveSelf);
        Assert.Null(forearm.Parent!.Parent);   // free of the body, under the zombie's root
        Assert.False(forearm.GetChild(1).GameObject.ActiveSelf, "its own hand is hidden");
        // The loose hand is jointed to the severed forearm, so the two fall together.
        Assert.Same(forearm.GetComponent<Rigidbody>(), hand.GetComponent<Joint>()!.ConnectedBody);
        Assert.Equal(Layers.NoCollision, Part(zombie, BodyPart.leftShoulder).Layer);
        world.Run.GameSeconds(1);
        Assert.True(forearm.Position.Y < 1.2f, "it falls");
    }

    [Fact]
    public void The_zombies_on_screen_are_counted_as_they_come_into_view_and_leave_it()
    {
        using var log = Log.Capture();
        var camera = SceneObject.Create("Camera", null, new Vector3(0f, 1.5f, -10f)).AddComponent<Platform.Effects.Camera>();
        var zombie = world.Zombie();
        world.Run.Frames(2);
        Assert.Equal(1, ZSpawner.zombiesTotalInViewport);
        Assert.True(log.Contains("Zombies visible: (++)1"));
        // The camera looked along +Z at the zombie; half a turn puts the zombie behind it, though
        // neither has moved.
        camera.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
        world.Run.Frames(2);
        Assert.Equal(0, ZSpawner.zombiesTotalInViewport);
        Assert.True(log.Contains("Zombies visible: (--)0"));
    }
}
