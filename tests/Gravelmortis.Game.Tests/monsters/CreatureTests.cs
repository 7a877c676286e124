/*
 * Tests the creature monsters: damage by body part, health scaling, announced hits and deaths,
 * attack range, and the look of each template. Creature instantiates a template by name and runs
 * one frame, and Hit feeds a shot straight into BulletImpact, so no weapon or ray is involved.
 * Network messages are played by calling the RPC_ methods directly on the creature. Monster health
 * settings, player level and the count of monsters on the scene are static, so tests set the
 * values they depend on.
 */
using System.Numerics;
using Gravelmortis.Game.Content.Monsters;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Monsters;

public sealed class CreatureTests : GameTest
{
    readonly ZombieFixture world = new();

    /// <summary>
    /// The frame after instantiation lets the creature start up, so a test may then overwrite
    /// health or read maxHealth without startup undoing it.
    /// </summary>
    CreatureManager Creature(string template = "Devourer_mob", Vector3? at = null)
    {
        var creature = Templates.Instantiate(template, at ?? Vector3.Zero, Quaternion.Identity).GetComponent<CreatureManager>()!;
        world.Run.Frame();
        return creature;
    }

    /// <summary>
    /// Shoots at the centre of the named part from two units along Z. The part must exist in the
    /// creature's hierarchy, since the lookup result is used without a null check.
    /// </summary>
    static bool Hit(CreatureManager creature, string part, WeaponCalibre calibre, int caller = 1)
    {
        var target = creature.Transform.FindDeep(part)!.GameObject;
        var at = target.Transform.Position;
        return creature.BulletImpact(caller, at + new Vector3(0f, 0f, 2f), at, target, calibre, MathX.Back, 1f, 1f);
    }

    [Theory]
    [InlineData(WeaponCalibre.c_556, 1.69f)]
    [InlineData(WeaponCalibre.c_38_pistol, 5.06f)]
    [InlineData(WeaponCalibre.c_44_revolver, 13.5f)]
    [InlineData(WeaponCalibre.c_44_mgun, 16.88f)]
    [InlineData(WeaponCalibre.c_shotgun, 20.25f)]
    public void Torso_and_head_take_the_whole_damage_and_limbs_three_tenths(WeaponCalibre calibre, float damage)
    {
        foreach (var (part, factor) in new[] { ("Chest", 1f), ("Hips", 1f), ("Head", 1f), ("LeftThigh", 0.3f) })
        {
            // A new creature for each part keeps the damage from adding up, and health is set to
            // 100 so the template's own value does not matter. A shotgun hit on the thigh leaves
            // 100 - 0.3 * 20.25 = 93.925.
            var creature = Creature();
            creature.health = 100f;
            Hit(creature, part, calibre);
            Assert.Equal(100f - factor * damage, creature.health, 3);
            SceneObject.Destroy(creature.GameObject);
        }
    }

    [Fact]
    public void Health_comes_from_the_configured_monster_health_scaled_by_level_and_template()
    {
        PlayerClass.MonserHP = 180f;
        PlayerClass.MonsterHPScaleGain = 10f;
        PlayerConfigStorage.currentPlayerLevel = 5;
        var troll = Creature("Troll_mob");
        // The troll's factor 3 times 180 times 1.5 is 810; the 1.5 fits a gain of 10 percent for
        // each of five levels.
        Assert.Equal(3f * 180f * 1.5f, troll.maxHealth, 2);
        Assert.Equal(troll.maxHealth, troll.health);
        // The level is static and outlives the test, so it goes back to 0 for the creatures made
        // later.
        PlayerConfigStorage.currentPlayerLevel = 0;
    }

