namespace Gravelmortis.Platform.Animation;

/// <summary>What a layer is playing: the state's name and tag, its normalised time (whole loops count up), length and speed.</summary>
public readonly record struct AnimatorStateInfo(string Name, string Tag, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public static readonly AnimatorStateInfo None = new("", "", 0f, 0f, 0f, false);

    public bool IsName(string name) => Name == name;
    public bool IsTag(string tag) => Tag == tag;
}
