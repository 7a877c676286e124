/*
 * Builds both windows in code from HudWidgets parts: a dimmed backdrop filling the root, a plate
 * on it, and a panel component on the plate whose fields receive the texts, images and buttons
 * made here. Nothing is updated afterwards from this class; ResultsPanel.ShowFinished later
 * switches between the running parts and the final ones through those fields. A widget that isn't
 * stored in a field, or placed under a container that is, won't follow that switch. Both builders
 * return the backdrop object inactive, so the caller has to activate it to show the window.
 */
using System.Numerics;
using Gravelmortis.Game.Hud;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using static Gravelmortis.Game.Hud.HudWidgets;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The windows that open over a level's HUD: the pause screen while it runs, and its results once it is
/// over (the campaign results, or the online scoreboard, which Tab also shows during a round).
/// </summary>
public static class ResultsWindow
{
    /// <summary>
    /// Both windows give their save button this object name, and QuickMatchPilot finds and presses
    /// the button by it once an online round is over.
    /// </summary>
    public const string SaveButtonName = "SaveResults";
    public const string RetryButtonName = "Retry";
    /// <summary>
    /// The alpha also sets where the fade ends: ShowFinished reads it from the backdrop on its
    /// first call and fades up to 0.72 for results, while a running match gets 0.
    /// </summary>
    static readonly Color Dim = new(0f, 0f, 0f, 0.72f);
    static readonly Color Good = new(0.45f, 1f, 0.3f);
    static readonly Color Bad = new(1f, 0.35f, 0.25f);
    /// <summary>
    /// Step from one row to the next. The cells are StatRow - 4 = 42 high, which leaves a gap of 4.
    /// </summary>
    const float StatRow = 46f;
    /// <summary>How far continue and retry stand from the middle when both show.</summary>
    public const float ButtonSpread = 190f;

