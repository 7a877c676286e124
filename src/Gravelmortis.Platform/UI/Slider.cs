using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.UI;

/// <summary>
/// A value between a minimum and a maximum, shown as a fill from the left and a handle, set by
/// pressing or dragging along it. Setting the value by code updates the look and tells the handlers.
/// </summary>
public sealed class Slider : Selectable
{
    float minValue, maxValue = 1f, value;

    public UiEvent<float> OnValueChanged { get; } = new();
    /// <summary>Stretched from the left to the value.</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Anchored at the value.</summary>
    public RectTransform? HandleRect { get; set; }
    public bool WholeNumbers { get; set; }

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, notify: true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, notify: true); } }
    public float Value { get => value; set => Set(value, notify: true); }

    public float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = MathX.LerpUnclamped(minValue, maxValue, MathX.Clamp01(value));
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        FollowPointer(e);
    }

    public override void OnDrag(PointerEvent e) => FollowPointer(e);

    void FollowPointer(PointerEvent e)
    {
        if (!IsInteractable || GetComponent<RectTransform>() is not { } rect || rect.Canvas is not { } canvas) return;
        var track = (FillRect?.ParentRect ?? rect).CanvasRect;
        if (track.Width <= 0f) return;
        NormalizedValue = (e.On(canvas).X - track.X) / track.Width;
    }

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = minValue;
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, low, high);
        if (WholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        var t = MathX.Clamp01(NormalizedValue);
        if (FillRect != null) FillRect.Anchors(Vector2.Zero, new Vector2(t, 1f));
        if (HandleRect != null) HandleRect.Anchors(new Vector2(t, 0f), new Vector2(t, 1f));
    }
}
