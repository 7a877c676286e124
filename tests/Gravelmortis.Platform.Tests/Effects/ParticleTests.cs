/*
 * Runs particle systems frame by frame without a display and checks how many particles live, where
 * they are and what they hit. Most tests build a one-shot emitter with Burst, step the runner by
 * game time and compare the count with what rates and lifetimes predict. Collision tests add a
 * Floor and a component that counts the messages it gets.
 */
using System.Numerics;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Platform.Tests.Effects;

public sealed class ParticleTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts with a fresh runner before it
    /// creates objects.
    /// </summary>
    readonly HeadlessRunner run = HeadlessRunner.Fresh();

    /// <summary>
    /// One unit high and centred at y -0.5, so the top face lies at y 0.
    /// </summary>
    static SceneObject Floor(int layer = 0)
    {
        var floor = new SceneObject("Floor") { Layer = layer };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Transform.LocalScale = new Vector3(20, 1, 20);
        floor.AddComponent<BoxCollider>();
        return floor;
    }

    static ParticleSystem Burst(int count, float lifetime, Action<ParticleSystem>? configure = null)
    {
        var obj = new SceneObject("Effect");
        return obj.AddComponent<ParticleSystem>(p =>
        {
            p.Loop = false;
            p.Duration = 0.1f;
            p.RateOverTime = 0f;
            p.StartLifetime = lifetime;
            p.Bursts.Add(new ParticleBurst(0f, count));
            // Runs last, so a test can override any of the defaults above or add more bursts.
            configure?.Invoke(p);
        });
    }

    [Fact]
    public void Particles_live_their_lifetime_and_a_one_shot_effect_removes_itself()
    {
        // All 20 share a lifetime of 1 s: still there after about 0.85 s, gone after about 1.05 s.
        // TotalDuration is the 0.1 s of emission plus that lifetime, 1.1 s. The two extra frames
        // give the stop action time to destroy the object.
        var ps = Burst(20, 1f, p => p.StopAction = ParticleStopAction.Destroy);
        run.Frame();
        Assert.Equal(20, ps.ParticleCount);
        run.GameSeconds(0.85);
        Assert.Equal(20, ps.ParticleCount);
        run.GameSeconds(0.2);
        Assert.Equal(0, ps.ParticleCount);
        run.Frames(2);
        Assert.True(ps.GameObject.IsDestroyed);
        Assert.Equal(1.1f, ps.TotalDuration, 3);
    }

    [Fact]
    public void Bursts_added_out_of_order_each_come_at_their_time()
    {
        // The 0.6 s burst is added before the 0.3 s one. In time order the totals are 3, then 3 +
        // 5 = 8 by 0.4 s, then 18 by 0.7 s. The 5 s lifetime keeps expired particles out of the
        // count, and a second loop would show as more than 18.
        var ps = Burst(3, 5f, p =>
        {
            p.Duration = 1f;
            p.Bursts.Add(new ParticleBurst(0.6f, 10));
            p.Bursts.Add(new ParticleBurst(0.3f, 5));
        });
        run.Frame();
        Assert.Equal(3, ps.ParticleCount);
        run.GameSeconds(0.4);
        Assert.Equal(8, ps.ParticleCount);
        run.GameSeconds(0.3);
        Assert.Equal(18, ps.ParticleCount);
        run.GameSeconds(0.5);
        Assert.Equal(18, ps.ParticleCount);
    }

    [Fact]
    public void Lifetimes_drawn_from_a_range_stay_in_it()
    {
        var ps = Burst(200, 0f, p => p.StartLifetime = new MinMax(0.5f, 1.5f));
        run.Frame();
        Assert.All(ps.Particles, p => Assert.InRange(p.Lifetime, 0.5f, 1.5f));
        run.GameSeconds(0.4);
        Assert.Equal(200, ps.ParticleCount);
        run.GameSeconds(0.6);
        // About 1 s is the middle of the range, so around 100 of the 200 should remain; the wide
        // limits allow for chance. By 1.6 s even the longest lifetime has ended.
        Assert.InRange(ps.ParticleCount, 40, 160);
        run.GameSeconds(0.6);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void The_emission_switch_stops_new_particles_and_lets_the_live_ones_finish()
    {
        var obj = new SceneObject("Flame");
        var ps = obj.AddComponent<ParticleSystem>(p => { p.RateOverTime = 60f; p.StartLifetime = 0.5f; });
        run.GameSeconds(1);
        // 60 a second living 0.5 s each settle at about 30.
        Assert.InRange(ps.ParticleCount, 25, 35);
        ps.EmissionEnabled = false;
        run.GameSeconds(0.6);
        Assert.Equal(0, ps.ParticleCount);
        // Switching emission off does not stop the system, so it can emit again without a call to
        // Play: 0.25 s at 60 a second gives about 15.
        Assert.True(ps.IsPlaying);
        ps.EmissionEnabled = true;
        run.GameSeconds(0.25);
        Assert.True(ps.ParticleCount > 10);
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_go_with_it()
    {
        var world = Burst(5, 5f, p => { p.SimulationSpace = ParticleSpace.World; p.StartSpeed = 0f; });
        var local = Burst(5, 5f, p => { p.SimulationSpace = ParticleSpace.Local; p.StartSpeed = 0f; });
        // The particles must be emitted while both emitters are still at the origin; only then
        // does the move tell the two spaces apart.
        run.Frame();
        world.Transform.Position = new Vector3(10, 0, 0);
        local.Transform.Position = new Vector3(10, 0, 0);
        run.Frame();
        Assert.All(world.Particles, p => Assert.Equal(0f, world.WorldPosition(p).X, 3));
        Assert.All(local.Particles, p => Assert.Equal(10f, local.WorldPosition(p).X, 3));
    }

    [Fact]
    public void Gravity_pulls_particles_down()
    {
        var ps = Burst(1, 5f, p => { p.StartSpeed = 0f; p.GravityModifier = 1f; p.SimulationSpace = ParticleSpace.World; });
        run.GameSeconds(1);
        // A fall from rest covers about 4.9 m in 1 s; the range leaves room for the error of
        // stepping by frames.
        Assert.InRange(ps.WorldPosition(ps.Particles[0]).Y, -5.5f, -4.4f);
    }

    sealed class CountsFlames : Component
    {
        public int Hits;
        public SceneObject? From;
        /// <summary>
        /// Nothing here calls this and it overrides nothing: the platform finds it by name, so
        /// renaming it would leave Hits at 0.
        /// </summary>
        void OnParticleCollision(SceneObject other) { Hits++; From = other; }
    }

    [Fact]
    public void A_particle_that_hits_a_collider_tells_both_objects_and_dies()
    {
        var floorObject = Floor();
        var burning = floorObject.AddComponent<CountsFlames>();
        var ps = Burst(10, 5f, p =>
        {
            p.CollisionEnabled = true;
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSpace.World;
        });
        ps.Transform.Position = new Vector3(0, 1, 0);
        var emitter = ps.GameObject.AddComponent<CountsFlames>();

        // A fall of 1 m takes about 0.45 s, so all ten land in time. Each hit is told once to the
        // floor, naming the emitter, and once to the emitter, naming the floor.
        run.GameSeconds(1);

        Assert.Equal(10, burning.Hits);
        Assert.Same(ps.GameObject, burning.From);
        Assert.Equal(10, emitter.Hits);
        Assert.Same(floorObject, emitter.From);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Collisions_ignore_layers_outside_the_mask()
    {
        var floorObject = Floor(layer: 4);
        var burning = floorObject.AddComponent<CountsFlames>();
        var ps = Burst(10, 3f, p =>
        {
            p.CollisionEnabled = true;
            // Every layer bit except 4, the floor's own. The 3 s lifetime outlasts the run, so a
            // full count of ten shows that none died on the floor.
            p.CollidesWith = ~(1 << 4);
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
        });
        ps.Transform.Position = new Vector3(0, 1, 0);
        run.GameSeconds(1);
        Assert.Equal(0, burning.Hits);
        Assert.Equal(10, ps.ParticleCount);
    }
}