    /// <summary>The single-player window: pause screen and campaign results in one.</summary>
    public static SceneObject BuildSingle(Transform root, HUDProcessing hud)
    {
        var (screen, window) = Frame(root, "SinglePlayerFinish", 1040, 820);
        Caption(window.Transform);
        // The panel sits on the plate, but its back image is the parent backdrop's, so fading it
        // leaves the plate's own colour alone.
        var panel = window.GameObject.AddComponent<MPStatPanelSingle>();
        panel.back = screen.GameObject.GetComponent<Image>();

        // The two counters go to the HUD's fields, not the panel's; the panel holds just their
        // container, to hide them once results show.
        var running = Group(window.Transform, "Running").Stretch();
        hud.killsText = Stat(running.Transform, "Kills", "KILLS", 0, -150);
        hud.killsNeededText = Stat(running.Transform, "Remaining", "STILL TO KILL", 0, -150 - StatRow);
        panel.runningContainer = running.GameObject;

        var final = Group(window.Transform, "Final").Stretch();
        panel.finalStatContainer = final.GameObject;
        panel.singleSuccessCaption = Banner(final.Transform, "SuccessCaption", "SUCCESS", Good);
        panel.singleFailCaption = Banner(final.Transform, "FailCaption", "FAILED", Bad);
        panel.stars = Stars(final.Transform, -215);
        panel.zombieFrags = Stat(final.Transform, "ZombieFrags", "ZOMBIES", 0, -320);
        panel.monstrerFrags = Stat(final.Transform, "MonsterFrags", "MONSTERS", 0, -320 - StatRow);
        panel.totalDamage = Stat(final.Transform, "TotalDamage", "DAMAGE", 0, -320 - 2 * StatRow);
        panel.totalTime = Stat(final.Transform, "TotalTime", "TIME", 0, -320 - 3 * StatRow);
        panel.roundExp = Stat(final.Transform, "RoundExp", "EXPERIENCE", 1, -320);
        panel.roundRev = Stat(final.Transform, "RoundRev", "SILVER", 1, -320 - StatRow);
        panel.weaponPriDegrade = Line(final.Transform, "WeaponPriDegrade", 1, -320 - 2 * StatRow);
        panel.weaponSecDegrade = Line(final.Transform, "WeaponSecDegrade", 1, -320 - 3 * StatRow);
        panel.reached = Label(final.Transform, "Reached", "", 30, TextAnchor.MiddleCenter, DimText);
        panel.reached.RectTransform.Place(TopCentre, 0, -520, 900, 44);
        // This row stands at the same height as the pause buttons. They don't collide because
        // ShowFinished hides those whenever it shows the final container.
        var finalButtons = Group(final.Transform, "FinalButtons").Place(new Vector2(0.5f, 0), 0, 36, 720, 70);
        panel.saveButton = TextButton(finalButtons.Transform, SaveButtonName, "CONTINUE", panel.SaveSPResults, 340, 70);
        panel.saveButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), 0, 0, 340, 70);
        // With a width of 340, retry at -190 spans -360 to -20 and overlaps continue, which is
        // built at the middle (-170 to 170). With both showing, continue belongs at +ButtonSpread,
        // spanning 20 to 360, which fills the 720 wide group with a gap of 40.
        panel.retryButton = TextButton(finalButtons.Transform, RetryButtonName, "RETRY", panel.RetryLevel, 340, 70);
        panel.retryButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), -ButtonSpread, 0, 340, 70);

        PauseButtons(window.Transform, hud, panel);
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>The online window: pause screen and scoreboard in one.</summary>
    public static SceneObject BuildOnline(Transform root, HUDProcessing hud)
    {
        var (screen, window) = Frame(root, "MultiplayerFinish", 1240, 900);
        var panel = window.GameObject.AddComponent<MPStatPanel>();
        panel.back = screen.GameObject.GetComponent<Image>();
        panel.pageCaption = Caption(window.Transform);
        panel.friendlyScore = Label(window.Transform, "FriendlyScore", "0", 64, TextAnchor.MiddleCenter, MPStatPanel.FriendlyName, bold: true);
        panel.friendlyScore.RectTransform.Place(TopLeft, 40, -30, 200, 80);
        panel.enemyScore = Label(window.Transform, "EnemyScore", "0", 64, TextAnchor.MiddleCenter, MPStatPanel.EnemyName, bold: true);
        panel.enemyScore.RectTransform.Place(TopRight, -40, -30, 200, 80);

        // The second header is shifted by the panel's own offset for the enemy list, so the header
        // follows if that constant changes.
        Header(window.Transform, 60);
        Header(window.Transform, 60 + MPStatPanel.EnemyListOffset);
        // An inactive model row, 45 below the headers, so no blank line shows. The panel also gets
        // Row itself as a factory, which gives new rows the same four cells.
        var template = Row(window.Transform);
        template.Place(TopLeft, 60, -170, 520, 36);
        template.GameObject.SetActive(false);
        panel.statString = template;
        panel.makeRow = Row;

        // Scores and rows stay outside this container, so they remain visible during a round. No
        // runningContainer is set here; ShowFinished skips a null one.
        var final = Group(window.Transform, "Final").Stretch();
        panel.finalStatContainer = final.GameObject;
        panel.roundExp = Stat(final.Transform, "RoundExp", "EXPERIENCE", 0, -560);
        panel.roundRev = Stat(final.Transform, "RoundRev", "SILVER", 0, -560 - StatRow);
        panel.weaponPriDegrade = Line(final.Transform, "WeaponPriDegrade", 1, -560);
        panel.weaponSecDegrade = Line(final.Transform, "WeaponSecDegrade", 1, -560 - StatRow);
        panel.saveButton = TextButton(final.Transform, SaveButtonName, "CONTINUE", panel.SaveMPResults, 340, 70);
        panel.saveButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), 0, 36, 340, 70);

        PauseButtons(window.Transform, hud, panel);
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>
    /// The plate is a child of the backdrop, so switching the returned screen off hides the whole
    /// window.
    /// </summary>
    static (RectTransform Screen, RectTransform Window) Frame(Transform root, string name, float width, float height)
    {
        var screen = Panel(root, name, Dim, Sprite.Rectangle).Stretch();
        HudCanvas.Walkable(screen.GameObject);
        var window = Plate(screen.Transform, "Window").Sized(width, height);
        window.GameObject.GetComponent<Image>()!.Color = PanelColor.WithAlpha(0.96f);
        return (screen, window);
    }

    static Text Caption(Transform window)
    {
        // Starts with the paused title under a name defined by HUDProcessing; only the online
        // builder keeps the returned text, as pageCaption.
        var title = Label(window, HUDProcessing.FinishTitleName, HUDProcessing.PausedTitle, 60, TextAnchor.MiddleCenter, Accent, bold: true);
        title.RectTransform.Place(TopCentre, 0, -24, 760, 80);
        return title;
    }

    /// <summary>Resume, settings and leave: what a running match offers; its results hide them.</summary>
    static void PauseButtons(Transform window, HUDProcessing hud, ResultsPanel panel)
    {
        // Three slots of 84, each with a button 66 high, so the tops lie at 0, -84 and -168 with
        // gaps of 18. ShowFinished hides the three buttons one by one, not this group: a fourth
        // would stay up over the results unless it is hidden there too.
        var buttons = Group(window, "Buttons").Place(new Vector2(0.5f, 0), 0, 36, 340, 84 * 3);
        panel.continueButton = TextButton(buttons.Transform, "Resume", "RESUME", () => hud.OpenPause(false), 340, 66);
        panel.continueButton.GetComponent<RectTransform>()!.Place(TopCentre, 0, 0, 340, 66);
        panel.settingsButton = TextButton(buttons.Transform, "SettingsButton", "SETTINGS", () => HudCanvas.OpenSettings(hud), 340, 66);
        panel.settingsButton.GetComponent<RectTransform>()!.Place(TopCentre, 0, -84, 340, 66);
        panel.leaveButton = TextButton(buttons.Transform, "Exit", "LEAVE THE LEVEL", hud.ExitToMainMenu, 340, 66);
        panel.leaveButton.GetComponent<RectTransform>()!.Place(TopCentre, 0, -168, 340, 66);
    }

    /// <summary>
    /// Success and failure banners share one position, so just one of them may be active at a time.
    /// </summary>
    static Text Banner(Transform parent, string name, string text, Color color)
    {
        var banner = Label(parent, name, text, 40, TextAnchor.MiddleCenter, color, bold: true);
        banner.RectTransform.Place(TopCentre, 0, -105, 760, 56);
        return banner;
    }

    static Image[] Stars(Transform parent, float y)
    {
        var stars = new Image[3];
        for (var i = 0; i < stars.Length; i++)
        {
            // Centres fall at -130, 0 and 130, and the middle star is larger. The array runs from
            // left to right.
            var star = Panel(parent, "Star" + i, StarSprites.Gold, StarSprites.Filled).Place(TopCentre, (i - 1) * 130, y, i == 1 ? 120 : 100, i == 1 ? 120 : 100);
            stars[i] = star.GameObject.GetComponent<Image>()!;
        }
        return stars;
    }

    /// <summary>A caption and its value in the left (0) or right (1) column.</summary>
    static Text Stat(Transform parent, string name, string caption, int column, float y)
    {
        // Caption (240) and value (190) make a column 430 wide: the left spans 70 to 500, the
        // right 540 to 970, leaving 70 free at both sides of the 1040 wide window.
        var x = column == 0 ? 70f : 540f;
        Label(parent, name + "Caption", caption, 28, TextAnchor.MiddleLeft, DimText).RectTransform.Place(TopLeft, x, y, 240, StatRow - 4);
        var value = Label(parent, name, "0", 32, TextAnchor.MiddleRight, TextColor, bold: true);
        value.RectTransform.Place(TopLeft, x + 240, y, 190, StatRow - 4);
        return value;
    }

    /// <summary>
    /// As wide as a caption and value together, because ShowWear writes both into this one text.
    /// </summary>
    static Text Line(Transform parent, string name, int column, float y)
    {
        var line = Label(parent, name, "", 28, TextAnchor.MiddleLeft, TextColor);
        line.RectTransform.Place(TopLeft, column == 0 ? 70f : 540f, y, 430, StatRow - 4);
        return line;
    }

    static void Header(Transform window, float x)
    {
        // Built from a normal row so the titles line up with the columns below. The cells are
        // looked up by name, so renaming one in Row without changing it here ends in a null
        // reference.
        var header = Row(window);
        header.GameObject.Name = "Header";
        header.Place(TopLeft, x, -125, 520, 36);
        foreach (var (cell, text) in new[] { ("Name", "SOLDIER"), ("Frags", "KILLS"), ("Monsters", "MONST."), ("Deaths", "DEATHS") })
        {
            var label = header.Transform.Find(cell)!.GameObject.GetComponent<Text>()!;
            label.Value = text;
            label.Color = DimText;
        }
    }

    /// <summary>A scoreboard row: name, kills of soldiers, kills of monsters, deaths.</summary>
    static RectTransform Row(Transform parent)
    {
        // The cells adjoin: 250 + 85 + 95 + 90 = 520. Widening one means moving those after it and
        // adjusting the row's width.
        var row = Group(parent, "StatString").Sized(520, 36);
        Label(row.Transform, "Name", "", 26, TextAnchor.MiddleLeft, TextColor).RectTransform.Place(TopLeft, 0, 0, 250, 36);
        Label(row.Transform, "Frags", "", 26, TextAnchor.MiddleRight, TextColor).RectTransform.Place(TopLeft, 250, 0, 85, 36);
        Label(row.Transform, "Monsters", "", 26, TextAnchor.MiddleRight, TextColor).RectTransform.Place(TopLeft, 335, 0, 95, 36);
        Label(row.Transform, "Deaths", "", 26, TextAnchor.MiddleRight, TextColor).RectTransform.Place(TopLeft, 430, 0, 90, 36);
        return row;
    }
}
