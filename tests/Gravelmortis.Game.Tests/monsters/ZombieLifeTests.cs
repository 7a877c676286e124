/*
 * Follows a zombie through fake death, burning, real death and the removal of its corpse, with its
 * shadow and ammunition drop along the way. Random outcomes are repeated over many hits or zombies
 * and checked against ranges, while delays are checked by advancing game time to just before and
 * just after the expected moment. Corpse removal depends on the session's offline mode, and the
 * spawner's count and the drop chance are static, so the tests set these themselves.
 */
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Xunit;
using static Gravelmortis.Game.Tests.Monsters.ZombieFixture;

namespace Gravelmortis.Game.Tests.Monsters;

public sealed class ZombieLifeTests : GameTest
{
    readonly ZombieFixture world = new();

    /// <summary>
    /// One in twenty means about 20 hits per kill, and two late deaths in ten means about 8 of the
    /// 40. The ranges leave room for chance around both.
    /// </summary>
    [Fact]
    public void A_plain_head_hit_kills_one_time_in_twenty_mostly_at_once_and_otherwise_a_second_and_a_half_later()
    {
        int hits = 0, kills = 0, late = 0;
        for (var z = 0; z < 40; z++)
        {
            var zombie = world.Zombie(new Vector3(z * 3f, 0f, 0f));
            while (!zombie.isDead)
            {
                hits++;
                Hit(zombie, BodyPart.head, WeaponCalibre.c_556);
                if (zombie.isDead) break;
                // A hit has three outcomes: death at once, a death scheduled through Invoke, or
                // neither, in which case the loop fires again.
                if (!zombie.IsInvoking(nameof(ZombieManager.SetDeadInvoked))) continue;
                late++;
                world.Run.GameSeconds(1.4);
                Assert.False(zombie.isDead);
                // 1.4 + 0.15 = 1.55 seconds, so the two checks bracket the delay of one and a
                // half.
                world.Run.GameSeconds(0.15);
                Assert.True(zombie.isDead);
            }
            kills++;
            Assert.False(zombie.head_Skin!.GameObject.ActiveSelf);
            Assert.True(zombie.bodySkins[ZombieManager.SkinIndex.NeckStump]!.GameObject.ActiveSelf);
            SceneObject.Destroy(zombie.GameObject);
        }
        var hitsPerKill = (float)hits / kills;
        Assert.InRange(hitsPerKill, 14f, 28f);
        Assert.InRange(late, 3, 16);   // 2 in 10 of the kills
    }

    [Fact]
    public void A_fatal_head_hit_always_kills()
    {
        var zombie = world.Zombie();
        Hit(zombie, BodyPart.head, WeaponCalibre.redeemer);
        // Covers both kinds of death, at once or after one and a half seconds.
        world.Run.GameSeconds(1.6);
        Assert.True(zombie.isDead);
    }

    [Fact]
    public void A_fake_dead_zombie_wakes_10_to_15_seconds_after_falling_and_never_fakes_again()
    {
        var zombie = world.Zombie(canFakeDeath: true);
        // Faking is a matter of chance, so the hand is hit up to 200 times until it happens.
        for (var i = 0; i < 200 && !zombie.isFakeDead; i++) Hit(zombie, BodyPart.leftPalm, WeaponCalibre.c_556);
        Assert.True(zombie.isFakeDead);
        // The same value the fixture uses to switch the fake death off, which is why it cannot
        // happen twice.
        Assert.Equal(-1, zombie.fakeChance);
        Assert.False(Hit(zombie, BodyPart.upTorso, WeaponCalibre.c_50_extreme), "hits are ignored while it lies");
        var fell = Time.time;
        // Gives up after 20 seconds at 60 frames a second, well past the longest sleep.
        Assert.True(world.Run.Until(() => !zombie.isFakeDead, 60 * 20));
        Assert.InRange(Time.time - fell, 10f, 15.05f);
        // Hits that would very likely have caused another fake death if it were still possible.
        for (var i = 0; i < 100; i++) Hit(zombie, BodyPart.leftPalm, WeaponCalibre.c_556);
        Assert.False(zombie.isFakeDead);
        Assert.False(zombie.isDead);
    }

