using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.UI;

/// <summary>
/// Marks a panel as a window: the keyboard moves between the controls of the window opened last, and
/// Escape closes it (or does what <see cref="OnEscape"/> says, such as asking to quit on a main window).
/// Opening a window that is already open changes nothing.
/// </summary>
public sealed class UiWindow : Component
{
    static long openings;

    /// <summary>What Escape does while this is the top window; closes it unless set.</summary>
    public Action? OnEscape { get; set; }
    /// <summary>When it last opened; the latest open window is on top.</summary>
    public long OpenedAt { get; private set; }

    public bool IsOpen => GameObject.ActiveInHierarchy;

    protected override void OnEnable()
    {
        OpenedAt = ++openings;
        UiNavigator.Of(Engine.Instance).OpenWindows.Add(this);
    }

    protected override void OnDisable() => UiNavigator.Of(Engine.Instance).OpenWindows.Remove(this);

    public void Open() => GameObject.SetActive(true);

    public void Close() => GameObject.SetActive(false);

    public void Escape()
    {
        if (OnEscape != null) OnEscape();
        else Close();
    }

    /// <summary>The open window on top, or null.</summary>
    public static UiWindow? Top
    {
        get
        {
            UiWindow? top = null;
            foreach (var w in UiNavigator.Of(Engine.Instance).OpenWindows)
                if (w.IsActiveAndEnabled && (top == null || w.OpenedAt > top.OpenedAt)) top = w;
            return top;
        }
    }
}
