using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Perks;

/// <summary>The perk panel's charge circle: a radial fill from 0 to 100 percent with its reading in the middle.</summary>
public sealed class PerkGauge : Component
{
    public Image? fill;
    public Text? label;

    float percent;

    public float fillPercent
    {
        get => percent;
        set
        {
            percent = Math.Clamp(value, 0f, 100f);
            if (fill != null) fill.FillAmount = percent / 100f;
        }
    }

    /// <summary>The gauge's text child.</summary>
    public string text
    {
        get => label?.Value ?? "";
        set { if (label != null) label.Value = value; }
    }
}