    [Fact]
    public void Burning_zombies_burst_or_lose_their_head_after_5_to_7_seconds_or_die_when_the_fire_animation_ends()
    {
        var outcomes = new HashSet<string>();
        // Twelve zombies must show all three endings between them, each of which is decided by
        // chance.
        for (var z = 0; z < 12; z++)
        {
            var zombie = world.Zombie(new Vector3(z * 4f, 0f, 0f));
            while (zombie.notOnFire) zombie.MSG_AttackedByFire();
            Assert.True(zombie.flame!.GameObject.ActiveSelf);
            var lit = Time.time;
            Assert.True(world.Run.Until(() => zombie.isDead, 60 * 15));
            var burnt = Time.time - lit;
            var animationEnded = !zombie.animator!.Enabled;
            world.Run.GameSeconds(0.1);   // a bursting body comes apart in the steps after its death
            var headGone = zombie.optCanceled && !zombie.head_Skin!.GameObject.ActiveSelf;
            var burst = zombie.LeftDownLeg_Phys!.GameObject.ActiveSelf;
            Assert.Equal(WeaponCalibre.fire, zombie.lastWeaponCal);
            // A body that burst is recorded as burst even if its head is gone too. The upper limit
            // of 7.1 allows for the frame in which the death is noticed.
            if (burst || headGone)
            {
                Assert.InRange(burnt, 5f, 7.1f);
                outcomes.Add(burst ? "burst" : "head");
            }
            else
            {
                Assert.True(animationEnded, "a zombie that neither burst nor lost its head burns out with its animation");
                Assert.True(burnt > 7f);
                outcomes.Add("burnt out");
            }
            SceneObject.Destroy(zombie.GameObject);
        }
        // A set has no fixed order, so the outcomes are sorted and the expected list is
        // alphabetical.
        Assert.Equal(["burnt out", "burst", "head"], outcomes.Order());
    }

    [Fact]
    public void A_burning_zombie_does_not_attack()
    {
        var zombie = world.Zombie();
        while (zombie.notOnFire) zombie.MSG_AttackedByFire();
        // One unit is below the 1.7 at which a zombie starts to attack, so only the fire holds it
        // back.
        zombie.SetDistance(1f, null);
        Assert.False(zombie.animator!.GetBool("Attack"));
    }

    [Fact]
    public void Real_time_shadows_leave_the_blob_shadow_off_and_without_them_it_is_laid_by_the_sun()
    {
        PrefsStore.SetInt("RTShadows", 1);
        var zombie = world.Zombie();
        // The light falls down and towards +X, so a blob laid by it would shift to +X.
        zombie.sunDirection = new Vector3(0.3f, -1f, 0f);
        world.Run.GameSeconds(1);
        Assert.False(zombie.fs_shadow!.Enabled);
        Assert.Equal(Vector3.Zero, zombie.fs_shadow.Offset);

        PrefsStore.SetInt("RTShadows", 0);
        // The setting is changed before this second zombie is made, so it starts without real-time
        // shadows.
        var other = world.Zombie(new Vector3(5f, 0f, 0f));
        other.sunDirection = new Vector3(0.3f, -1f, 0f);
        world.Run.GameSeconds(1);
        Assert.True(other.fs_shadow!.Enabled);
        Assert.True(other.fs_shadow.Offset.X > 0f && other.fs_shadow.Offset.Y == 0f, "laid away from the light");
    }

    [Fact]
    public void A_dead_zombie_falls_as_a_ragdoll_and_its_corpse_goes_once_nobody_sees_it()
    {
        NetSession.Current.OfflineMode = true;
        var zombie = world.Zombie();
        // The zombie was not made by a spawner, so it is counted by hand; removing the corpse must
        // bring the count back to 0.
        ZSpawner.zombiesTotalOnScene = 1;
        var hips = zombie.bodies[(int)BodyPart.hips];
        var standing = hips.Position.Y;
        zombie.SetDead(1);
        world.Run.Frames(2);
        Assert.False(hips.IsKinematic);
        Assert.False(zombie.animator!.Enabled);
        world.Run.GameSeconds(2);
        Assert.True(hips.Position.Y < standing - 0.2f, "the body falls");
        // The world has no camera, so the corpse is out of sight from the start and goes within
        // ten seconds.
        Assert.True(world.Run.Until(() => zombie.IsDestroyed, 60 * 10));
        Assert.Equal(0, ZSpawner.zombiesTotalOnScene);
    }

