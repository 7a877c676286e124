/*
 * Times a single particle update on effects that have already reached a steady population, which
 * Setup brings about by running the engine before it fetches the simulation.
 */
using BenchmarkDotNet.Attributes;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Bench;

/// <summary>One simulation step of 40 burning effects of about 100 live particles each, with gravity, in world space.</summary>
[MemoryDiagnoser]
public class ParticleBench
{
    ParticleSimulation simulation = null!;

    [GlobalSetup]
    public void Setup()
    {
        var run = HeadlessRunner.Fresh();
        for (var i = 0; i < 40; i++)
            new SceneObject("Fire" + i).AddComponent<ParticleSystem>(p =>
            {
                // 100 births a second times a 1 s life gives about 100 live particles, under the
                // cap of 200.
                p.RateOverTime = 100f;
                p.StartLifetime = 1f;
                p.GravityModifier = -0.1f;
                p.SimulationSpace = ParticleSpace.World;
                p.MaxParticles = 200;
            });
        // Outlasts the 1 s lifetime, so deaths already balance births.
        run.GameSeconds(1.5);
        simulation = run.Engine.GetSystem<ParticleSimulation>()!;
    }

    [Benchmark]
    public void Step() => simulation.OnAnimate(1f / 60f);
}
