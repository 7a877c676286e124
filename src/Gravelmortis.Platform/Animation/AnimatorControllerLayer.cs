namespace Gravelmortis.Platform.Animation;

/// <summary>
/// One layer of a controller: a state machine whose pose overrides the layers below it, by the layer
/// weight, on the bones of its mask (all bones its clips move when there is no mask).
/// </summary>
public sealed class AnimatorControllerLayer
{
    public AnimatorControllerLayer(string name) => Name = name;

    public string Name { get; }
    public float DefaultWeight { get; set; } = 1f;
    /// <summary>Bone names this layer may move; null for every bone its clips move.</summary>
    public HashSet<string>? Mask { get; set; }
    /// <summary>Whether the IK pass runs for this layer.</summary>
    public bool IKPass { get; set; }
    public List<AnimatorState> States { get; } = new();
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, Motion? motion, string tag = "")
    {
        var state = new AnimatorState(name, motion) { Tag = tag };
        States.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.25f)
    {
        var t = new AnimatorTransition(destination) { Duration = duration };
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }
}
