/*
 * Builds and runs a page of option buttons that change window and graphics settings through
 * Display, which holds the state; the panel keeps its button lists and the sizes now on offer.
 * Build lays the page out once, leaves it hidden and adds the button that opens it. A click calls
 * one of Display's Choose methods and passes the returned text, or null, to Show, which marks the
 * buttons from Display's state instead of from the click. Open also calls Show, so the page is
 * brought up to date as it appears.
 */
using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using static Gravelmortis.Game.Hud.HudWidgets;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The display page of a settings window: windowed, borderless or full screen, the window's size, the
/// frame-rate cap, vertical sync and anti-aliasing. A choice applies at once where the window allows (the notice says
/// when it cannot) and is kept for the next start.
/// </summary>
public sealed class DisplayPanel : Component
{
    public const string PageName = "DisplayPage";
    public const string OpenButtonName = "DisplayOpen";
    const float CaptionX = 30, OptionsX = 230, RowHeight = 48, Step = 140, OptionWidth = 132;
    /// <summary>Room for the usual sizes and the window's own: two rows of four.</summary>
    const int SizeSlots = 8, SizesPerRow = 4;
    static readonly Color Chosen = new(0.62f, 0.46f, 0.12f, 0.95f);
    static readonly Color Refused = new(1f, 0.35f, 0.3f);
    const string Hint = "Changes apply at once and are kept for the next start";

    readonly List<(Button Button, WindowMode Mode)> modes = new();
    /// <summary>
    /// Fixed buttons whose size changes: slot i stands for shownSizes[i], which Show refills, so a
    /// click carries the slot number and ChooseSize looks the size up.
    /// </summary>
    readonly List<Button> sizeSlots = new();
    readonly List<(Button Button, int Cap)> caps = new();
    readonly List<(Button Button, bool On)> syncs = new();
    readonly List<(Button Button, bool On)> antialiasing = new();
    (int Width, int Height)[] shownSizes = [];
    Text? notice;

    public static string SizeButtonName(int width, int height) => "Display_" + width + "x" + height;
    public static string ModeButtonName(WindowMode mode) => "Display_" + mode;
    public static string CapButtonName(int cap) => "Display_Cap" + DisplaySettings.CapName(cap);
    public static string VSyncButtonName(bool on) => "Display_VSync" + (on ? "On" : "Off");
    public static string MultisamplingButtonName(bool on) => "Display_Antialiasing" + (on ? "On" : "Off");

