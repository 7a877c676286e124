using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Animation;

/// <summary>Updates every enabled animator once per frame, in the engine's animation phase.</summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly List<Animator> animators = new();
    readonly List<Animator> snapshot = new();

    public int Count => animators.Count;

    internal void Add(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Remove(Animator animator) => animators.Remove(animator);

    public override void OnAnimate(float deltaTime)
    {
        snapshot.Clear();
        snapshot.AddRange(animators);
        foreach (var a in snapshot)
        {
            if (!a.IsActiveAndEnabled) continue;
            try { a.Advance(deltaTime); }
            catch (Exception e) { Log.Error(a + ": animation failed: " + e); }
        }
    }
}
