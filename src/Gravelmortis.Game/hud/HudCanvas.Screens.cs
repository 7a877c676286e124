using System.Numerics;
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using static Gravelmortis.Game.Hud.HudWidgets;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Hud;

// The screens that open over the HUD: the objective, help, settings and the question before leaving
// (the pause and results windows are the results' own).
public static partial class HudCanvas
{
    /// <summary>The controls help as bound now, on the device in use (the keyboard's keys, or the pad's buttons).</summary>
    public static (string Control, string Action)[] HelpEntries()
    {
        static string P(string action) => KeyBindings.Prompt(action);
        var pad = PlatformInput.ActiveDevice == InputDevice.Gamepad;
        return
        [
            (pad ? "Left stick" : P("MoveForward") + P("MoveLeft") + P("MoveBack") + P("MoveRight"), "move"),
            (pad ? "Right stick" : "Mouse", "look"),
            (P("Sprint"), "sprint"),
            (P("Fire1"), "fire"),
            (P("Fire2"), "aim"),
            (P("Reload"), "reload"),
            (P("ChangeWeapon") + (pad ? "" : " or wheel"), "change weapon"),
            (P("Grenade"), "grenade"),
            (P("Kick"), "kick"),
            (P("Perks"), "perks"),
            (P("Medkit"), "medkit"),
            (P("Camera"), "first or third person"),
            (P("Cancel"), "pause"),
            (P("Help"), "help"),
            (P("Settings"), "settings"),
            (P("Results"), "results"),
            (P("Leave"), "leave the level"),
        ];
    }

    // Rows of the help's first column; the rest go in the second.
    const int HelpRows = 9;

    static void Screens(Transform root, HUDProcessing hud)
    {
        hud.startMenu = StartMenu(root, hud);
        hud.helpScreen = Help(root, hud);
        hud.settingsWindow = Settings(root, hud);
        hud.spFinishScreen = ResultsWindow.BuildSingle(root, hud);
        hud.mpFinishScreen = ResultsWindow.BuildOnline(root, hud);
        hud.leaveQuestion = LeaveQuestion(root, hud);
    }

    static SceneObject StartMenu(Transform root, HUDProcessing hud)
    {
        var menu = Plate(root, "StartMenu").Place(TopCentre, 0, -150, 1000, 230);
        Walkable(menu.GameObject);
        Label(menu.Transform, "Heading", "OBJECTIVE", 26, TextAnchor.UpperLeft, Accent, bold: true).RectTransform.Place(TopLeft, 30, -16, 400, 36);
        hud.objectiveText = Label(menu.Transform, "Objective", "", 28, TextAnchor.UpperLeft, TextColor);
        hud.objectiveText.RectTransform.Place(TopLeft, 30, -56, 740, 160);
        TextButton(menu.Transform, HUDProcessing.ObjectiveButtonName, "GO", hud.CloseObjectives, 170, 60).GetComponent<RectTransform>()!.Place(BottomRight, -24, 20, 170, 60);
        menu.GameObject.SetActive(false);
        return menu.GameObject;
    }

