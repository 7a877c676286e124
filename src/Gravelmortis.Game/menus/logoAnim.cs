using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The menu logo: it appears after a second, grows in with a little overshoot, then pulses with the
/// music it hears (the menu's music player's output).
/// </summary>
public sealed class logoAnim : Component
{
    const float StartDelay = 1f, CurveStep = 0.01f, PulseGain = 0.1f, Follow = 0.2f;

    public SceneObject? menuRoot;
    float curvePosition;
    bool grown;
    readonly float[] samples = new float[2];

    /// <summary>Ease-out with overshoot: 0 at the start, past 1 near the end, 1 at the end.</summary>
    public static float Curve(float t)
    {
        const float s = 1.70158f;
        var u = Math.Clamp(t, 0f, 1f) - 1f;
        return 1f + (s + 1f) * u * u * u + s * u * u;
    }

    protected override void Start()
    {
        Transform.LocalScale = Vector3.Zero;
        StartRoutine(GrowIn());
    }

    protected override void Update()
    {
        if (!grown) return;
        var source = MusicPlayer.instance?.Source;
        var level = 0f;
        if (source != null && source.IsPlaying)
        {
            source.GetOutputData(samples, 0);
            level = Math.Clamp((samples[0] + samples[1]) / 2f, 0f, 1f) * PulseGain;
        }
        var scale = MathX.LerpUnclamped(Transform.LocalScale.X, 1f + level, Follow);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    System.Collections.IEnumerator GrowIn()
    {
        yield return new WaitSeconds(StartDelay);
        while (curvePosition < 1f)
        {
            curvePosition = MathF.Min(1f, curvePosition + CurveStep);
            var v = Curve(curvePosition);
            Transform.LocalScale = new Vector3(v, v, 1f);
            yield return null;
        }
        grown = true;
    }
}
