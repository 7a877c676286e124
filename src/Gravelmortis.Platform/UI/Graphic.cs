using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.UI;

/// <summary>Something drawn in a UI rectangle, with a colour (alpha included) and a tint its control may add.</summary>
public abstract class Graphic : Component
{
    RectTransform? rect;

    public Color Color { get; set; } = Color.White;
    /// <summary>Whether pointers hit this graphic (and so the control it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Multiplied with the colour; a button's colour states set it.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    /// <summary>The colour drawn: own colour times tint.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>Sets only the opacity, keeping the colour.</summary>
    public void SetAlpha(float alpha) => Color = Color.WithAlpha(alpha);

    protected override void Awake() => _ = RectTransform;
}
