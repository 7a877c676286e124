/*
 * Tests the main menu as a player meets it: consent, the online and campaign screens, settings,
 * the player's name, and control by keyboard and pad. MenuFixture starts the menu without a
 * window, and its prefs callback stores values that the menu must find at its start. From then on
 * a test presses controls by name or feeds key and pad states, then reads what is shown or stored.
 * Restart starts the menu again over the same stored settings. Input, audio volume and screen
 * templates are reached statically, so tests that change them put some of them back at the end.
 */
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Xunit;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Tests.Menus;

public sealed class MainMenuTests : GameTest
{
    /// <summary>
    /// Taps a key over two frames, down and then up, with Shift held for the same frame when asked
    /// for. In an expression the plain name Key means this method, so the enum's values are written
    /// as Platform.Input.Key.
    /// </summary>
    static void Key(HeadlessRunner run, Key key, bool shift = false)
    {
        var s = PlatformInput.State;
        s.BeginFrame();
        if (shift) s.SetKey(Platform.Input.Key.LeftShift, true);
        s.SetKey(key, true);
        run.Frame();
        s.BeginFrame();
        s.SetKey(key, false);
        if (shift) s.SetKey(Platform.Input.Key.LeftShift, false);
        run.Frame();
    }

    /// <summary>
    /// The three cases are no stored version, another version and the current one; only the last
    /// keeps the settings.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1005, true)]
    [InlineData(MainMenu.gameVersion, false)]
    public void Settings_of_another_version_are_erased_at_start(int? stored, bool erased)
    {
        using var menu = new MenuFixture(consentGiven: false, prefs: () =>
        {
            // A null case leaves the key unset, as on a first start, instead of storing a 0.
            if (stored is { } v) PrefsStore.SetInt("Version", v);
            // Serves as the probe: if this value is gone after the start, the settings were
            // erased.
            PrefsStore.SetFloat("SensX", 4f);
            PrefsStore.SetInt("GPDR", 1);
        });

        // The current version is written in all three cases, so an erase does not repeat at the
        // next start.
        Assert.Equal(MainMenu.gameVersion, PrefsStore.GetInt("Version"));
        Assert.Equal(erased, !PrefsStore.HasKey("SensX"));
        // With the settings gone the consent is asked for again.
        Assert.Equal(erased, UiDriver.IsShown("gpdrWindow"));
        Assert.Equal(!erased, UiDriver.IsShown("playWindow"));
    }

    [Fact]
    public void The_first_start_asks_for_consent_and_its_links_open_only_web_pages()
    {
        using var menu = new MenuFixture(consentGiven: false);
        Assert.True(UiDriver.IsShown("gpdrWindow"));
        Assert.False(UiDriver.CanPress("SinglePlayer"));

        menu.Press("TermsLink");
        menu.Press("PrivacyLink");
        // Both links lead to the same default address. The closing slash is trimmed because a
        // parsed address can gain one that the constant lacks.
        Assert.Equal([MainMenu.DefaultTermsUrl, MainMenu.DefaultTermsUrl], menu.OpenedUrls.Select(u => u.ToString().TrimEnd('/')));

        // The address can be replaced from the store, so its scheme has to be checked when the
        // link is pressed. A file address leaves the count of opened pages at 2 and is only
        // logged.
        PrefsStore.SetString(MainMenu.TermsUrlKey, "file:///etc/passwd");
        menu.Press("TermsLink");
        Assert.Equal(2, menu.OpenedUrls.Count);
        Assert.Contains(menu.Log.Texts, t => t.StartsWith("Refusing to open a link that is not a web address"));

        menu.Press("GPDR_Confirm");
        Assert.Equal(1, PrefsStore.GetInt("GPDR"));
        Assert.False(UiDriver.IsShown("gpdrWindow"));
        Assert.True(UiDriver.CanPress("SinglePlayer"));
    }

    /// <summary>
    /// Level 1 opens nothing online, level 6 adds creating a match, and level 8 adds quick match
    /// and joining and removes the notice.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, true)]
    [InlineData(6, true, false, true)]
    [InlineData(8, true, true, false)]
    public void The_online_buttons_open_by_level(int level, bool create, bool quickAndJoin, bool notice)
    {
        using var menu = new MenuFixture();
        menu.Player(level);
        menu.Press("Multiplayer");

        Assert.Equal(create, UiDriver.IsShown("Play_s1"));
        Assert.Equal(quickAndJoin, UiDriver.IsShown("Play_s2"));
        Assert.Equal(quickAndJoin, UiDriver.IsShown("MultJoin"));
        Assert.Equal(notice, UiDriver.IsShown("t_Multiplayer_Need_Level_8"));
        // The campaign belongs to the single player list and must not appear among the online
        // buttons.
        Assert.False(UiDriver.IsShown("OpenCampaign"));
    }

