using System.Collections;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Hud;

/// <summary>Makes the label on its object blink (the empty-ammunition warning), in real time so it goes on while paused.</summary>
public sealed class BlinkText : Component
{
    const float BrightAlpha = 0.95f;
    const float DimAlpha = 0.3f;

    public Text? txt;
    /// <summary>The label's colour when enabled.</summary>
    public Color c;
    /// <summary>Seconds of one blink cycle.</summary>
    public float period = 1f;
    /// <summary>Seconds of the bright part of the cycle.</summary>
    public float duty = 0.5f;

    // The routine ends with the object's deactivation; each enable starts a new one.
    protected override void OnEnable() => StartRoutine(Blink());

    IEnumerator Blink()
    {
        txt = GetComponent<Text>();
        if (txt == null) yield break;
        c = txt.Color;
        while (true)
        {
            txt.Color = c.WithAlpha(BrightAlpha);
            yield return new WaitRealSeconds(duty);
            txt.Color = c.WithAlpha(DimAlpha);
            yield return new WaitRealSeconds(period - duty);
        }
    }
}
