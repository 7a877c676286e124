/*
 * Tests UiDriver, which finds controls by object name and presses them, with no pointer positions
 * given by the caller. Each test lays out controls in a UiFixture and runs one frame before using
 * the driver. UiDriver is called statically, without being handed the fixture. One test follows
 * presses that work, the other the reasons reported for those that do not.
 */
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Platform.Tests.UI;

public sealed class UiDriverTests
{
    /// <summary>
    /// The x offset keeps controls apart, since a press is refused when another element covers the
    /// control.
    /// </summary>
    static Button AddButton(UiFixture ui, string name, Action onClick, float x = 0)
    {
        var rect = ui.Element(name).Sized(120, 40).At(x, 0);
        rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    [Fact]
    public void Pressing_by_name_clicks_a_shown_button_and_flips_a_toggle()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        AddButton(ui, "Play", () => clicks++);
        var toggleRect = ui.Element("Music").Sized(40, 40).At(300, 0);
        toggleRect.GameObject.AddComponent<Image>();
        toggleRect.GameObject.AddComponent<Toggle>();
        var label = ui.Element("Caption").At(0, 200);
        label.GameObject.AddComponent<Text>(t => t.Value = "Hello");
        ui.Run.Frame();

        UiDriver.Press("Play");
        UiDriver.Press("Music");

        Assert.Equal(1, clicks);
        Assert.True(UiDriver.ToggleState("Music"));
        Assert.Equal("Hello", UiDriver.TextOf("Caption"));
        Assert.Contains("Play", UiDriver.PressableNames());
    }

    [Fact]
    public void A_control_that_cannot_be_pressed_says_why()
    {
        using var ui = new UiFixture();
        // Switching off the object, not the button, hides it, and the driver then gives the same
        // reason as for a name that does not exist.
        AddButton(ui, "Hidden", () => { }).GameObject.SetActive(false);
        AddButton(ui, "Off", () => { }, x: 200).Interactable = false;
        AddButton(ui, "Under", () => { }, x: -300);
        // Added after Under, the window is drawn above it. It spans x 140 to 540, which covers
        // Under at 280 to 400 but not Off at 780 to 900, so each control fails for one reason
        // only.
        var cover = ui.Element("Window").Sized(400, 200).At(-300, 0);
        cover.GameObject.AddComponent<Image>();
        ui.Run.Frame();

        var cases = new (string Name, string Reason)[]
        {
            ("Hidden", "no control of that name is shown"),
            ("Missing", "no control of that name is shown"),
            ("Off", "it is disabled"),
            ("Under", "it is covered by \"Window\""),
        };
        foreach (var (name, reason) in cases)
        {
            // CanPress answers false where Press throws, so both are checked for each name to keep
            // them in agreement.
            Assert.False(UiDriver.CanPress(name));
            var e = Assert.Throws<UiDriverException>(() => UiDriver.Press(name));
            Assert.Contains(reason, e.Message);
        }
        Assert.False(UiDriver.IsShown("Hidden"));
        Assert.Null(UiDriver.TextOf("Hidden"));
    }
}
