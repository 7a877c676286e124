using System.Collections;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Hud;

/// <summary>Makes the image on its object pulse between full and reduced opacity, in real time.</summary>
public sealed class TweenAlpha : Component
{
    const float FadeSeconds = 0.1f;

    public Image? img;
    /// <summary>The image's colour on creation.</summary>
    public Color c;
    public float period = 1f;
    /// <summary>Seconds of the opaque part of the cycle.</summary>
    public float duty = 0.5f;
    /// <summary>Seconds before the first cycle.</summary>
    public float delay;
    /// <summary>Opacity of the faded part.</summary>
    public float minimum = 0.5f;
    public bool isStarted;

    Routine? pulse;

    protected override void Awake()
    {
        img = GetComponent<Image>();
        if (img != null) c = img.Color;
        if (GameObject.ActiveInHierarchy) tweenStart();
    }

    protected override void OnDisable() => tweenStop();

    public void tweenStart()
    {
        if (img == null || !GameObject.ActiveInHierarchy) return;
        StopRoutine(pulse);
        isStarted = true;
        pulse = StartRoutine(Pulse());
    }

    /// <summary>Takes effect at the next check, before the next fade to full opacity.</summary>
    public void tweenStop() => isStarted = false;

    IEnumerator Pulse()
    {
        yield return new WaitRealSeconds(delay);
        while (isStarted)
        {
            yield return Fade(1f);
            yield return new WaitRealSeconds(duty);
            yield return Fade(minimum);
            yield return new WaitRealSeconds(period - duty);
        }
    }

    IEnumerator Fade(float target)
    {
        var from = img!.Color.A;
        var start = Time.realtimeSinceStartupAsDouble;
        while (true)
        {
            var t = (float)((Time.realtimeSinceStartupAsDouble - start) / FadeSeconds);
            img.SetAlpha(MathX.Lerp(from, target, t));
            if (t >= 1f) yield break;
            yield return null;
        }
    }
}