    [Fact]
    public void A_copy_takes_the_health_the_hitting_client_announces_and_dies_with_it()
    {
        var copy = Creature();
        copy.health = 100f;
        // The message carries the health that remains, not the damage: 40 sets health to 40 even
        // for a calibre that would take 20.25.
        copy.RPC_CreatureBulletImpact(MathX.Back, 40f, 3, (int)WeaponCalibre.c_shotgun);
        Assert.Equal(40f, copy.health);
        Assert.Equal(3, copy.lastCallerID);
        copy.RPC_CreatureBulletImpact(MathX.Back, 70f, 3, (int)WeaponCalibre.c_shotgun);
        Assert.Equal(40f, copy.health);   // health only falls
        // Zero remaining health is the death notice, and the caller who sends it is recorded as
        // the last one.
        copy.RPC_CreatureBulletImpact(MathX.Back, 0f, 4, (int)WeaponCalibre.c_shotgun);
        Assert.True(copy.isDead);
        Assert.Equal(4, copy.lastCallerID);
    }

    [Fact]
    public void A_creature_never_sprints_and_strikes_from_two_units()
    {
        var creature = Creature();
        var animator = creature.animator!;
        creature.SetDistance(40f);
        Assert.False(animator.GetBool("Sprint"));
        // Starting and stopping use different distances. At 2.1 the creature does not begin to
        // strike, yet once started at 1.9 it goes on at 2.1 and stops by 2.3, so the order of
        // these calls matters.
        creature.SetDistance(2.1f);
        Assert.False(animator.GetBool("Attack"));
        creature.SetDistance(1.9f);
        Assert.True(animator.GetBool("Attack"));
        creature.SetDistance(2.1f);
        Assert.True(animator.GetBool("Attack"));
        creature.SetDistance(2.3f);
        Assert.False(animator.GetBool("Attack"));
    }

    [Fact]
    public void A_grenade_kills_a_creature_whatever_its_energy()
    {
        var creature = Creature("Troll_mob");
        // Confirms the premise that this creature has more than 100 health, so that the death
        // below means something.
        Assert.True(creature.health > 100f);
        creature.GrenadeExplosion(1, creature.Transform.Position + new Vector3(3f, 0f, 0f), 10f);
        Assert.True(creature.isDead);
    }

    [Fact]
    public void A_death_announced_twice_is_applied_once_and_the_body_sinks_away()
    {
        var creature = Creature();
        // Set by hand so each applied death shows: one leaves 4, a second would leave 3.
        ZSpawner.zombiesTotalOnScene = 5;
        creature.SetDead(2);
        // The same death arrives first through the local call and then as the network message.
        creature.RPC_SetCreatureDead(2);
        Assert.Equal(4, ZSpawner.zombiesTotalOnScene);
        Assert.True(creature.animator!.GetBool("IsDead"));
        // The body must still be there just before eight seconds, and gone within the wait that
        // follows.
        world.Run.GameSeconds(7.9);
        Assert.False(creature.IsDestroyed);
        Assert.True(world.Run.Until(() => creature.IsDestroyed, 60 * 10));
    }

    [Fact]
    public void Every_creature_and_the_boss_build_walk_and_die_without_errors_each_its_own_look()
    {
        using var log = Log.Capture();
        var soldier = ZombieFixture.Soldier(new Vector3(0f, 0f, 20f));
        var looks = new HashSet<string>();
        var x = -40f;
        foreach (var look in CreatureTemplates.Creatures.Append(CreatureTemplates.Boss))
        {
            // x grows before it is used, so the creatures stand in a row from -32, eight units
            // apart and clear of each other.
            var creature = Creature(look.TemplateName, new Vector3(x += 8f, 0f, 0f));
            var renderers = creature.GetComponentsInChildren<MeshRenderer>();
            // A look is the number of renderers plus the first three colours. The set drops
            // duplicates, so a count of 10 at the end means that no two looks coincide.
            looks.Add(renderers.Length + ":" + string.Join(",", renderers.Take(3).Select(r => r.Material.Color)));
        }
        world.Run.GameSeconds(3);
        foreach (var creature in SceneObject.FindObjectsOfType<CreatureManager>())
        {
            Assert.True(creature.animator!.GetFloat("Speed") > 0.5f, creature.Name + " goes for the soldier");
            creature.SetDead(1);
        }
        // Gives the deaths time to play out while the log is still captured, so errors raised
        // there count as well.
        world.Run.GameSeconds(2);
        Assert.Equal(10, looks.Count);
        Assert.Empty(log.ErrorTexts);
    }
}
