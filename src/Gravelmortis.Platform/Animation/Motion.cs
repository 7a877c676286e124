namespace Gravelmortis.Platform.Animation;

/// <summary>Something a state plays: a clip, or a blend of motions by parameters.</summary>
public abstract class Motion
{
    public string Name { get; init; } = "";
    /// <summary>Whether the motion repeats; a motion that does not holds its last pose.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Seconds of one cycle with the current parameters.</summary>
    public abstract float GetLength(IAnimatorParameters parameters, RuntimeAnimatorController controller);

    /// <summary>Adds the pose at <paramref name="phase"/> (0 to 1 of a cycle) to the pose, with that weight.</summary>
    public abstract void Sample(float phase, Pose pose, float weight, IAnimatorParameters parameters, RuntimeAnimatorController controller);

    /// <summary>The clips this motion plays.</summary>
    public abstract IEnumerable<AnimationClip> Clips { get; }
}

/// <summary>Read access to an animator's parameters, for blend trees.</summary>
public interface IAnimatorParameters
{
    float GetFloat(string name);
}
