namespace Gravelmortis.Platform.Animation;

/// <summary>What an animator plays: a controller, or an override variant of one.</summary>
public abstract class RuntimeAnimatorController
{
    public abstract string Name { get; }
    /// <summary>The state machines, parameters and layers.</summary>
    public abstract AnimatorController Definition { get; }
    /// <summary>The clip this controller plays where the definition names <paramref name="clip"/>.</summary>
    public abstract AnimationClip Resolve(AnimationClip clip);
}