    [Theory]
    [InlineData("Play_s1", "CreateMatchScreen", "CM_Back")]
    [InlineData("Play_s2", "QuickMatchScreen", "QM_Cancel")]
    [InlineData("MultJoin", "RoomListScreen", "RL_Back")]
    public void The_online_list_opens_its_screens_and_their_cancel_comes_back_to_it(string button, string screen, string cancel)
    {
        using var menu = new MenuFixture();
        // Level 8 is needed for all three buttons to be open.
        menu.Player(8);
        menu.Press("Multiplayer");
        menu.Press(button);
        menu.Run.Frames(2);
        Assert.True(UiDriver.IsShown(screen));
        // The list gives way while its screen is up, and the end of the test checks that
        // cancelling brings it back.
        Assert.False(UiDriver.IsShown("levelsContainer"));
        menu.Press(cancel);
        menu.Run.Frames(2);
        // A quick match's first cancel stops the search; a second closes its screen.
        if (UiDriver.IsShown(screen) && UiDriver.CanPress(cancel)) menu.Press(cancel);
        menu.Run.Frames(2);
        Assert.False(UiDriver.IsShown(screen));
        Assert.True(UiDriver.IsShown("levelsContainer"));
    }

    [Fact]
    public void The_menu_shows_the_daily_rewards_and_missions()
    {
        using var menu = new MenuFixture();
        Assert.True(UiDriver.IsShown(Gravelmortis.Game.Content.Rewards.RewardsPanel.RootName));
        Assert.True(UiDriver.CanPress("Day1"));
        Assert.NotNull(AdvertManager.instance);
        // Claiming here starts the same wait of eight and a half hours as in the rewards scene, so
        // the panel in the menu works and is not just drawn.
        menu.Press("Day1");
        Assert.Equal("08:30:00", SceneObject.Find("Day1")!.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_campaign_opens_from_the_single_player_list_and_escape_brings_the_menu_back()
    {
        using var menu = new MenuFixture();
        menu.Press("SinglePlayer");
        menu.Press("OpenCampaign");
        Assert.True(UiDriver.IsShown(MenuScreens.Campaign));
        Assert.False(UiDriver.CanPress("SinglePlayer"));
        // Nothing of the menu's own face is drawn over the screen.
        Assert.False(UiDriver.IsShown(Gravelmortis.Game.Content.Rewards.RewardsPanel.RootName));
        Assert.False(UiDriver.IsShown("PlayerPlate"));
        // Escape closes the campaign screen and, in the same two frames, brings back the buttons
        // and the rewards panel.
        Key(menu.Run, Platform.Input.Key.Escape);
        Assert.False(UiDriver.IsShown(MenuScreens.Campaign));
        Assert.True(UiDriver.CanPress("SinglePlayer"));
        Assert.True(UiDriver.IsShown(Gravelmortis.Game.Content.Rewards.RewardsPanel.RootName));
    }

    [Fact]
    public void The_shop_covers_the_menu_face_until_it_closes()
    {
        using var menu = new MenuFixture();
        menu.Press("ShopButton");
        menu.Run.Frames(2);
        Assert.False(UiDriver.IsShown(Gravelmortis.Game.Content.Rewards.RewardsPanel.RootName));
        Assert.False(UiDriver.IsShown("logo"));
        // Closes the window itself and not through ShopBack, so the menu's face must come back
        // however the shop was closed.
        MainMenu.instance!.shopWindow!.Close();
        menu.Run.Frames(2);
        Assert.True(UiDriver.IsShown(Gravelmortis.Game.Content.Rewards.RewardsPanel.RootName));
        Assert.True(UiDriver.IsShown("logo"));
    }

    [Fact]
    public void Screens_plug_in_by_name_and_open_once()
    {
        using var menu = new MenuFixture();
        // Without a template for the screen its button is still shown but disabled, and WhyNot
        // gives that as the reason.
        Templates.Unregister(MenuScreens.TemplateName(MenuScreens.Campaign));
        menu.Press("SinglePlayer");
        Assert.True(UiDriver.IsShown("OpenCampaign"));
        Assert.Equal("it is disabled", UiDriver.WhyNot("OpenCampaign"));

        var built = 0;
        MenuScreens.Register(MenuScreens.Campaign, () =>
        {
            built++;
            var root = RectTransform.Create("built", null);
            RectTransform.Create("CampaignBack", root.Transform).GameObject.AddComponent<Button>();
            return root.GameObject;
        });
        // The registration is static, so the finally block takes it out even when a check fails.
        try
        {
            // The list was opened while the screen was missing, so it is closed and opened again
            // before the button is pressed.
            menu.Press("CloseLevels");
            menu.Press("SinglePlayer");
            menu.Press("OpenCampaign");
            Assert.True(UiDriver.IsShown(MenuScreens.Campaign));
            Assert.False(UiDriver.IsShown("levelsContainer"));
            // Opening a screen that is already open succeeds without building it again: the count
            // stays at 1 and there is one CampaignBack.
            Assert.True(menu.Menu.OpenScreen(MenuScreens.Campaign));
            Assert.Equal(1, built);
            Assert.Single(SceneObject.FindObjectsOfType<Button>(), b => b.GameObject.Name == "CampaignBack");
            // Escape closes the screen like any window.
            Key(menu.Run, Platform.Input.Key.Escape);
            Assert.False(UiDriver.IsShown(MenuScreens.Campaign));
        }
        finally { Templates.Unregister(MenuScreens.TemplateName(MenuScreens.Campaign)); }
    }

    [Fact]
    public void Settings_open_with_the_stored_values_save_each_change_and_close_on_a_second_press()
    {
        using var menu = new MenuFixture(prefs: () => { PrefsStore.SetInt("showFPS", 1); PrefsStore.SetFloat("resolGain", 0.75f); });
        menu.Press("SettingsButton");
        Assert.True(UiDriver.IsShown("SettingsWindow"));
        Assert.True(UiDriver.ToggleState("showFPS"));
        // The three resolution toggles act as one choice, so the stored 0.75 must light the middle
        // one alone.
        Assert.Equal([false, true, false], new[] { "resolFull", "resol075", "resol05" }.Select(n => UiDriver.ToggleState(n)!.Value));
        // The restart notice is hidden until the resolution is changed, and shown once resol05 is
        // pressed.
        Assert.False(UiDriver.IsShown("t_Restart_663278F7"));
        Assert.Contains("resolGain = 0.75f", menu.Log.Texts);

        menu.Press("resol05");
        Assert.Equal(0.5f, PrefsStore.GetFloat("resolGain"));
        // The resolution also decides RTShadows: half resolution stores 0 and full stores 1.
        Assert.Equal(0, PrefsStore.GetInt("RTShadows"));
        Assert.Equal([false, false, true], new[] { "resolFull", "resol075", "resol05" }.Select(n => UiDriver.ToggleState(n)!.Value));
        Assert.True(UiDriver.IsShown("t_Restart_663278F7"));
        menu.Press("resolFull");
        Assert.Equal(1, PrefsStore.GetInt("RTShadows"));

        menu.Press("showFPS");
        menu.Press("customFX");
        menu.Press("SoundVolume");
        menu.Press("MusicFX");
        // Volume and music are read with a default of 1, so a key that was never written fails the
        // check instead of passing as 0.
        Assert.Equal((0, 1, 0f, 0), (PrefsStore.GetInt("showFPS"), PrefsStore.GetInt("CustomFX"), PrefsStore.GetFloat("SoundVolume", 1f), PrefsStore.GetInt("MusicEnabled", 1)));
        Assert.Equal(0f, Platform.Audio.AudioListener.Volume);
        Assert.False(MusicPlayer.instance!.IsPlaying);

        // The settings button is on the play window behind: the menu's own call toggles the window.
        menu.Menu.OpenSettings(true);
        Assert.False(UiDriver.IsShown("SettingsWindow"));
        menu.Menu.OpenSettings(true);
        Assert.True(UiDriver.IsShown("SettingsWindow"));
        menu.Press("CloseSettings");
        Assert.False(UiDriver.IsShown("SettingsWindow"));
        // The volume is static and was muted by the SoundVolume toggle, so it is turned up again.
        Platform.Audio.AudioListener.Volume = 1f;
    }

    [Fact]
    public void The_generated_name_keeps_its_number_across_restarts_and_a_signed_in_name_wins()
    {
        using var menu = new MenuFixture();
        // The name is not there at once: the text starts with >> and has turned into the full name
        // after 13 seconds of game time.
        Assert.StartsWith(">>", UiDriver.TextOf("playerName"));
        menu.Run.GameSeconds(13);
        var name = UiDriver.TextOf("playerName")!;
        // The number runs from 1000 to 9999, as the first digit cannot be 0.
        Assert.Matches("^Player[1-9][0-9]{3}$", name);
        Assert.Equal(name, menu.Config.playerName);

        // The same name after a restart shows that the number was stored and not drawn again.
        menu.Restart();
        menu.Run.GameSeconds(13);
        Assert.Equal(name, UiDriver.TextOf("playerName"));

        // Set before the restart, so that the menu starts with a signed-in player and shows that
        // name instead of the generated one.
        Platform.Device.GameServices.Configure("Sergeant");
        menu.Restart();
        menu.Run.GameSeconds(2);
        Assert.Equal("Sergeant", UiDriver.TextOf("playerName"));
    }

    [Fact]
    public void The_keyboard_moves_presses_and_backs_out_and_escape_on_the_main_window_asks_to_quit()
    {
        using var menu = new MenuFixture();
        var run = menu.Run;
        // The first Tab puts the focus on SinglePlayer, and three steps down from there reach
        // SettingsButton.
        Key(run, Platform.Input.Key.Tab);
        Assert.Equal("SinglePlayer", UiNavigator.Of(run.Engine).Focused?.GameObject.Name);
        Key(run, Platform.Input.Key.DownArrow);
        Key(run, Platform.Input.Key.DownArrow);
        Key(run, Platform.Input.Key.DownArrow);
        Assert.Equal("SettingsButton", UiNavigator.Of(run.Engine).Focused?.GameObject.Name);
        // One step back and one forward cancel out, so Enter must still press SettingsButton.
        Key(run, Platform.Input.Key.Tab, shift: true);
        Key(run, Platform.Input.Key.Tab);
        Key(run, Platform.Input.Key.Enter);
        Assert.True(UiDriver.IsShown("SettingsWindow"));
        Key(run, Platform.Input.Key.Escape);
        Assert.False(UiDriver.IsShown("SettingsWindow"));

        // With no window left to close, Escape asks about quitting. A second Escape only takes the
        // question away; QuitGame is what requests the end.
        Key(run, Platform.Input.Key.Escape);
        Assert.True(UiDriver.IsShown("leaveADS"));
        Key(run, Platform.Input.Key.Escape);
        Assert.False(UiDriver.IsShown("leaveADS"));
        Assert.False(Application.QuitRequested);
        menu.Press("ExitButton");
        menu.Press("QuitGame");
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void A_pad_walks_the_menu_presses_with_A_and_backs_out_with_B()
    {
        using var menu = new MenuFixture();
        var run = menu.Run;
        void Pad(Platform.Input.PadButton button)
        {
            var state = PlatformInput.State;
            state.BeginFrame();
            state.SetPadConnected(true, "test pad");
            state.SetPad(button, true);
            run.Frame();
            state.BeginFrame();
            state.SetPad(button, false);
            run.Frame();
        }
        // Four steps where the keyboard test takes Tab and three: with nothing focused yet, the
        // first one only puts the focus on the menu.
        for (var i = 0; i < 4; i++) Pad(Platform.Input.PadButton.DPadDown);
        Assert.Equal("SettingsButton", UiNavigator.Of(run.Engine).Focused?.GameObject.Name);
        Pad(Platform.Input.PadButton.A);
        Assert.True(UiDriver.IsShown("SettingsWindow"));
        Pad(Platform.Input.PadButton.B);
        Assert.False(UiDriver.IsShown("SettingsWindow"));
        PlatformInput.State.SetPadConnected(false);
    }

    [Fact]
    public void Why_the_last_session_ended_shows_once_when_the_menu_opens()
    {
        // Code 3 is stored before the start and shown as the lost connection. Showing it sets the
        // code to 0, so the restart below has nothing to report.
        using var menu = new MenuFixture(prefs: () => PrefsStore.SetInt("LastMSGCode", 3));
        Assert.True(UiDriver.IsShown("infoWindow"));
        Assert.Equal("Connection was lost", UiDriver.TextOf("message"));
        Assert.Equal(0, PrefsStore.GetInt("LastMSGCode"));
        menu.Press("MessageOK");
        menu.Restart();
        Assert.False(UiDriver.IsShown("infoWindow"));
    }

    [Fact]
    public void The_local_network_self_test_runs_once_per_start_of_the_game()
    {
        using var menu = new MenuFixture();
        // Opening and closing the shop must not start the self-test again.
        menu.Press("ShopButton");
        menu.Press("ShopBack");
        // Leaves for the level list and comes back, so the menu scene loads a second time in the
        // same run. A single log line shows that the self-test is not tied to the loading of the
        // scene.
        menu.Run.LoadScene(Game.Content.Levels.LevelList.SceneName);
        menu.Run.LoadScene(Game.Content.GameContent.MainMenuScene);
        Assert.Single(menu.Log.Texts, t => t.Contains("[MulticastDiagnostic] Starting Network Scan..."));
        Assert.Empty(menu.Log.ErrorTexts);
    }
}
