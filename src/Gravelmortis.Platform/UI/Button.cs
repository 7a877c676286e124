namespace Gravelmortis.Platform.UI;

/// <summary>A pressable control: its click handlers run when a pointer is pressed and released on it.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    public override void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) OnClick.Invoke();
    }
}
