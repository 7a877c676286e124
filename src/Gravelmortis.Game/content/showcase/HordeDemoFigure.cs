using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Showcase;

/// <summary>The joints of one walking figure of the horde demo, and where it is in its stride.</summary>
public sealed class HordeDemoFigure
{
    public required Transform Root { get; init; }
    public required Transform Hips { get; init; }
    public required Transform Torso { get; init; }
    public required Transform Head { get; init; }
    public required Transform[] Shoulders { get; init; }
    public required Transform[] Elbows { get; init; }
    public required Transform[] HipJoints { get; init; }
    public required Transform[] Knees { get; init; }
    /// <summary>Metres per second along the street.</summary>
    public float Speed { get; init; }
    /// <summary>Stride phase offset, so the horde does not march in step.</summary>
    public float Phase { get; init; }
    /// <summary>How far the arms reach forward, in degrees (zombies hold them out).</summary>
    public float ArmReach { get; init; }
    public float Sway { get; init; }
}
