/*
 * Checks when a grenade goes off, whom it reaches and how much energy arrives. Grenade and Monster
 * build the two sides in a fresh world, and BlastLog records the blasts passed to a monster. Timed
 * grenades count down from their start, while contact grenades wait for a touch before their delay
 * begins. The tests look just before and just after the expected moment to pin the timing down.
 */
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.Game.Tests.Weapons;

public sealed class ExplosiveTests : GameTest
{
    readonly HeadlessRunner run;

    public ExplosiveTests()
    {
        run = TestWorld.Fresh();
    }

    /// <summary>
    /// Builds a grenade of radius 5 and energy 60 that affects the Default and Player layers. The
    /// configure callback runs last, so a test can override these values.
    /// </summary>
    static GrenadeExplosion Grenade(Vector3 at, Action<GrenadeExplosion>? configure = null)
    {
        var obj = SceneObject.Create("Grenade", null, at);
        obj.AddComponent<Rigidbody>();
        obj.AddComponent<SphereCollider>(s => s.Radius = 0.05f);
        return obj.AddComponent<GrenadeExplosion>(g =>
        {
            g.radius = 5f;
            g.energy = 60f;
            g.lm = Layers.GetMask("Default", "Player");
            configure?.Invoke(g);
        });
    }

    /// <summary>A monster standing at <paramref name="at"/> with <paramref name="parts"/> box colliders.</summary>
    static BlastLog Monster(Vector3 at, int parts)
    {
        // The log sits on the root and the colliders on child objects, so a blast has to find its
        // way from a part up to the creature. The boxes are 0.3 high and 0.4 apart, so they do not
        // overlap.
        var root = SceneObject.Create("Zombie", null, at);
        var log = root.AddComponent<BlastLog>();
        for (var i = 0; i < parts; i++)
            SceneObject.Create("part" + i, root.Transform, new Vector3(0, i * 0.4f, 0)).AddComponent<BoxCollider>(b => b.Size = new Vector3(0.3f, 0.3f, 0.3f));
        return log;
    }

    [Fact]
    public void A_timed_grenade_without_an_owner_still_blasts_what_is_in_range_once_per_collider()
    {
        // No owner is set in this test, so the grenade logs this error and reports -1 as the
        // caller.
        ExpectError("Grenade WRONG owner ID!");
        using var log = Log.Capture();
        var near = Monster(new Vector3(2, 0, 0), parts: 3);
        var far = Monster(new Vector3(9, 0, 0), parts: 1);
        Physics.Gravity = Vector3.Zero;
        Grenade(Vector3.Zero);
        // Nothing has happened at 2.9 s and the blast has come by 3.4 s, which brackets the
        // default delay.
        run.GameSeconds(2.9);
        Assert.Empty(near.Blasts);
        run.GameSeconds(0.5);

        // Three colliders bring three calls, each with the full energy of 60 at a distance of 2.
        // The other monster, at 9, is beyond the radius of 5.
        Assert.Equal(3, near.Blasts.Count);
        Assert.All(near.Blasts, b => Assert.Equal((-1, 60f), (b.Caller, b.Energy)));
        Assert.Empty(far.Blasts);
        Assert.Contains("Grenade WRONG owner ID!", log.ErrorTexts);
    }

    [Fact]
    public void A_soldier_in_range_takes_the_blast_from_the_thrower()
    {
        Physics.Gravity = Vector3.Zero;
        var soldier = SceneObject.Create("Soldier", null, new Vector3(0, 0, 3));
        soldier.AddComponent<ZPlayerInput>();
        var health = soldier.AddComponent<AttackHandler>();
        soldier.AddComponent<BoxCollider>();
        run.Frame();
        // Set after the first frame, so anything the components do on starting comes before these
        // values. With armor at zero, 100 - 60 / 2 leaves 70.
        health.maxHp = health.hp = 100f;
        health.armor = 0f;
        var grenade = Grenade(Vector3.Zero);
        grenade.setOwner(2);
        run.GameSeconds(3.2);
        Assert.Equal(70f, health.hp, 3); // half the energy
    }

    [Fact]
    public void A_contact_grenade_that_never_touches_anything_never_explodes()
    {
        Physics.Gravity = Vector3.Zero;
        var near = Monster(new Vector3(2, 0, 0), parts: 1);
        var grenade = Grenade(Vector3.Zero, g => { g.contactExploder = true; g.ignitorDelay = 0.5f; });
        // Ten seconds is twenty times the delay of 0.5 s, so the delay alone does not set off a
        // contact grenade.
        run.GameSeconds(10);
        Assert.False(grenade.runOnce);
        Assert.Empty(near.Blasts);
    }

    [Fact]
    public void A_contact_grenade_goes_off_its_delay_after_landing()
    {
        var floor = SceneObject.Create("Floor", null, new Vector3(0, -0.5f, 0));
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 1, 20));
        var near = Monster(new Vector3(2, 0, 0), parts: 1);
        var grenade = Grenade(new Vector3(0, 1, 0), g => { g.contactExploder = true; g.ignitorDelay = 0.5f; g.setOwner(1); });
        // Gravity stays on here, and the grenade falls from height 1 to the floor's top at height
        // 0. runOnce turns true at the touch and not at the blast, so the 0.5 s delay is timed
        // from here: no blast at 0.4 s, one at 0.7 s.
        Assert.True(run.Until(() => grenade.runOnce, 300));
        run.GameSeconds(0.4);
        Assert.Empty(near.Blasts);
        run.GameSeconds(0.3);
        Assert.Single(near.Blasts);
    }

    /// <summary>
    /// Stands in for a creature and only records what GrenadeExplosion receives. BulletImpact has
    /// to be overridden too, but no bullet is fired here, so it just returns false.
    /// </summary>
    sealed class BlastLog : BaseCreatureManager
    {
        public readonly List<(int Caller, float Energy)> Blasts = new();

        public override bool BulletImpact(int CallerID, Vector3 hitSource, Vector3 hitPoint, SceneObject hitTarget, WeaponCalibre weaponCal,
            Vector3 hitNormal, float bulletEnergy, float bulletEnergy2) => false;

        public override void GrenadeExplosion(int CallerID, Vector3 pos, float energy) => Blasts.Add((CallerID, energy));
    }
}
