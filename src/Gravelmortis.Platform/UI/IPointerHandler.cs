namespace Gravelmortis.Platform.UI;

/// <summary>
/// A component that reacts to pointers on its element. The event system finds, from the topmost hit
/// graphic upward, the first object with such a component and tells every such component on it.
/// </summary>
public interface IPointerHandler
{
    void OnPointerEnter(PointerEvent e) { }
    void OnPointerExit(PointerEvent e) { }
    void OnPointerDown(PointerEvent e) { }
    void OnPointerUp(PointerEvent e) { }
    /// <summary>Pressed and released on the same element.</summary>
    void OnPointerClick(PointerEvent e) { }
    void OnDrag(PointerEvent e) { }
}