    /// <summary>Builds the page over <paramref name="window"/> and a button at its top left that opens it.</summary>
    public static DisplayPanel Build(Transform window)
    {
        // The page needs its back action before the panel exists. The lambda captures the
        // variable, which is set just below and read at the click.
        DisplayPanel? panel = null;
        var page = SettingsPage.Cover(window, PageName, "DISPLAY", () => panel!.Open(false));
        panel = page.GameObject.AddComponent<DisplayPanel>();
        var y = -90f;
        panel.Row(page.Transform, "Window", y);
        var modeNames = new[] { (WindowMode.Windowed, "Windowed"), (WindowMode.Borderless, "Borderless"), (WindowMode.FullScreen, "Full screen") };
        for (var i = 0; i < modeNames.Length; i++)
        {
            var (mode, caption) = modeNames[i];
            panel.modes.Add((panel.Option(page.Transform, ModeButtonName(mode), caption, () => panel.Show(Display.ChooseMode(mode)), OptionsX + i * 190, y, 180), mode));
        }
        y -= RowHeight + 18;
        panel.Row(page.Transform, "Window size", y);
        for (var i = 0; i < SizeSlots; i++)
        {
            var slot = i;
            // Integer division comes first, so slot 5 lands in column 5 % 4 = 1, x 370, and in row
            // 5 / 4 = 1, 56 below the first. The name and the empty caption hold until Show sets
            // them.
            panel.sizeSlots.Add(panel.Option(page.Transform, "Display_Size" + i, "", () => panel.ChooseSize(slot), OptionsX + i % SizesPerRow * Step, y - i / SizesPerRow * (RowHeight + 8), OptionWidth));
        }
        // Room for two rows: y goes from -156 to -278, while the second row starts at -212 and
        // ends at -260, which leaves the same gap of 18 as between the other rows.
        y -= 2 * RowHeight + 26;
        panel.Row(page.Transform, "Frame-rate cap", y);
        for (var i = 0; i < DisplaySettings.FrameCaps.Length; i++)
        {
            // Declared inside the loop so that the click handler keeps its own cap instead of
            // sharing the loop variable.
            var cap = DisplaySettings.FrameCaps[i];
            panel.caps.Add((panel.Option(page.Transform, CapButtonName(cap), DisplaySettings.CapName(cap), () => panel.Show(Display.ChooseFrameCap(cap)), OptionsX + i * Step, y, OptionWidth), cap));
        }
        y -= RowHeight + 18;
        panel.Row(page.Transform, "Vertical sync", y);
        foreach (var (on, i) in new[] { (true, 0), (false, 1) })
            panel.syncs.Add((panel.Option(page.Transform, VSyncButtonName(on), on ? "On" : "Off", () => panel.Show(Display.ChooseVSync(on)), OptionsX + i * Step, y, OptionWidth), on));
        y -= RowHeight + 18;
        panel.Row(page.Transform, "Anti-aliasing", y);
        foreach (var (on, i) in new[] { (true, 0), (false, 1) })
            panel.antialiasing.Add((panel.Option(page.Transform, MultisamplingButtonName(on), on ? "4×" : "Off", () => panel.Show(Display.ChooseMultisampling(on)), OptionsX + i * Step, y, OptionWidth), on));
        panel.notice = Label(page.Transform, "Notice", "", 20, TextAnchor.MiddleLeft, DimText);
        panel.notice.RectTransform.Place(BottomLeft, 30, 92, 760, 32);
        TextButton(page.Transform, "DisplayBack", "BACK", () => panel.Open(false), 260, 60).GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), 0, 24, 260, 60);
        page.GameObject.SetActive(false);

        SettingsPage.Opener(window, OpenButtonName, "DISPLAY", () => panel.Open(true), left: true);
        return panel;
    }

    public void Open(bool state)
    {
        GameObject.SetActive(state);
        // Closing needs no redraw: the state lives in Display and is read again at the next
        // opening, including changes made elsewhere meanwhile.
        if (!state) return;
        Transform.SetAsLastSibling();
        Show(null);
    }

    void ChooseSize(int slot)
    {
        // A slot past the offered sizes has no size to choose, so the click does nothing.
        if (slot < shownSizes.Length) Show(Display.ChooseSize(shownSizes[slot].Width, shownSizes[slot].Height));
    }

    void Row(Transform page, string caption, float y) =>
        Label(page, "Caption_" + caption, caption, 22, TextAnchor.MiddleLeft, TextColor).RectTransform.Place(TopLeft, CaptionX, y, OptionsX - CaptionX - 10, RowHeight);

    Button Option(Transform page, string name, string caption, Action onClick, float x, float y, float width)
    {
        var button = TextButton(page, name, caption, onClick, width, RowHeight);
        button.GetComponent<RectTransform>()!.Place(TopLeft, x, y, width, RowHeight);
        button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = 20;
        return button;
    }

    /// <summary>Marks every option as the window stands now; <paramref name="refusal"/> says what could not apply.</summary>
    void Show(string? refusal)
    {
        var settings = Display.Settings;
        foreach (var (button, mode) in modes) Mark(button, mode == Display.Mode);
        // Taken anew at each redraw, since ChooseSize depends on this array matching the buttons.
        // With six sizes on offer slots 6 and 7 are hidden; sizes past the eighth are dropped.
        shownSizes = Display.OfferedSizes().Take(SizeSlots).ToArray();
        for (var i = 0; i < sizeSlots.Count; i++)
        {
            var button = sizeSlots[i];
            button.GameObject.SetActive(i < shownSizes.Length);
            if (i >= shownSizes.Length) continue;
            var (w, h) = shownSizes[i];
            // The object is renamed to match SizeButtonName, so a size of 1280 by 720 can be found
            // as Display_1280x720 whichever slot it is in.
            button.GameObject.Name = SizeButtonName(w, h);
            button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.Value = DisplaySettings.SizeName(w, h);
            Mark(button, (w, h) == Display.WindowSize);
        }
        foreach (var (button, cap) in caps) Mark(button, cap == settings.FrameCap);
        foreach (var (button, on) in syncs) Mark(button, on == settings.VSync);
        foreach (var (button, on) in antialiasing) Mark(button, on == settings.Multisampling);
        if (notice == null) return;
        // A refusal comes first, then the note on a size given for this run, then the hint.
        notice.Value = refusal ?? (Display.RunSize != null ? "This run's size comes from --window; the stored size stays unless you choose one" : Hint);
        notice.Color = refusal != null ? Refused : DimText;
    }

    static void Mark(Button button, bool chosen)
    {
        button.GetComponent<Image>()!.Color = chosen ? Chosen : ButtonColor;
        button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.Color = chosen ? Color.White : DimText;
    }
}
