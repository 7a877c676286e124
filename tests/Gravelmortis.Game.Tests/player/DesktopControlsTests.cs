/*
 * Checks desktop input from the device state up to what the player sees: key bindings, pad and
 * mouse control, the controls page, pausing and the help texts. Tests write straight into the
 * platform's input state and run frames, with Tap and PadTap giving one-frame presses. Soldier
 * tests read the resulting input or view angle, while menu and HUD tests press named buttons and
 * read the interface. Bindings are shared by the whole process, so they are loaded before each
 * test and reset after it.
 */
using System.Numerics;
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Menus;
using Gravelmortis.Game.Tests.Hud;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using Xunit;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Tests.Player;

public sealed class DesktopControlsTests : GameTest
{
    public DesktopControlsTests() => KeyBindings.Load();

    // The bindings are the process's own, not the world's: put them back for the next test.
    protected override void Cleanup() => KeyBindings.ResetToDefaults();

    [Fact]
    public void A_rebound_fire_key_fires_and_the_old_button_no_longer_does()
    {
        var scene = new SoldierScene();
        var s = scene.Spawn(Vector3.Zero);
        KeyBindings.Rebind("Fire1", "K");
        // The old button is tried first and released again, so the later success can come only
        // from K.
        PlatformInput.State.SetButton(MouseButton.Left, true);
        Assert.False(s.Input.GetButton("Fire1"));
        PlatformInput.State.SetButton(MouseButton.Left, false);
        PlatformInput.State.SetKey(Key.K, true);
        Assert.True(s.Input.GetButton("Fire1"));
        Assert.True(s.Input.GetPrimaryFire(isAuto: true));
    }

