/*
 * Builds the main menu in code as a tree of scene objects and ties it to one MainMenu component.
 * Build makes the backdrop, the root object and the canvas, then calls one helper for each area of
 * the canvas. The helpers store the windows, labels and toggles that MainMenu works with in its
 * fields, and bind button clicks to its methods, so control returns there after the build. The
 * order matters where a step looks up by name what an earlier helper made. The one piece of state
 * kept between builds is the flag of the network self-test.
 */
using Gravelmortis.Game.Content.Rewards;
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using static Gravelmortis.Game.Hud.HudWidgets;
using static Gravelmortis.Game.Menus.MenuStyle;

namespace Gravelmortis.Game.Content.Menu;

/// <summary>
/// The main menu scene: the soldier in a camp at night behind the menu canvas. The play buttons run
/// down the left, the player's plate sits at the top right, and the windows open in the middle.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// Offsets count upwards, so places below a top anchor are negative. A step of 92 with buttons
    /// 76 high leaves 16 units between neighbours in the column.
    /// </summary>
    const float ColumnX = 90f, ColumnTop = -330f, ColumnStep = 92f;
    const float ButtonWidth = 420f, ButtonHeight = 76f;
    const float PlateWidth = 520f, PlateHeight = 150f;

    /// <summary>Whether the local-network self-test has run in this start of the game.</summary>
    static bool multicastChecked;

    /// <summary>A new start of the game: the self-test runs again at the first visit of the menu.</summary>
    public static void NewStart() => multicastChecked = false;

    /// <summary>
    /// Needs no arguments and returns nothing: the finished menu hangs on the new "MainMenu"
    /// object. The MainMenu component must exist before the helpers run, because they fill its
    /// fields and bind its methods as click handlers.
    /// </summary>
    public static void Build()
    {
        // Runs before the config storage and the menu component are created, so neither can read
        // the settings ahead of the migration.
        MainMenu.MigrateSettings();
        MenuBackdrop.Build();
        var root = new SceneObject("MainMenu");
        var config = root.AddComponent<PlayerConfigStorage>();
        var menu = root.AddComponent<MainMenu>(m => m.pI = config);
        root.AddComponent<MusicPlayer>();
        // The flag is static and so outlives the scene: coming back to the menu builds everything
        // else again but skips this block until NewStart clears the flag.
        if (!multicastChecked)
        {
            multicastChecked = true;
            new SceneObject("MulticastDiagnostic").AddComponent<MulticastDiagnostic>();
        }

        var canvasObj = new SceneObject("MenuCanvas", root.Transform);
        // Sizes and offsets in the helpers are in units of the reference resolution, not screen
        // pixels. The 0.5 weighs width and height equally when the canvas is scaled to another
        // screen shape.
        canvasObj.AddComponent<Canvas>(c => { c.ReferenceResolution = Reference; c.MatchWidthOrHeight = 0.5f; });
        canvasObj.AddComponent<RectTransform>();
        menu.menuCanvas = canvasObj;
        var canvas = canvasObj.Transform;

        Logo(canvas, root);
        PlayerPlate(canvas, menu);
        PlayColumn(canvas, menu);
        // An empty parent over the whole canvas; the menu gets its transform, not a window.
        menu.screensRoot = Group(canvas, "Screens").Stretch().Transform;
        ItemShopScene.Build(canvas, menu);
        var rewards = RewardsPanel.Build(canvas);
        // Must come after Logo, PlayerPlate and PlayColumn, which create these three names. The
        // "!" only quiets the compiler: if a helper renames its object and this line does not
        // follow, the build fails here. The play column is already inactive at this point, so the
        // lookup has to find inactive children too.
        menu.chrome = [canvas.Find("logo")!.GameObject, canvas.Find("PlayerPlate")!.GameObject, canvas.Find("playWindow")!.GameObject, rewards.GameObject];
        LevelsWindow(canvas, menu);
        SettingsWindow(canvas, menu);
        ConsentWindow(canvas, menu);
        ExitWindow(canvas, menu);
        StatusWindow(canvas, menu);
        MessageWindow(canvas);
    }

    static void Logo(Transform canvas, SceneObject root)
    {
        var logo = Group(canvas, "logo").Place(TopLeft, ColumnX - 10, -50, 1000, 170);
        var title = Label(logo.Transform, "Title", "GRAVELMORTIS", 96, TextAnchor.MiddleLeft, Accent, bold: true);
        title.RectTransform.Stretch();
        // Anchored to the bottom edge of the logo group with an offset of -34, so the line hangs
        // below the group's 170-unit box instead of crowding the title that fills it.
        Label(logo.Transform, "Subtitle", "THE DEAD DO NOT REST", 30, TextAnchor.MiddleLeft, DimText).RectTransform.Place(BottomLeft, 12, -34, 700, 40);
        // The animation gets the menu's root object, not the logo it sits on.
        logo.GameObject.AddComponent<logoAnim>(a => a.menuRoot = root);
    }

    static void PlayerPlate(Transform canvas, MainMenu menu)
    {
        var plate = Plate(canvas, "PlayerPlate").Place(TopRight, -40, -40, PlateWidth, PlateHeight);
        // The badge fills the plate's height with even margins: 18 + 114 + 18 = 150. The same sum
        // across gives the x of 150 where the texts beside it begin.
        var badge = Group(plate.Transform, "badgeImage").Place(TopLeft, 18, -18, 114, 114);
        badge.GameObject.AddComponent<RankBadge>(b => b.FollowPlayer = true);
        menu.playerName = Label(plate.Transform, "playerName", ">>", 34, TextAnchor.MiddleLeft, TextColor, bold: true);
        menu.playerName.RectTransform.Place(TopLeft, 150, -16, 360, 48);
        // Only this caption is looked up by a text key. The name, level and ammo values are plain
        // labels kept in menu fields. The caption ends at 150 + 110 = 260, just before the number
        // at 262, so a wider caption box needs the number moved as well.
        Localised(plate.Transform, "s_level_txt", "Level", BodySize, TextAnchor.MiddleLeft, DimText).RectTransform.Place(TopLeft, 150, -64, 110, 36);
        menu.levelText = Label(plate.Transform, "levelText", "1", BodySize, TextAnchor.MiddleLeft, Accent, bold: true);
        menu.levelText.RectTransform.Place(TopLeft, 262, -64, 80, 36);
        Icon(plate.Transform, "AmmoIcon", IconKind.ArrowDown, Accent, 30).Place(TopLeft, 150, -104, 30, 30);
        menu.ammoTotalText = Label(plate.Transform, "ammo_Total", "100", BodySize, TextAnchor.MiddleLeft, TextColor);
        menu.ammoTotalText.RectTransform.Place(TopLeft, 190, -100, 200, 36);
        // A child of the canvas, not of the plate, so hiding the objects listed in the menu's
        // chrome leaves the version on screen.
        menu.Version = Label(canvas, "Version", "", SmallSize, TextAnchor.LowerRight, DimText);
        menu.Version.RectTransform.Place(BottomRight, -24, 16, 400, 30);
    }

    static void PlayColumn(Transform canvas, MainMenu menu)
    {
        var column = Group(canvas, "playWindow").Stretch();
        // Escape on this window takes the same path as the EXIT button: both call LeaveGame.
        var window = column.GameObject.AddComponent<UiWindow>(w => w.OnEscape = menu.LeaveGame);
        menu.playWindow = window;
        var t = column.Transform;
        var y = ColumnTop;
        // Adds one button and moves the shared y down for the next, so the order of the calls is
        // the order on screen. Five calls starting at -330 land on -330, -422, -514, -606 and
        // -698, and leave y at -790 for the hint.
        Button Next(string name, string key, string caption, Action click, bool primary = false)
        {
            var b = MenuButton(t, name, key, caption, click, ButtonWidth, ButtonHeight, primary).At(TopLeft, ColumnX, y);
            y -= ColumnStep;
            return b;
        }
        // This button and the next open the same window; the flag tells them apart, false for the
        // campaign and true for online play.
        Next("SinglePlayer", "t_Single_E3658A38", "CAMPAIGN", () => menu.OpenLevelsContainer(false), primary: true);
        Next("Multiplayer", "t_Multiplayer_53D09176", "ONLINE", () => menu.OpenLevelsContainer(true));
        Next("ShopButton", "t_Shop", "ARMOURY", () => menu.OpenShop());
        Next("SettingsButton", "t_Settings_9454C1E5", "Settings", () => menu.OpenSettings(true));
        Next("ExitButton", "t_Exit", "EXIT", menu.LeaveGame);
        // Under the buttons, clear of a banner at the bottom edge.
        var hint = Label(t, "Hint", "", SmallSize, TextAnchor.UpperLeft, DimText);
        hint.RectTransform.Place(TopLeft, ColumnX, y - 4, 700, 30);
        // Follow is given a function rather than a finished text, so the wording can be chosen
        // again when the active device changes. Every device other than a gamepad gets the
        // keyboard wording.
        PromptText.Follow(hint, () => Platform.Input.Input.ActiveDevice == Platform.Input.InputDevice.Gamepad
            ? "D-pad: move   A: press   B: back"
            : "Tab / arrows: move   Enter: press   Esc: back");
        // The column starts hidden. It is reached again through menu.playWindow or the chrome
        // list.
        column.GameObject.SetActive(false);
    }

    static void LevelsWindow(Transform canvas, MainMenu menu)
    {
        // One window serves both kinds of play. The two lists stretch over the same body and both
        // have a button at y -200, so they would overlap if shown together; the menu holds both
        // objects in order to switch between them.
        var window = Window(canvas, "levelsContainer", "t_Game_01EC342B", "PLAY", 760, 560);
        menu.levelsContainer = window;
        var body = Body(window);

        var single = Group(body, "singleList").Stretch();
        menu.singleList = single.GameObject;
        Localised(single.Transform, "t_Caption_SPselector", "Fight through the three blocks of stations.", BodySize, TextAnchor.MiddleCenter, DimText).RectTransform.Place(TopCentre, 0, -100, 680, 60);
        // The screen is named twice, once for the click and once for ScreenButton. The two values
        // must agree, here and in the three online buttons.
        menu.ScreenButton(MenuButton(single.Transform, "OpenCampaign", "t_Single_E3658A38", "CAMPAIGN", () => menu.OpenScreen(MenuScreens.Campaign), 480, 84, primary: true).At(TopCentre, 0, -200), MenuScreens.Campaign);

        var multi = Group(body, "multiList").Stretch();
        menu.multiList = multi.GameObject;
        // The online buttons step down by 90 from -110 to -290, and the level notice takes the
        // next place at -380. The menu keeps their objects, not the button components.
        menu.Play_s1 = menu.ScreenButton(MenuButton(multi.Transform, "Play_s1", "t_CreateMatch_4DF5E879", "CREATE MATCH", () => menu.OpenScreen(MenuScreens.LevelChoose), 480, 76, primary: true).At(TopCentre, 0, -110), MenuScreens.LevelChoose).GameObject;
        menu.Play_s2 = menu.ScreenButton(MenuButton(multi.Transform, "Play_s2", "t_QuickMatch", "QUICK MATCH", () => menu.OpenScreen(MenuScreens.AutoConnect), 480, 76).At(TopCentre, 0, -200), MenuScreens.AutoConnect).GameObject;
        menu.MultJoin = menu.ScreenButton(MenuButton(multi.Transform, "MultJoin", "t_Join_0022D52A", "Join", () => menu.OpenScreen(MenuScreens.RoomListing), 480, 76).At(TopCentre, 0, -290), MenuScreens.RoomListing).GameObject;
        var notice = Label(multi.Transform, "t_Multiplayer_Need_Level_8", "Online matches open at level 8", BodySize, TextAnchor.MiddleCenter, Accent);
        notice.RectTransform.Place(TopCentre, 0, -380, 680, 44);
        menu.t_Multiplayer_Need_Level_8 = notice.GameObject;

        // Belongs to the body rather than to either list, so BACK stays whichever list is showing.
        MenuButton(body, "CloseLevels", "t_Back", "BACK", window.Close, 240, 64).At(BottomCentre, 0, 30);
    }

    static void SettingsWindow(Transform canvas, MainMenu menu)
    {
        var window = Window(canvas, "SettingsWindow", "t_SettingsCapt_595D2043", "SETTINGS", 820, 640);
        menu.SettingsWindow = window;
        var body = Body(window);
        Localised(body, "t_RenderScale", "Render resolution", BodySize, TextAnchor.MiddleLeft, DimText).RectTransform.Place(TopLeft, 60, -96, 400, 40);
        // The order in the array runs from full through 0.75 to 0.5, and the menu receives only
        // the array, so moving an entry changes which index stands for which resolution.
        menu.resolSettings =
        [
            MenuToggle(body, "resolFull", "t_confHigh_002251C2", "High", 60, -146, 130),
            MenuToggle(body, "resol075", "t_confMedium_89237B95", "Medium", 290, -146, 130),
            MenuToggle(body, "resol05", "t_confLow_00012B34", "Low", 520, -146, 130),
        ];
        // The switches form two columns, at x 60 and x 440, with rows 64 apart: -226, -290 and
        // -354. A new one on the right fits at -354.
        menu.rtShadows = MenuToggle(body, "rtShadows", "t_confShadows_6FBB9DBE", "Shadows", 60, -226);
        menu.showFPS = MenuToggle(body, "showFPS", "t_confFps_1A6AA926", "Show FPS", 60, -290);
        menu.customFX = MenuToggle(body, "customFX", "t_confPostEff_D4BBF982", "Post effects", 60, -354);
        menu.SoundVolume = MenuToggle(body, "SoundVolume", "t_confSound_6BB84DA3", "Sound", 440, -226, 200);
        menu.MusicFX = MenuToggle(body, "MusicFX", "t_confMusic_0473FE05", "Music", 440, -290, 200);
        // Despite the name of the field that holds it, this is a line of text with no click
        // handler.
        var restart = Localised(body, "t_Restart_663278F7", "Restart the game to apply", BodySize, TextAnchor.MiddleCenter, Accent);
        restart.RectTransform.Place(TopCentre, 0, -430, 700, 40);
        menu.restartButton = restart.GameObject;
        // Closes through OpenSettings(false) rather than window.Close, so that MainMenu handles
        // the closing as it does the opening.
        MenuButton(body, "CloseSettings", "t_OK_000009DC", "OK", () => menu.OpenSettings(false), 240, 64, primary: true).At(BottomCentre, 0, 30);
        ControlsPanel.Build(body);
        DisplayPanel.Build(body);
    }

    static void ConsentWindow(Transform canvas, MainMenu menu)
    {
        var window = Window(canvas, "gpdrWindow", "t_gpdr_capt_01B0CD62", "Privacy", 860, 460);
        // No button here is bound to Close, and Escape leaves the game, so the player either
        // accepts or goes.
        window.OnEscape = menu.LeaveGame;
        menu.gpdrWindow = window;
        var body = Body(window);
        var notice = Localised(body, "t_gpdr_notice_56D4114F", "Please read and accept the terms of use and the privacy policy.", BodySize, TextAnchor.MiddleCenter, TextColor);
        notice.RectTransform.Place(TopCentre, 0, -100, 760, 110);
        // The links are centred 380 apart and are 340 wide, which leaves 40 units between them.
        MenuButton(body, "TermsLink", "t_gpdr_terms_link_801D29A5", "Terms of use", menu.OpenTermsofService, 340, 60, textSize: BodySize).At(TopCentre, -190, -230);
        MenuButton(body, "PrivacyLink", "t_gpdr_privacy_link_C042190A", "Privacy policy", menu.OpenPrivacyPolicy, 340, 60, textSize: BodySize).At(TopCentre, 190, -230);
        MenuButton(body, "GPDR_Confirm", "t_gpdr_confirm_86E623C8", "Accept", menu.GPDR_Confirm, 320, 72, primary: true).At(BottomCentre, 0, 34);
    }

    static void ExitWindow(Transform canvas, MainMenu menu)
    {
        // The question asked before quitting. EXIT here calls QuitGame, whereas the button in the
        // play column calls LeaveGame; Cancel is the primary button, so staying is the choice that
        // stands out.
        var window = Window(canvas, "leaveADS", "t_ExitCaption", "LEAVE THE GAME?", 640, 320);
        menu.leaveADS = window;
        var body = Body(window);
        Localised(body, "t_ExitNotice", "The dead will still be here tomorrow.", BodySize, TextAnchor.MiddleCenter, DimText).RectTransform.Place(TopCentre, 0, -100, 580, 60);
        MenuButton(body, "QuitGame", "t_Exit", "EXIT", menu.QuitGame, 240, 68).At(BottomCentre, -140, 34);
        MenuButton(body, "StayButton", "t_Cancel_42BF0E90", "Cancel", window.Close, 240, 68, primary: true).At(BottomCentre, 140, 34);
    }

    /// <summary>Why the last online session ended early, shown once when the menu opens.</summary>
    static void MessageWindow(Transform canvas)
    {
        // This window is not stored in MainMenu. Its only link is the handler below, which gets
        // both the label to fill and the window object.
        var window = Window(canvas, "infoWindow", "t_infoCaption_A1B274D9", "Information", 640, 320);
        var body = Body(window);
        var text = Label(body, "message", "", BodySize, TextAnchor.MiddleCenter, TextColor);
        text.RectTransform.Place(TopCentre, 0, -100, 580, 100);
        MenuButton(body, "MessageOK", "t_OK_000009DC", "OK", window.Close, 240, 68, primary: true).At(BottomCentre, 0, 34);
        // The handler sits on its own object under the canvas, so it does not depend on the window
        // being active.
        new SceneObject("LastMessage", canvas).AddComponent<InfoWindowHandler>(h => { h.message = text; h.window = window.GameObject; });
    }

    static void StatusWindow(Transform canvas, MainMenu menu)
    {
        // Laid out like the message window but owned by the menu, which keeps both the window and
        // its text line and can therefore show a status at any time.
        var window = Window(canvas, "purchaseStatusWindow", "t_infoCaption_A1B274D9", "Information", 640, 320);
        menu.purchaseStatusWindow = window;
        var body = Body(window);
        menu.statusString = Label(body, "statusString", "", BodySize, TextAnchor.MiddleCenter, TextColor);
        menu.statusString.RectTransform.Place(TopCentre, 0, -100, 580, 100);
        MenuButton(body, "StatusOK", "t_OK_000009DC", "OK", window.Close, 240, 68, primary: true).At(BottomCentre, 0, 34);
    }
}
