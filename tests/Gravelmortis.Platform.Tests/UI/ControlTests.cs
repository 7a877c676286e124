/*
 * Drives the slider, button, toggle, scroll list and text field with simulated input, one frame at
 * a time. Each test builds a UiFixture, puts controls on its canvas, writes mouse, key or text
 * state into the static PlatformInput.State and runs a frame so that the controls react. It then
 * compares the control's value, the events it raised and the look of its parts. Positions are in
 * canvas units with y pointing up, and an element placed without an offset is centred at (640,
 * 360).
 */
using System.Numerics;
using Gravelmortis.Platform.Input;
using PlatformInput = Gravelmortis.Platform.Input.Input;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Platform.Tests.UI;

public sealed class ControlTests
{
    /// <summary>
    /// Runs one frame with the pointer at the given place. A null press leaves the button as it
    /// was, so a press, some calls without press and a release make up a drag. The state has to be
    /// set between BeginFrame and Frame for that frame to see it.
    /// </summary>
    static void Pointer(UiFixture ui, Vector2 at, bool? press = null)
    {
        var s = PlatformInput.State;
        s.BeginFrame();
        s.MousePosition = at;
        if (press is { } p) s.SetButton(MouseButton.Left, p);
        ui.Run.Frame();
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_reports_whole_numbers()
    {
        using var ui = new UiFixture();
        var rect = ui.Element("Slider").Sized(200, 20);
        rect.GameObject.AddComponent<Image>();
        var fill = ui.Element("Fill", rect.Transform).Stretch();
        var slider = rect.GameObject.AddComponent<Slider>(s => { s.MaxValue = 10; s.WholeNumbers = true; s.FillRect = fill; });
        var reported = new List<float>();
        slider.OnValueChanged.AddListener(reported.Add);

        // The slider spans x 540 to 740 for values 0 to 10. So 50 units in gives 2.5, reported as
        // 3; 152 gives 7.6, reported as 8; and x 900 lies past the end and is held at 10. The
        // release changes no value and so adds no report.
        Pointer(ui, new Vector2(540 + 50, 360), press: true);
        Pointer(ui, new Vector2(540 + 152, 360));
        Pointer(ui, new Vector2(900, 360));
        Pointer(ui, new Vector2(900, 360), press: false);

        Assert.Equal([3f, 8f, 10f], reported);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        // The silent setter must still move the fill, 5 of 10 being 100 of the 200 units, while
        // the count of reports stays at 3.
        slider.SetValueWithoutNotify(5);
        Assert.Equal(3, reported.Count);
        Assert.Equal(100, fill.CanvasRect.Width, 2);
    }

    [Fact]
    public void A_button_made_disabled_while_it_is_added_is_tinted_and_ignores_clicks()
    {
        using var ui = new UiFixture();
        var rect = ui.Element("Button").Sized(100, 40);
        var image = rect.GameObject.AddComponent<Image>();
        // The flag is set in the callback passed to AddComponent, not on a finished button, so the
        // disabled tint has to appear without a later change of Interactable to trigger it.
        var button = rect.GameObject.AddComponent<Button>(b => b.Interactable = false);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Pointer(ui, new Vector2(640, 360), press: true);
        Pointer(ui, new Vector2(640, 360), press: false);
        Assert.Equal(0, clicks);
        Assert.Equal(button.Colors.Disabled, image.Tint);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_check_only_while_on()
    {
        using var ui = new UiFixture();
        var rect = ui.Element("Toggle").Sized(40, 40);
        rect.GameObject.AddComponent<Image>();
        var check = ui.Element("Check", rect.Transform).GameObject.AddComponent<Image>();
        var toggle = rect.GameObject.AddComponent<Toggle>(t => t.Checkmark = check);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        Pointer(ui, new Vector2(640, 360), press: true);
        Pointer(ui, new Vector2(640, 360), press: false);
        Assert.True(toggle.IsOn && check.Enabled);
        // Switching off silently hides the check mark but raises no event, so the list still holds
        // only the true from the click.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.Enabled);
        Assert.Equal([true], seen);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_within_its_rows_without_clicking_the_row()
    {
        using var ui = new UiFixture();
        var view = ui.Element("List").Sized(300, 100);
        view.GameObject.AddComponent<Image>();
        // At full scroll the content has moved up 205, which puts row 6 at y 405 to 430. The
        // viewport ends at y 410, so without the mask the last raycast, at y 420, would hit that
        // row.
        view.GameObject.AddComponent<RectMask>();
        var content = ui.Element("Content", view.Transform).Anchors(new Vector2(0, 1), new Vector2(1, 1)).WithPivot(new Vector2(0.5f, 1));
        content.SizeDelta = new Vector2(0, 5 + 30 * 10);
        var clicks = 0;
        for (var k = 0; k < 10; k++)
        {
            var row = ui.Element("Row" + k, content.Transform).Anchors(new Vector2(0, 1)).WithPivot(new Vector2(0, 1)).Sized(290, 25);
            row.AnchoredPosition = new Vector2(5, -5 - 30 * k);
            row.GameObject.AddComponent<Image>();
            row.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        }
        var list = view.GameObject.AddComponent<ScrollList>(s => s.Content = content);

        // The press lands on row 0, which covers y 380 to 405, so a drag that failed to cancel the
        // click could raise clicks.
        Pointer(ui, new Vector2(640, 380), press: true);
        Pointer(ui, new Vector2(640, 420));
        Pointer(ui, new Vector2(640, 2000));
        Pointer(ui, new Vector2(640, 2000), press: false);

        Assert.Equal(0, clicks);
        // The content is 5 + 30 * 10 = 305 high in a viewport of 100, leaving 205 to scroll. The
        // pointer moves much further than that, so the offset must stop there, where the
        // normalized position is 0, the bottom end.
        Assert.Equal(list.ScrollRange, content.AnchoredPosition.Y, 2);
        Assert.Equal(205, list.ScrollRange, 2);
        Assert.Equal(0f, list.VerticalNormalizedPosition, 3);

        // A row scrolled out of the viewport is masked: the pointer above the list hits nothing.
        Assert.Null(UiEventSystem.Of(ui.Run.Engine).Raycast(new Vector2(640, 420)));
    }

    [Fact]
    public void A_text_field_takes_typing_while_focused_and_ends_the_edit_on_enter()
    {
        using var ui = new UiFixture();
        var rect = ui.Element("Name").Sized(300, 40);
        rect.GameObject.AddComponent<Image>();
        // With the label taken out of hit testing, the click lands on the field's own image.
        var label = ui.Element("Text", rect.Transform).Stretch().GameObject.AddComponent<Text>(t => t.RaycastTarget = false);
        var field = rect.GameObject.AddComponent<TextField>(f => { f.TextComponent = label; f.CharacterLimit = 5; });
        string? ended = null;
        field.OnEndEdit.AddListener(v => ended = v);
        var s = PlatformInput.State;

        // The field has no focus yet, so this text must be dropped; otherwise it would use up the
        // limit of five characters.
        s.BeginFrame(); s.TypedText = "ignored"; ui.Run.Frame();
        Pointer(ui, new Vector2(640, 360), press: true);
        Pointer(ui, new Vector2(640, 360), press: false);
        // Six characters meet a limit of five, so the x is cut off, and the Backspace in the next
        // frame removes the 1.
        s.BeginFrame(); s.TypedText = "Пётр1x"; ui.Run.Frame();
        s.BeginFrame(); s.SetKey(Key.Backspace, true); ui.Run.Frame();
        // The input state is static and outlives this frame, so each key is let go by hand before
        // the next step.
        s.SetKey(Key.Backspace, false);
        s.BeginFrame(); s.SetKey(Key.Enter, true); ui.Run.Frame();
        s.SetKey(Key.Enter, false);

        Assert.Equal("Пётр", field.Value);
        Assert.Equal("Пётр", label.Value);
        Assert.Equal("Пётр", ended);
        Assert.False(field.IsFocused);
    }
}
