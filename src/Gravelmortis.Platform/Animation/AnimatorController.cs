namespace Gravelmortis.Platform.Animation;

/// <summary>A set of parameters and layered state machines, shared by every body that uses it.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    readonly string name;

    public AnimatorController(string name) => this.name = name;

    public override string Name => name;
    public override AnimatorController Definition => this;
    public List<AnimatorParameter> Parameters { get; } = new();
    public List<AnimatorControllerLayer> Layers { get; } = new();

    public override AnimationClip Resolve(AnimationClip clip) => clip;

    public AnimatorController AddParameter(string parameter, AnimatorParameterType type, float defaultValue = 0f)
    {
        Parameters.Add(new AnimatorParameter(parameter, type, defaultValue));
        return this;
    }

    public AnimatorControllerLayer AddLayer(string layerName, float defaultWeight = 1f)
    {
        var layer = new AnimatorControllerLayer(layerName) { DefaultWeight = Layers.Count == 0 ? 1f : defaultWeight };
        Layers.Add(layer);
        return layer;
    }

    /// <summary>Every clip the layers play, each once (what an override variant can replace).</summary>
    public IEnumerable<AnimationClip> Clips =>
        Layers.SelectMany(l => l.States).Select(s => s.Motion).Where(m => m != null).SelectMany(m => m!.Clips).Distinct();
}
