namespace Gravelmortis.Platform.Animation;

/// <summary>A variant of a controller with some clips swapped, for bodies that should not all move alike.</summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    readonly Dictionary<string, AnimationClip> overrides = new();

    public AnimatorOverrideController(AnimatorController baseController, string name)
    {
        BaseController = baseController;
        Name = name;
    }

    public AnimatorController BaseController { get; }
    public override string Name { get; }
    public override AnimatorController Definition => BaseController;

    /// <summary>The clip played in place of the base clip of that name (null: the base clip).</summary>
    public AnimationClip? this[string baseClipName]
    {
        get => overrides.GetValueOrDefault(baseClipName);
        set
        {
            if (value == null) overrides.Remove(baseClipName);
            else overrides[baseClipName] = value;
        }
    }

    public override AnimationClip Resolve(AnimationClip clip) => overrides.GetValueOrDefault(clip.Name, clip);
}
