using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Effects;

/// <summary>
/// Blood over the screen of the camera it sits on: hits raise <see cref="Amount"/>, which then drains
/// back to <see cref="MinimumAmount"/> (a badly hurt player keeps some blood in view).
/// </summary>
public sealed class BloodOverlay : Component
{
    float amount;

    /// <summary>Amount drained per second of game time.</summary>
    public float FadeSpeed { get; set; } = 0.5f;
    public float MinimumAmount { get; set; }
    public Color Color { get; set; } = new(0.55f, 0f, 0f);

    /// <summary>How much blood shows now, 0 to 1.</summary>
    public float Amount { get => amount; set => amount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }

    /// <summary>What is drawn: at least the minimum.</summary>
    public float Shown => MathF.Max(amount, Math.Clamp(MinimumAmount, 0f, 1f));

    protected override void Update()
    {
        if (amount > MinimumAmount) Amount = MathF.Max(MinimumAmount, amount - FadeSpeed * Runtime.Time.deltaTime);
    }
}
