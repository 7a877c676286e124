/*
 * Checks the side effects of explosions and the night-time weapon light in a fresh headless world.
 * The blast tests turn gravity off, so the velocities they read come from the explosion and not
 * from falling. Objects are built first, then the component under test is added, and a few frames
 * are run before the results are read.
 */
using System.Numerics;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Weapons;

public sealed class ExplosionEffectTests : GameTest
{
    readonly HeadlessRunner run = TestWorld.Fresh();

    [Fact]
    public void A_physics_explosion_throws_bodies_tells_them_the_damage_and_never_repeats_its_last_bang()
    {
        Physics.Gravity = Vector3.Zero;
        var crate = SceneObject.Create("Crate", null, new Vector3(2, 0, 0));
        var body = crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>();
        var damage = crate.AddComponent<DamageLog>();
        run.Frame();
        AudioClip[] bangs = [SoundSynth.Explosion(0), SoundSynth.Explosion(1), SoundSynth.Explosion(2)];

        var played = new List<AudioClip>();
        for (var i = 0; i < 6; i++)
        {
            // The blasts share one array, and slot 0 is read after each of them. For neighbouring
            // entries to differ, a blast has to move the clip it plays into slot 0 of this same
            // array and choose the next one from the other slots.
            new SceneObject("Blast").AddComponent<explosionForce>(e => e.explodeSounds = bangs);
            run.Frame();
            played.Add(bangs[0]);
        }

        Assert.True(body.Velocity.X > 0f);
        // Six blasts give six entries of 150, so a blast reports its damage to the crate just
        // once.
        Assert.Equal(6, damage.Amounts.Count);
        Assert.All(damage.Amounts, a => Assert.Equal(150f, a));
        for (var i = 1; i < played.Count; i++) Assert.NotSame(played[i - 1], played[i]);
    }

    [Fact]
    public void A_cluster_bomb_gives_its_grenades_delays_within_a_second_and_scatters_them()
    {
        Physics.Gravity = Vector3.Zero;
        var bomb = new SceneObject("Cluster");
        var grenades = Enumerable.Range(0, 5).Select(i =>
        {
            // The grenades sit at x from -2 to 2 and half a unit forward, so none lies exactly on
            // the bomb and each has a direction to be pushed in.
            var g = SceneObject.Create("Bomblet" + i, bomb.Transform, new Vector3(i - 2f, 0, 0.5f));
            var body = g.AddComponent<Rigidbody>();
            g.AddComponent<SphereCollider>(s => s.Radius = 0.05f);
            g.AddComponent<GrenadeExplosion>(e => { e.contactExploder = true; e.ignitorDelay = 5f; });
            return body;
        }).ToArray();
        // Added after its children exist, so that it can find them. The delay of 5 set above lies
        // outside the accepted range and thus proves that the bomb replaced it.
        bomb.AddComponent<CasseteBomb>();
        run.Frames(3);

        Assert.All(bomb.GetComponentsInChildren<GrenadeExplosion>(), g => Assert.InRange(g.ignitorDelay, 0f, 1f));
        Assert.All(grenades, g => Assert.True(g.Velocity.LengthSquared() > 0.01f));
    }

    [Theory]
    [InlineData(true, 0f, true)]
    [InlineData(true, 1f, false)]   // a light that bounces is a scene light, not the weapon's
    [InlineData(false, 0f, false)]
    public void The_weapon_light_shines_only_in_night_levels(bool night, float bounce, bool on)
    {
        // This flag is static and shared by all lights, so it is set before the component starts
        // and put back to false at the end for the tests that follow.
        LighterEnable.isEnabled = night;
        var obj = new SceneObject("Torch");
        var light = obj.AddComponent<Light>(l => l.BounceIntensity = bounce);
        obj.AddComponent<LighterEnable>();
        run.Frame();
        Assert.Equal(on, light.Enabled);
        if (on) Assert.Equal((100f, 0.8f), (light.Range, light.Intensity));
        LighterEnable.isEnabled = false;
    }

    /// <summary>
    /// Being private to this class, the type can be reached by the explosion only through the
    /// method name, so renaming Damage would leave the list empty.
    /// </summary>
    sealed class DamageLog : Component
    {
        public readonly List<float> Amounts = new();
        public void Damage(float amount) => Amounts.Add(amount);
    }
}