    [Fact]
    public void The_pad_moves_and_turns_the_soldier_through_the_same_axes()
    {
        var scene = new SoldierScene();
        var s = scene.Spawn(Vector3.Zero);
        var state = PlatformInput.State;
        state.SetPadConnected(true, "test pad");
        state.SetPadAxis(PadAxis.LeftY, 1f);
        scene.Run.GameSeconds(2);
        Assert.InRange(s.Position.Z, 3f, 9f);
        var yaw = s.Movement.rotationX;
        // The left stick is let go and the yaw noted beforehand, so the change measured comes from
        // the right stick.
        state.SetPadAxis(PadAxis.LeftY, 0f);
        state.SetPadAxis(PadAxis.RightX, 1f);
        scene.Run.RealSeconds(0.5);
        Assert.True(s.Movement.rotationX - yaw > 20f, "the right stick turns the view");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_same_mouse_travel_turns_the_view_by_the_same_angle_at_any_frame_rate(int framesPerSecond)
    {
        var scene = new SoldierScene(1f / framesPerSecond);
        var s = scene.Spawn(Vector3.Zero);
        var yaw = s.Movement.rotationX;
        // 300 pixels to the right over one second, cut into however many frames the rate gives.
        for (var frame = 0; frame < framesPerSecond; frame++)
        {
            // At 30 frames per second each frame carries 10 pixels, at 144 about 2.08; both add up
            // to 300. Scaling the mouse by frame time would make the two rates disagree.
            PlatformInput.State.MouseDelta = new Vector2(300f / framesPerSecond, 0f);
            scene.Run.Frame();
        }
        // Cleared so that the last frame's movement cannot be counted again.
        PlatformInput.State.MouseDelta = Vector2.Zero;
        Assert.Equal(300f * InputBindings.MouseAxisScale * s.Movement.sensitivityX, s.Movement.rotationX - yaw, 1);
    }

    [Fact]
    public void The_controls_page_rebinds_by_pressing_an_entry_and_then_the_key_and_names_a_clash()
    {
        var hud = HudScene.Offline("map1");
        hud.Run.Frames(2);
        Tap(hud.Run, Key.F2);
        hud.Run.Press(ControlsPanel.OpenButtonName);
        // Pressing the entry only starts the capture; the next key pressed becomes the binding.
        hud.Run.Press("Bind_Reload");
        Assert.True(ControlsPanel.Capturing);
        Tap(hud.Run, Key.G);
        Assert.False(ControlsPanel.Capturing);
        Assert.Equal("G", KeyBindings.Of("Reload")[0]);
        // G already belongs to the grenade, so the rebind goes through but the notice names the
        // other action.
        Assert.Contains("Grenade", UiDriver.TextOf("Notice"));
        // The page is still open: the G press went to the entry, not to the fight or a shortcut.
        Assert.True(UiDriver.IsShown(ControlsPanel.PageName));

        hud.Run.Press("ControlsDefaults");
        Assert.Equal("R", KeyBindings.Of("Reload")[0]);
        Assert.Contains("R", UiDriver.TextOf("Bind_Reload"));
    }

    [Fact]
    public void A_controls_entry_waiting_in_the_menu_takes_the_pad_s_press_for_itself()
    {
        using var menu = new Gravelmortis.Game.Tests.Menus.MenuFixture();
        menu.Press("SettingsButton");
        menu.Press(ControlsPanel.OpenButtonName);
        menu.Press("Bind_Reload");
        var state = PlatformInput.State;
        state.SetPadConnected(true, "test pad");
        // Begins a new input frame before the button changes, so that the press counts as new in
        // the frame that follows.
        state.BeginFrame();
        state.SetPad(PadButton.DPadDown, true);
        menu.Run.Frame();
        Assert.Contains("PadDPadDown", KeyBindings.Of("Reload"));
        // The press was the entry's: it neither moved the focus nor pressed anything.
        Assert.Null(UiNavigator.Of(Engine.Instance).Focused);
        state.BeginFrame();
        state.SetPad(PadButton.DPadDown, false);
        // With the capture over, the pad works the menu again and B closes the page.
        state.SetPad(PadButton.B, true);
        menu.Run.Frame();
        Assert.False(UiDriver.IsShown(ControlsPanel.PageName));
    }

    [Fact]
    public void A_pad_alone_pauses_walks_the_pause_window_and_resumes()
    {
        var hud = HudScene.Offline("map1");
        // These windows may be open at the start and would stand in the way of the pause window;
        // either may also be absent.
        foreach (var window in new[] { hud.Hud.helpScreen, hud.Hud.startMenu }) window?.SetActive(false);
        hud.Run.Frames(2);
        PlatformInput.State.SetPadConnected(true, "test pad");
        PadTap(hud.Run, PadButton.Start);
        Assert.True(hud.Hud.pause);
        var navigator = UiNavigator.Of(hud.Run.Engine);
        // The D-pad walks the window (down is also the results button: it must not close the pause meanwhile).
        for (var steps = 0; steps < 20 && navigator.Focused?.GameObject.Name != "Resume"; steps++) PadTap(hud.Run, PadButton.DPadDown);
        Assert.Equal("Resume", navigator.Focused?.GameObject.Name);
        Assert.True(hud.Hud.pause);
        // A presses whatever has the focus, which is why the walk above must end on Resume.
        PadTap(hud.Run, PadButton.A);
        Assert.False(hud.Hud.pause);
    }

    /// <summary>
    /// Press and release each get their own input frame, so the game sees one clean tap. Noting the
    /// active device makes the pad the one in use, as a real press would.
    /// </summary>
    static void PadTap(HeadlessRunner run, PadButton button)
    {
        var state = PlatformInput.State;
        state.BeginFrame();
        state.SetPad(button, true);
        state.NoteActiveDevice();
        run.Frame();
        state.BeginFrame();
        state.SetPad(button, false);
        run.Frame();
    }

    /// <summary>A key pressed for one frame and let go the next, as the window's input would report it.</summary>
    static void Tap(HeadlessRunner run, Key key)
    {
        // The closing BeginFrame moves on from the release, so the caller does not start with a
        // key that still counts as just let go.
        var state = PlatformInput.State;
        state.BeginFrame();
        state.SetKey(key, true);
        run.Frame();
        state.BeginFrame();
        state.SetKey(key, false);
        run.Frame();
        state.BeginFrame();
    }

    [Fact]
    public void Clicking_another_window_pauses_a_single_player_fight_and_frees_the_pointer()
    {
        var hud = HudScene.Offline("map1");
        foreach (var window in new[] { hud.Hud.helpScreen, hud.Hud.startMenu }) window?.SetActive(false);
        hud.Run.Frames(2);
        // Focus belongs to the application and not to this scene, so it is given back even when an
        // assertion fails.
        try
        {
            Application.ReportFocus(false);
            hud.Run.Frame();
            Assert.True(hud.Hud.pause);
            // In a single-player match the pause also holds the fight itself, not just the
            // display.
            Assert.True(hud.Hud.fightHeld);
            Assert.True(Cursor.Visible);
        }
        finally
        {
            Application.ReportFocus(true);
        }
    }

    [Fact]
    public void The_open_help_and_the_perk_hint_follow_the_device_in_use_and_the_bindings()
    {
        var hud = HudScene.Offline("map1");
        hud.Hud.helpScreen!.SetActive(true);
        hud.Run.Frames(2);
        // The hint shows once a perk is charged.
        SceneObject.FindObjectsOfType<Gravelmortis.Game.Perks.PerksProcessor>().Single().perkReady!.GameObject.SetActive(true);
        // The keyboard label comes first; after the pad press below, the same hint must change
        // within one frame.
        Assert.Contains("[P]", UiDriver.TextOf("PerkReady"));
        var state = PlatformInput.State;
        state.SetPadConnected(true, "test pad");
        state.SetPad(PadButton.A, true);
        state.NoteActiveDevice();
        hud.Run.Frame();
        Assert.Contains("[Pad LB]", UiDriver.TextOf("PerkReady"));
        // Help rows are named by their position in HelpEntries, so the row is looked up by its
        // action and the test survives a reordering.
        var reload = "Key" + Array.FindIndex(HudCanvas.HelpEntries(), e => e.Action == "reload");
        Assert.Equal("Pad X", UiDriver.TextOf(reload));
        // Rebound while the help is open: the text has to follow on the next frame without the
        // window being reopened.
        KeyBindings.Rebind("Reload", "PadY");
        hud.Run.Frame();
        Assert.Equal("Pad Y", UiDriver.TextOf(reload));
    }

    [Fact]
    public void The_help_names_the_current_bindings_of_the_device_in_use()
    {
        KeyBindings.Rebind("Medkit", "J");
        Assert.Contains(("J", "medkit"), HudCanvas.HelpEntries());
        PlatformInput.State.SetPadConnected(true);
        PlatformInput.State.SetPad(PadButton.X, true);
        // HelpEntries lists the labels of the device last noted, so the pad names appear only
        // after this call.
        PlatformInput.State.NoteActiveDevice();
        Assert.Contains(("Pad X", "reload"), HudCanvas.HelpEntries());
    }
}
