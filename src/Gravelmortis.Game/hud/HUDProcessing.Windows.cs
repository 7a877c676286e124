using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Hud;

// The windows that want the pointer: help, objective, settings, pause and results (a lost level's
// results offer retry and leave) and the question before leaving. While any of them is open the fight waits: an offline game's clock
// all but stops, the soldier reads no input (a click on a window's button fires nothing) and the pointer
// is free. When the last one closes, the clock runs again and the pointer goes back to the look.
public sealed partial class HUDProcessing
{
    const float PausedTimeScale = 0.00001f;

    /// <summary>A window holds the fight (and, offline, the clock).</summary>
    public bool fightHeld { get; private set; }
    float resumeTimeScale = 1f;
    /// <summary>The level is being left or restarted: the windows no longer hold its clock.</summary>
    bool leavingLevel;

    /// <summary>Every window that takes the pointer, in the order they stack (later ones on top).</summary>
    IEnumerable<SceneObject?> Windows => [ObjectiveWithButton, helpScreen, spFinishScreen, mpFinishScreen, leaveQuestion, settingsWindow];

    public const string ObjectiveButtonName = "Go";

    /// <summary>The objective asks for the pointer only with its button: at the start, not when it changes in the fight.</summary>
    SceneObject? ObjectiveWithButton => startMenu?.Transform.Find(ObjectiveButtonName) is { GameObject.ActiveSelf: true } ? startMenu : null;

    void ShowObjectiveButton(bool state) => startMenu?.Transform.Find(ObjectiveButtonName)?.GameObject.SetActive(state);

    /// <summary>A window that wants the pointer is open.</summary>
    public bool AnyWindowOpen => Windows.Any(w => w is { ActiveSelf: true });

    /// <summary>A level opens with its help and objective (scene value; off while the autopilot plays).</summary>
    public bool showsBriefing = true;

    bool ShowsBriefing => showsBriefing;

    /// <summary>Holds or frees the fight as the windows stand; run after every change and every frame.</summary>
    void HoldFightWhileWindowsOpen()
    {
        if (leavingLevel) return;
        // The pause and results window covers the middle of the screen; the gauges would stick out of its corner.
        gauges?.GameObject.SetActive(finishScreen is not { ActiveSelf: true });
        var open = AnyWindowOpen;
        if (open && !fightHeld) resumeTimeScale = Time.timeScale > PausedTimeScale ? Time.timeScale : 1f;
        // Kept every frame: a slow-motion routine must not wake a paused game.
        if (open && Offline) Time.timeScale = PausedTimeScale;
        if (open == fightHeld) return;
        fightHeld = open;
        if (!open && Offline) Time.timeScale = resumeTimeScale;
        if (zInput != null)
        {
            zInput.heldByWindow = open;
            // A gun's own fire latch must not carry a press on a window's button into the fight.
            zInput.UpdatePrimaryFire(false);
        }
        if (open) FreeCursor();
        else if (zInput is not { isTouch: true }) LockCursor();
    }

    protected override void OnEnable() => Application.FocusChanged += OnFocusChanged;
    protected override void OnDisable() => Application.FocusChanged -= OnFocusChanged;

    // On the desktop another window was clicked: a single-player fight pauses and the pointer goes free.
    // Online the match goes on (only minimising the window suspends it).
    void OnFocusChanged(bool focused)
    {
        if (!focused && Offline && !pause && !AnyWindowOpen) OpenPause(true);
    }

    /// <summary>Esc: the topmost question, help, settings or objective closes; with none open the pause toggles.</summary>
    void EscapePressed()
    {
        if (leaveQuestion is { ActiveSelf: true }) leaveQuestion.SetActive(false);
        else if (settingsWindow is { ActiveSelf: true }) settingsWindow.SetActive(false);
        else if (helpScreen is { ActiveSelf: true }) helpScreen.SetActive(false);
        else if (ObjectiveWithButton is { ActiveSelf: true }) CloseObjectives();
        else OpenPause(!pause);
        HoldFightWhileWindowsOpen();
    }

    /// <summary>Backspace asks before the level is left.</summary>
    public void AskToLeave()
    {
        if (leaveQuestion == null)
        {
            ExitToMainMenu();
            return;
        }
        leaveQuestion.SetActive(true);
        leaveQuestion.Transform.SetAsLastSibling();
        HoldFightWhileWindowsOpen();
    }

    public void StayInLevel()
    {
        leaveQuestion?.SetActive(false);
        HoldFightWhileWindowsOpen();
    }

    /// <summary>Visible and kept inside the window, for the window's buttons.</summary>
    /// <summary>Lets the clock run for whatever loads next.</summary>
    void LeaveLevel()
    {
        leavingLevel = true;
        fightHeld = false;
        Time.timeScale = 1f;
    }

    static void FreeCursor()
    {
        Cursor.LockState = CursorLockMode.Confined;
        Cursor.Visible = true;
    }

    static void LockCursor()
    {
        Cursor.LockState = CursorLockMode.Locked;
        Cursor.Visible = false;
    }
}
