/*
 * Begin starts a routine that sets the image's opacity from a cosine of real time, and End, which
 * also runs on disable, stops it.
 */
using System.Collections;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>The current station's slow pulse; stopping it restores full opacity at once.</summary>
public sealed class StationFade : Component
{
    public const float Period = 1.2f;
    public const float Minimum = 0.35f;

    public Image? img;
    Routine? pulse;

    public bool IsRunning => pulse != null;

    public void Begin()
    {
        img ??= GetComponent<Image>();
        // Ends an earlier pulse first, so two routines never drive the same image.
        End();
        if (img != null && GameObject.ActiveInHierarchy) pulse = StartRoutine(Pulse(img));
    }

    public void End()
    {
        StopRoutine(pulse);
        pulse = null;
        img?.SetAlpha(1f);
    }

    protected override void OnDisable() => End();

    static IEnumerator Pulse(Image image)
    {
        var start = Time.realtimeSinceStartupAsDouble;
        while (true)
        {
            var phase = (float)((Time.realtimeSinceStartupAsDouble - start) % Period / Period);
            // Opacity is 1 at phase 0, 0.675 at 0.25 and 0.35 at 0.5, which is 0.6 s into the
            // period.
            image.SetAlpha(Minimum + (1f - Minimum) * (0.5f + 0.5f * MathF.Cos(phase * 2f * MathF.PI)));
            yield return null;
        }
    }
}