    static SceneObject Help(Transform root, HUDProcessing hud)
    {
        var window = Window(root, "Help", "CONTROLS", 980, 700);
        // Two columns of control and action, the control right-aligned against its action; written as the
        // bindings and the device in use stand, and again whenever either changes.
        var entries = HelpEntries();
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = i;
            var x = i < HelpRows ? 30 : 490;
            var y = -110 - (i % HelpRows) * 52;
            var key = Label(window.Transform, "Key" + i, "", 28, TextAnchor.MiddleRight, Accent, bold: true);
            key.RectTransform.Place(TopLeft, x, y, 200, 48);
            PromptText.Follow(key, () => HelpEntries()[entry].Control);
            var action = Label(window.Transform, "Action" + i, "", 28, TextAnchor.MiddleLeft, TextColor);
            action.RectTransform.Place(TopLeft, x + 220, y, 250, 48);
            PromptText.Follow(action, () => HelpEntries()[entry].Action);
        }
        TextButton(window.Transform, "Close", "CLOSE", hud.CloseHelp, 220, 60).GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), 0, 28, 220, 60);
        window.GameObject.SetActive(false);
        return window.GameObject;
    }

    static SceneObject Settings(Transform root, HUDProcessing hud)
    {
        var window = Window(root, "Settings", "SETTINGS", 860, 640);
        hud.sensXSlider = LabelledSlider(window.Transform, "SensX", "Look speed, horizontal", 0.2f, 10f, -110);
        hud.sensYSlider = LabelledSlider(window.Transform, "SensY", "Look speed, vertical", 0.2f, 10f, -180);
        hud.soundSlider = LabelledSlider(window.Transform, "Sound", "Sound volume", 0f, 1f, -250);
        hud.invertToggle = LabelledToggle(window.Transform, "InvertY", "Invert vertical look", -320);
        hud.musicToggle = LabelledToggle(window.Transform, "Music", "Music", -390);
        hud.cameraToggle = LabelledToggle(window.Transform, "Camera", "First-person camera", -460);
        var buttons = Group(window.Transform, "Buttons").Place(new Vector2(0.5f, 0), 0, 28, 600, 60);
        TextButton(buttons.Transform, "Defaults", "DEFAULTS", hud.setDefaultSettings, 260, 60).GetComponent<RectTransform>()!.Place(BottomLeft, 0, 0, 260, 60);
        TextButton(buttons.Transform, "Close", "CLOSE", hud.CloseSettings, 260, 60).GetComponent<RectTransform>()!.Place(BottomRight, 0, 0, 260, 60);
        ControlsPanel.Build(window.Transform);
        DisplayPanel.Build(window.Transform);
        window.GameObject.SetActive(false);
        return window.GameObject;
    }

    public static void OpenSettings(HUDProcessing hud)
    {
        hud.settingsWindow?.SetActive(true);
        hud.settingsWindow?.Transform.SetAsLastSibling();
        hud.refreshSettingsWindow();
    }

    /// <summary>Asked before the level is left, so a stray key does not throw a fight away.</summary>
    static SceneObject LeaveQuestion(Transform root, HUDProcessing hud)
    {
        var window = Window(root, "LeaveQuestion", "LEAVE THE LEVEL?", 760, 330);
        Label(window.Transform, "Text", "What you did in this level is lost.", 28, TextAnchor.MiddleCenter, TextColor).RectTransform.Place(TopCentre, 0, -110, 700, 50);
        var buttons = Group(window.Transform, "Buttons").Place(new Vector2(0.5f, 0), 0, 36, 600, 70);
        TextButton(buttons.Transform, "Leave", "LEAVE", hud.ExitToMainMenu, 280, 70).GetComponent<RectTransform>()!.Place(BottomLeft, 0, 0, 280, 70);
        TextButton(buttons.Transform, "Stay", "STAY", hud.StayInLevel, 280, 70).GetComponent<RectTransform>()!.Place(BottomRight, 0, 0, 280, 70);
        window.GameObject.SetActive(false);
        return window.GameObject;
    }

    static RectTransform Window(Transform root, string name, string title, float width, float height)
    {
        var window = Plate(root, name).Sized(width, height);
        window.GameObject.GetComponent<Image>()!.Color = PanelColor.WithAlpha(0.9f);
        Walkable(window.GameObject);
        Label(window.Transform, "Heading", title, 44, TextAnchor.MiddleCenter, Accent, bold: true).RectTransform.Place(TopCentre, 0, -22, width - 60, 60);
        return window;
    }

    /// <summary>
    /// Makes a HUD screen a window the keyboard and the pad walk (D-pad or arrows move, A or Enter press).
    /// Escape stays the HUD's own pause key, so the window does nothing more on it.
    /// </summary>
    public static void Walkable(SceneObject screen) => screen.AddComponent<UiWindow>(w => w.OnEscape = () => { });
}
