namespace Gravelmortis.Platform.Animation;

/// <summary>What one layer of one animator is doing: the state it plays, the one it fades to, their times and hooks.</summary>
internal sealed class AnimatorLayerPlayback
{
    public AnimatorLayerPlayback(AnimatorControllerLayer definition, Pose pose)
    {
        Definition = definition;
        Pose = pose;
        Weight = definition.DefaultWeight;
    }

    public AnimatorControllerLayer Definition { get; }
    public Pose Pose { get; }
    public float Weight { get; set; }

    public AnimatorState? Current { get; set; }
    public float CurrentTime { get; set; }
    public AnimatorState? Next { get; set; }
    public float NextTime { get; set; }
    public float FadeElapsed { get; set; }
    public float FadeDuration { get; set; }
    /// <summary>A cross-fade asked for by code, applied at the layer's next update.</summary>
    public (AnimatorState State, float Duration, float NormalizedTime)? Pending { get; set; }

    public bool InTransition => Next != null;
    public float Blend => FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);
}
