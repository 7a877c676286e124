namespace Gravelmortis.Platform.UI;

/// <summary>
/// A control the player presses: its target graphic is tinted by state (normal, highlighted under the
/// mouse, pressed, disabled); a control that is not interactable ignores pointers.
/// </summary>
public abstract class Selectable : Runtime.Component, IPointerHandler
{
    bool interactable = true;
    ColorBlock colors = ColorBlock.Default;
    Graphic? targetGraphic;

    public bool Interactable { get => interactable; set { interactable = value; RefreshTint(); } }
    public ColorBlock Colors { get => colors; set { colors = value; RefreshTint(); } }
    /// <summary>The graphic tinted by state; the graphic on this object unless set.</summary>
    public Graphic? TargetGraphic { get => targetGraphic ?? GetComponent<Graphic>(); set { targetGraphic = value; RefreshTint(); } }
    public bool IsHighlighted { get; private set; }
    public bool IsPressed { get; private set; }
    /// <summary>Whether the keyboard's focus is on it; it shows as highlighted.</summary>
    public bool HasFocus { get => hasFocus; internal set { hasFocus = value; RefreshTint(); } }
    bool hasFocus;
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    protected override void OnEnable() => RefreshTint();

    protected override void OnDisable()
    {
        IsHighlighted = IsPressed = hasFocus = false;
        RefreshTint();
    }

    public virtual void OnPointerEnter(PointerEvent e) { IsHighlighted = true; RefreshTint(); }
    public virtual void OnPointerExit(PointerEvent e) { IsHighlighted = false; RefreshTint(); }
    public virtual void OnPointerDown(PointerEvent e) { if (IsInteractable) { IsPressed = true; RefreshTint(); } }
    public virtual void OnPointerUp(PointerEvent e) { IsPressed = false; RefreshTint(); }
    public virtual void OnPointerClick(PointerEvent e) { }
    public virtual void OnDrag(PointerEvent e) { }

    protected void RefreshTint()
    {
        if (TargetGraphic is not { } g) return;
        g.Tint = !interactable ? colors.Disabled : IsPressed ? colors.Pressed : IsHighlighted || hasFocus ? colors.Highlighted : colors.Normal;
    }
}
