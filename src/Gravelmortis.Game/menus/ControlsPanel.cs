using System.Numerics;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using static Gravelmortis.Game.Hud.HudWidgets;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The controls page of a settings window: every action with its key and pad button, rebound by pressing
/// an entry and then the new key, mouse button or pad button (Escape gives up). Controls that two actions
/// share are shown in red with the action they clash with; DEFAULTS puts every binding back.
/// </summary>
public sealed class ControlsPanel : Component
{
    public const string PageName = "ControlsPage";
    public const string OpenButtonName = "ControlsOpen";
    // Two columns that fit a settings window of 800 units or more.
    const float RowHeight = 42, ColumnWidth = 375, EntryWidth = 185;
    static readonly Color Clash = new(1f, 0.35f, 0.3f);

    /// <summary>What the page lists: a caption and the bindable action behind it.</summary>
    public static readonly (string Caption, string Action)[] Rows =
    [
        ("Move forward", "MoveForward"), ("Move back", "MoveBack"), ("Move left", "MoveLeft"), ("Move right", "MoveRight"),
        ("Sprint", "Sprint"), ("Fire", "Fire1"), ("Aim", "Fire2"), ("Reload", "Reload"), ("Change weapon", "ChangeWeapon"),
        ("Grenade", "Grenade"), ("Kick", "Kick"), ("Medkit", "Medkit"), ("Perks", "Perks"), ("Camera", "Camera"),
        ("Pause", "Cancel"), ("Help", "Help"), ("Settings", "Settings"), ("Results", "Results"), ("Leave the level", "Leave"),
    ];

    readonly Dictionary<string, Text> entries = new();
    Text? notice;
    string? capturing;
    bool waitForRelease;

    /// <summary>An entry is waiting for its new control: the screens' own shortcuts stand aside meanwhile.</summary>
    public static bool Capturing { get => MenuState.Current.capturingControl; private set => MenuState.Current.capturingControl = value; }

    /// <summary>Builds the page over <paramref name="window"/> and a button at its top right that opens it.</summary>
    public static ControlsPanel Build(Transform window)
    {
        ControlsPanel? panel = null;
        var page = SettingsPage.Cover(window, PageName, "CONTROLS", () => panel!.Show(false));
        panel = page.GameObject.AddComponent<ControlsPanel>();
        var half = (Rows.Length + 1) / 2;
        for (var i = 0; i < Rows.Length; i++)
        {
            var (caption, action) = Rows[i];
            var x = 30 + i / half * (ColumnWidth + 15);
            var y = -84 - i % half * RowHeight;
            Label(page.Transform, "Caption_" + action, caption, 22, TextAnchor.MiddleLeft, TextColor).RectTransform.Place(TopLeft, x, y, ColumnWidth - EntryWidth - 10, RowHeight - 6);
            var entry = TextButton(page.Transform, "Bind_" + action, "", () => panel.StartCapture(action), EntryWidth, RowHeight - 6);
            entry.GetComponent<RectTransform>()!.Place(TopLeft, x + ColumnWidth - EntryWidth, y, EntryWidth, RowHeight - 6);
            var text = entry.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
            text.FontSize = 20;
            panel.entries[action] = text;
        }
        panel.notice = Label(page.Transform, "Notice", "", 20, TextAnchor.MiddleLeft, DimText);
        panel.notice.RectTransform.Place(BottomLeft, 30, 92, 760, 32);
        var buttons = Group(page.Transform, "Buttons").Place(new Vector2(0.5f, 0), 0, 24, 600, 60);
        TextButton(buttons.Transform, "ControlsDefaults", "DEFAULTS", panel.Defaults, 260, 60).GetComponent<RectTransform>()!.Place(BottomLeft, 0, 0, 260, 60);
        TextButton(buttons.Transform, "ControlsBack", "BACK", () => panel.Show(false), 260, 60).GetComponent<RectTransform>()!.Place(BottomRight, 0, 0, 260, 60);
        page.GameObject.SetActive(false);

        SettingsPage.Opener(window, OpenButtonName, "CONTROLS", () => panel.Show(true), left: false);
        return panel;
    }

    public void Show(bool state)
    {
        StopCapture();
        GameObject.SetActive(state);
        if (state)
        {
            Transform.SetAsLastSibling();
            Draw();
        }
    }

    protected override void OnDisable() => StopCapture();

    protected override void Update()
    {
        if (capturing == null) return;
        // The click that chose the entry must be over before the next press counts.
        if (waitForRelease)
        {
            waitForRelease = Input.State.IsButtonHeld(MouseButton.Left) || Input.GetKey(Key.Enter) || Input.State.IsPadHeld(PadButton.A);
            return;
        }
        var code = KeyBindings.PressedThisFrame();
        if (code == null) return;
        var action = capturing;
        StopCapture();
        if (code == nameof(Key.Escape))
        {
            Draw();
            return;
        }
        try
        {
            var clashes = KeyBindings.Rebind(action, code);
            Draw();
            if (notice != null && clashes.Count > 0)
            {
                notice.Value = KeyBindings.DisplayName(code) + " is also bound to " + string.Join(", ", clashes.Select(CaptionOf));
                notice.Color = Clash;
            }
        }
        catch (ArgumentException)
        {
            Draw();
            if (notice != null)
            {
                notice.Value = KeyBindings.DisplayName(code) + " cannot be bound to " + CaptionOf(action);
                notice.Color = Clash;
            }
        }
    }

    void StartCapture(string action)
    {
        capturing = action;
        Capturing = true;
        UiNavigator.Of(Engine.Instance).Held = true;
        waitForRelease = true;
        if (entries.TryGetValue(action, out var text)) text.Value = "press a key…";
        if (notice != null)
        {
            notice.Value = "Press the new key, mouse button or pad button for " + CaptionOf(action) + " (Escape keeps the old one)";
            notice.Color = DimText;
        }
    }

    void StopCapture()
    {
        if (capturing != null) UiNavigator.Of(Engine.Instance).Held = false;
        capturing = null;
        Capturing = false;
    }

    void Defaults()
    {
        StopCapture();
        KeyBindings.ResetToDefaults();
        Draw();
    }

    static string CaptionOf(string action) => Array.Find(Rows, r => r.Action == action).Caption ?? action;

    /// <summary>Every entry as bound now; a control another action shares shows in red.</summary>
    void Draw()
    {
        foreach (var (action, text) in entries)
        {
            var codes = KeyBindings.Of(action);
            // The first key or mouse button and the first pad button: what a player reaches for.
            var shown = codes.Where(c => !KeyBindings.IsPad(c)).Take(1).Concat(codes.Where(KeyBindings.IsPad).Take(1));
            text.Value = string.Join("  ·  ", shown.Select(KeyBindings.DisplayName));
            var clashes = codes.Any(code => KeyBindings.ConflictsOf(action, code).Any(other => Rows.Any(r => r.Action == other)));
            text.Color = clashes ? Clash : TextColor;
        }
        if (notice != null)
        {
            notice.Value = "Press an entry to change it";
            notice.Color = DimText;
        }
    }
}
