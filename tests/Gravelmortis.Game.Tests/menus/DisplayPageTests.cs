/*
 * Tests the display settings page from both places that open it, the main menu's settings and the
 * settings in the HUD, with button presses and with a pad. Display.Settings tells what was chosen
 * and PrefsStore what was stored. Both routes lead to the same DisplayPanel buttons, so the tests
 * find them by the names that class builds.
 */
using Gravelmortis.Game.Menus;
using Gravelmortis.Game.Tests.Hud;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Xunit;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Tests.Menus;

public sealed class DisplayPageTests : GameTest
{
    // The display settings are the process's own, not the world's.
    protected override void Cleanup() => Display.Reset();

    [Fact]
    public void The_menu_s_display_page_stores_every_choice_and_shows_it_after_a_restart()
    {
        using var menu = new MenuFixture();
        menu.Press("SettingsButton");
        menu.Press(DisplayPanel.OpenButtonName);
        foreach (var choice in new[] { DisplayPanel.ModeButtonName(WindowMode.Borderless), DisplayPanel.SizeButtonName(1600, 900), DisplayPanel.CapButtonName(120), DisplayPanel.VSyncButtonName(false), DisplayPanel.MultisamplingButtonName(true) })
            menu.Press(choice);

        // One value for each of the five presses above, in the order mode, size, frame cap,
        // vertical sync and multisampling.
        var chosen = new DisplaySettings(WindowMode.Borderless, 1600, 900, 120, false, Multisampling: true);
        Assert.Equal(chosen, Display.Settings);
        // This run has no window: the page says the choice waits for the next start.
        Assert.Contains("no window", UiDriver.TextOf("Notice"));
        Assert.Equal("Borderless", PrefsStore.GetString("WindowMode"));

        menu.Restart();
        // Loads the settings from the store again, so the comparison covers what was written for
        // each choice.
        Display.Load();
        Assert.Equal(chosen, Display.Settings);
    }

    [Fact]
    public void The_pad_walks_a_settings_page_alone_and_B_goes_back_to_the_settings()
    {
        using var menu = new MenuFixture();
        menu.Press("SettingsButton");
        menu.Press(DisplayPanel.OpenButtonName);
        var page = UiWindow.Top!;
        Assert.Equal(DisplayPanel.PageName, page.GameObject.Name);
        // While the page is on top the navigator offers only its own controls, so the pad cannot
        // wander into the windows behind it.
        Assert.All(UiNavigator.ControlsOf(page), c => Assert.StartsWith("Display", c.GameObject.Name));

        var state = PlatformInput.State;
        state.SetPadConnected(true, "test pad");
        // One step down lands on the control that A then presses to choose Windowed.
        Pad(menu, PadButton.DPadDown);
        Pad(menu, PadButton.A);
        Assert.Equal(WindowMode.Windowed, Display.Settings.Mode);
        Assert.Contains("no window", UiDriver.TextOf("Notice"));
        Pad(menu, PadButton.B);
        Assert.False(UiDriver.IsShown(DisplayPanel.PageName));
        // B closes a single layer: the page goes and the settings window under it stays open.
        Assert.True(menu.Menu.SettingsWindow!.IsOpen);
    }

    /// <summary>
    /// A tap takes two frames, one with the button down and one with it up. BeginFrame comes before
    /// each change so that the frame run next sees it as new.
    /// </summary>
    static void Pad(MenuFixture menu, PadButton button)
    {
        var state = PlatformInput.State;
        state.BeginFrame();
        state.SetPad(button, true);
        menu.Run.Frame();
        state.BeginFrame();
        state.SetPad(button, false);
        menu.Run.Frame();
    }

    [Fact]
    public void The_hud_s_settings_open_the_same_display_page()
    {
        var hud = HudScene.Offline("map1");
        hud.Run.Frames(2);
        var state = PlatformInput.State;
        // F2 opens the settings over the running HUD. It is released in a frame of its own before
        // the page is opened.
        state.BeginFrame();
        state.SetKey(Key.F2, true);
        hud.Run.Frame();
        state.BeginFrame();
        state.SetKey(Key.F2, false);
        hud.Run.Frame();
        hud.Run.Press(DisplayPanel.OpenButtonName);
        hud.Run.Press(DisplayPanel.CapButtonName(30));
        Assert.Equal(30, Display.Settings.FrameCap);
        Assert.Equal(30, PrefsStore.GetInt("FrameCap"));
        hud.Run.Press("DisplayBack");
        // A cap button that can no longer be pressed shows that the page has closed.
        Assert.False(UiDriver.CanPress(DisplayPanel.CapButtonName(60)));
    }
}