    [Fact]
    public void A_corpse_kept_in_sight_sinks_away_after_a_while_so_the_spawners_can_go_on()
    {
        NetSession.Current.OfflineMode = true;
        var zombie = world.Zombie();
        ZSpawner.zombiesTotalOnScene = 1;
        var hips = zombie.bodies[(int)BodyPart.hips];
        // A camera stands back and keeps the fallen body in the middle of its view (this test world has no
        // ground, so the body keeps falling and the camera follows it).
        var eye = new SceneObject("Eye") { Tag = Gravelmortis.Platform.Runtime.Tags.MainCamera };
        eye.AddComponent<Gravelmortis.Platform.Effects.Camera>();
        void Watch()
        {
            eye.Transform.Position = hips.Position + new Vector3(0, 3f, -8f);
            eye.Transform.LookAt(hips.Position);
        }
        Watch();
        zombie.SetDead(1);
        // Stops 5 seconds short of the longest time a watched corpse may stay, turned into frames
        // at 60 a second.
        var watchedFrames = (int)((RagdollControl_Lite.LongestWatchedSeconds - 5) * 60);
        for (var i = 0; i < watchedFrames; i++)
        {
            Watch();
            world.Run.Frames(1);
        }
        // Proves the camera really has the body in view; otherwise its survival until now would
        // mean nothing.
        Assert.True(MonsterVisibility.IsSeen(hips.Position));
        Assert.False(zombie.IsDestroyed);
        // The camera keeps following during the wait, so the corpse goes because its time is up
        // and not because it left the view.
        Assert.True(world.Run.Until(() => { Watch(); return zombie.IsDestroyed; }, 60 * 30));
        Assert.Equal(0, ZSpawner.zombiesTotalOnScene);
    }

    [Fact]
    public void Online_a_corpse_rests_13_seconds_then_sinks_one_unit_over_200_physics_steps()
    {
        var zombie = world.Zombie();
        var ragdoll = zombie.ragdollControl!;
        ragdoll.SwitchToRagdoll(true, true);   // without the clean-up of the offline game
        var root = zombie.Transform;
        var start = root.Position.Y;
        // Started by hand here, since the switch to the ragdoll above did not start a clean-up.
        ragdoll.StartRoutine(ragdoll.DestroyGarbage());
        world.Run.GameSeconds(12.9);
        Assert.Equal(start, root.Position.Y, 4);
        // One step sinks 1 / 200 = 0.005 units, so the first one already passes this threshold and
        // marks the start.
        Assert.True(world.Run.Until(() => root.Position.Y < start - 1e-4f, 60 * 2));
        var sinking = Time.time;
        Assert.True(world.Run.Until(() => zombie.IsDestroyed, 60 * 10));
        // 200 steps of 0.02 seconds take 4 seconds, give or take 0.1.
        Assert.InRange(Time.time - sinking, 200 * 0.02f - 0.1f, 200 * 0.02f + 0.1f);
    }

    /// <summary>
    /// 0.99 must give nothing, so the value acts as a threshold at 1 and not as odds.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]      // the guns say the player runs short: the fall drops a box
    [InlineData(0.99f, 0)]
    public void A_zombie_that_falls_drops_ammunition_only_when_the_guns_ask_for_it(float chance, int boxes)
    {
        Gravelmortis.Game.Content.Levels.SupplyTemplates.Register();
        var zombie = world.Zombie();
        GunShootingBase.lutPossibility = chance;

        try
        {
            Hit(zombie, BodyPart.upTorso, WeaponCalibre.c_50_extreme);
            // The drop is looked for only after the fall has had a few frames to begin.
            world.Run.Frames(3);
        }
        finally { GunShootingBase.lutPossibility = 0f; }

        Assert.True(zombie.isDead);
        Assert.Equal(boxes, SceneObject.FindObjectsOfType<LutWeapon>().Count(l => l.lutType == LutWeapon.Ammunition));
    }
}
