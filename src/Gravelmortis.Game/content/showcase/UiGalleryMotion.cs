using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Content.Showcase;

/// <summary>Keeps the gallery alive: turns the spinner, sweeps a gauge and breathes the bars, in real time.</summary>
public sealed class UiGalleryMotion : Component
{
    const float SpinDegreesPerSecond = 24f;
    const float GaugePeriod = 4f;

    public List<RectTransform> Rings { get; } = new();
    public List<Image> Gauges { get; } = new();
    public List<Image> Bars { get; } = new();

    protected override void Update()
    {
        var t = Time.realtimeSinceStartup;
        foreach (var ring in Rings) ring.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, -t * SpinDegreesPerSecond);
        foreach (var gauge in Gauges) gauge.FillAmount = t % GaugePeriod / GaugePeriod;
        for (var i = 0; i < Bars.Count; i++) Bars[i].FillAmount = 0.55f + 0.35f * MathF.Sin(t * 0.8f + i);
    }
}
