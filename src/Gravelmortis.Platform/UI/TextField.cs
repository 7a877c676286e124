using Gravelmortis.Platform.Input;

namespace Gravelmortis.Platform.UI;

/// <summary>
/// A one-line text entry: a click focuses it, typed characters go in, Backspace removes the last one,
/// Enter (or a click elsewhere) ends the edit. Its label shows the text, or the placeholder while empty.
/// </summary>
public sealed class TextField : Selectable
{
    string value = "";

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();
    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    /// <summary>Most characters accepted (0: no limit).</summary>
    public int CharacterLimit { get; set; }
    public bool IsFocused { get; internal set; }

    public string Value
    {
        get => value;
        set
        {
            var v = Limit(value ?? "");
            if (v == this.value) { Show(); return; }
            this.value = v;
            Show();
            OnValueChanged.Invoke(v);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    public override void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) UiEventSystem.Of(Runtime.Engine.Instance).Focus(this);
    }

    /// <summary>Applies this frame's keyboard to the focused field.</summary>
    internal void TakeKeyboard()
    {
        if (Input.Input.GetKeyDown(Key.Backspace) && value.Length > 0)
        {
            var cut = System.Globalization.StringInfo.ParseCombiningCharacters(value);
            Value = value[..cut[^1]];
        }
        var typed = Input.Input.InputString;
        if (typed.Length > 0) Value = value + new string(typed.Where(c => !char.IsControl(c)).ToArray());
        if (Input.Input.GetKeyDown(Key.Enter) || Input.Input.GetKeyDown(Key.Escape)) UiEventSystem.Of(Runtime.Engine.Instance).Focus(null);
    }

    internal void EndEdit() => OnEndEdit.Invoke(value);

    string Limit(string v)
    {
        if (CharacterLimit <= 0) return v;
        var starts = System.Globalization.StringInfo.ParseCombiningCharacters(v);
        return starts.Length <= CharacterLimit ? v : v[..starts[CharacterLimit]];
    }

    void Show()
    {
        if (TextComponent != null) TextComponent.Value = value;
        if (Placeholder != null) Placeholder.Enabled = value.Length == 0;
    }
}
