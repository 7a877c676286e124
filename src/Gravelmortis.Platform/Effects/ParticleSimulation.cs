/*
 * Steps particle systems from a set that they join and leave in their own OnEnable and OnDisable.
 */
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Effects;

/// <summary>Moves every enabled particle system once per frame by the frame's game time.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    public HashSet<ParticleSystem> Systems { get; } = new();

    public static ParticleSimulation Of(Engine engine) => engine.GetOrAddSystem<ParticleSimulation>();

    public override void OnAnimate(float deltaTime)
    {
        // Loops over a copy because Simulate can send collision messages or disable its object,
        // changing Systems mid-loop.
        foreach (var s in Systems.ToArray())
        {
            // An earlier system's step may have disabled this one since the copy.
            if (!s.IsActiveAndEnabled) continue;
            try { s.Simulate(deltaTime); }
            catch (Exception e) { Log.Error(s + ": particles failed: " + e); }
        }
    }
}
