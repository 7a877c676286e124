using System.Collections;
using System.Globalization;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Menus;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using PlatformInput = Gravelmortis.Platform.Input.Input;

namespace Gravelmortis.Game.Hud;

/// <summary>
/// The local player's in-level display: bars, ammunition, grenades and medkits, kills and the objective,
/// team scores and the round clock online, the kill feed, the pause, finish, help and settings screens,
/// alarms and the frame-rate label. It also decides when a single-player level is won or lost, and it
/// carries the compass, the map radar and the level key search.
/// </summary>
public sealed partial class HUDProcessing : Component
{
    public const float BarLength = 173f;
    public const float BarHeight = 6f;
    const float RingDegreesPerFrame = 0.4f;
    const float RoundClockInterval = 0.2f;
    const float StartMenuSeconds = 10f;
    const float ObjectiveDelay = 1f;
    const float SecondRefreshDelay = 2f;
    const float SinglePlayerCheckDelay = 10f;
    const float SinglePlayerCheckInterval = 1f;
    const int StatusLogFrames = 300;
    const float LostScreenDelay = 4f;
    const float WonScreenDelay = 3f;
    const float FinishSoundDelay = 2f;
    const string DeadzoneAlarmText = "RESTRICTED AREA!\n";

    // Scene values: the canvas's elements.
    public Text? currentAmmoText, totalAmmoText, fireModeText, grenadesText, medkitsText;
    public Text? fragCounterText, fragsLeftText, killsText, killsNeededText, objectiveText;
    public Text? blueScoreText, redScoreText, roundClockText, startCountDownText;
    public Text? healthText, armorText, deadzoneAlarm, proximityAlarm, fpsLabel;
    public RectTransform? healthBar, armorBar, gauges;
    /// <summary>Kill feed rows; each has children "killer" and "victim".</summary>
    public Text[] chatStrings = [];
    public SceneObject? hudRoot, zoomMarker, noAmmoWarning, helpScreen, settingsWindow, startMenu;
    public SceneObject? spPanel, mpPanel, spFinishScreen, mpFinishScreen, mobileControls;
    /// <summary>The question before the level is left.</summary>
    public SceneObject? leaveQuestion;
    /// <summary>The two decorative rings.</summary>
    public Transform? ring1, ring2;
    public AudioClip[] winSounds = [], failSounds = [];
    public AudioClip? deadzoneSound;

    // Read every frame from the body: its guns, its health and its movement.
    public int i_currentAmmo, i_totalAmmo;
    public float f_health, f_armor, maxHealth = 100f, maxArmor = 100f;
    public bool inZoom;

    // State.
    /// <summary>Single-player kills: zombies and creatures of roster entry 0.</summary>
    public int i_frags;
    /// <summary>Online team scores: kills of humans by faction 0 and by faction 1.</summary>
    public int i_frags_players_red, i_frags_players_blue;
    public float secondsTofinish = 999f;
    public bool pause;
    /// <summary>Cleared once the end of the level or round has been handled.</summary>
    public bool finishOnce = true;
    public int locIndex;
    public SceneObject? finishScreen;
    public PlayerSpawn? playerSpawner;
    public float angle1;
    public int frames;
    public float fps;
    public float updateInterval = 0.5f;
    public double lastInterval;

    // Class-wide.
    public static HUDProcessing? instance { get => HudState.Current.hud; set => HudState.Current.hud = value; }
    /// <summary>Refresh the counters next frame; the match host raises the same flag.</summary>
    public static bool updateTrigger { get => PlayerSpawn.UpdateHUDStatAll; set => PlayerSpawn.UpdateHUDStatAll = value; }
    /// <summary>Redraw the kill feed next frame; the match host raises the same flag.</summary>
    public static bool updateChatTrigger { get => PlayerSpawn.updateChatLogStatic; set => PlayerSpawn.updateChatLogStatic = value; }

    Canvas? canvas;
    NetView? view;
    Animator? model;
    ZPlayerInput? zInput;
    PlayerConfigStorage? config;
    PlayerMovement? movement;
    AttackHandler? health;
    /// <summary>The restricted-area count last shown; -1 while outside.</summary>
    int deadzoneShown = -1;
    bool proximityShown;
    NPCStack? npcStack;
    AudioSource? hudSound;

    static NetSession Net => NetSession.Current;
    static bool Offline => Net.OfflineMode;
    /// <summary>The level's kill goal: what the zombie spawners add up to.</summary>
    static int Goal => MonsterState.Current.zombiesGoal;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        Transform.FindDeep("redeemThemAll")?.GameObject.SetActive(false);
        instance = this;
    }

    protected override void Start()
    {
        instance = this;
        locIndex = PrefsStore.GetInt(LocalizationTable.LanguageKey);
        Menus.MusicPlayer.stopRequest = false;

        if (canvas != null) canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        FindCompassTarget();
        var root = Transform.Root.GameObject;
        view = root.GetComponent<NetView>();
        model = root.GetComponentInChildren<Animator>(includeInactive: true);
        zInput = root.GetComponent<ZPlayerInput>();
        config = root.GetComponent<PlayerConfigStorage>();
        movement = root.GetComponent<PlayerMovement>();
        health = root.GetComponent<AttackHandler>();
        playerSpawner ??= PlayerSpawn.instance;
        npcStack = root.GetComponent<NPCStack>();
        FindAimParts();
        deadzoneAlarm?.GameObject.SetActive(false);
        proximityAlarm?.GameObject.SetActive(false);
        hudSound = GameObject.AddComponent<AudioSource>(s => { s.SpatialBlend = 0f; s.Loop = false; s.PlayOnAwake = false; });

        i_currentAmmo = 0;
        i_frags = 0;

        if (PrefsStore.GetInt("FirstTimeLaunch") == 0 && ShowsBriefing)
        {
            helpScreen?.SetActive(true);
            PrefsStore.SetInt("FirstTimeLaunch", 1);
            PrefsStore.Save();
        }

        BindSettings();
        if (ShowsBriefing) Invoke(nameof(ShowObjective), ObjectiveDelay);

        PrepareRadarMarkers();
        startCountDownText?.GameObject.SetActive(false);

        if (Offline)
        {
            finishScreen = spFinishScreen;
            spPanel?.SetActive(true);
            mpPanel?.SetActive(false);
            StartRoutine(SinglePlayerFinishCheck());
        }
        else
        {
            finishScreen = mpFinishScreen;
            mpPanel?.SetActive(true);
            spPanel?.SetActive(false);
        }

        if (config != null) maxArmor = config.getArmorAmount();
        var level = config?.getCurrentLevel() ?? 1;
        maxHealth = PlayerClass.playerHPbase + PlayerClass.playerHPByLevelGain * (level - 1);
        // Until the health component reports, the body stands at full strength.
        f_health = maxHealth;
        f_armor = maxArmor;

        fpsLabel?.GameObject.SetActive(PrefsStore.GetInt("showFPS") > 0);
        lastInterval = Time.realtimeSinceStartupAsDouble;
        StartRoutine(RoundClockTicker());
        UpdateHUDStat();
        Invoke(nameof(UpdateHUDStat), SecondRefreshDelay);
        keyPickedUp = false;
        if (zInput is { isTouch: false }) HideMobileControls();
        HoldFightWhileWindowsOpen();
    }

    protected override void Update()
    {
        ReadBody();
        zoomMarker?.SetActive(inZoom);
        CountFrames();
        if (fireModeText != null && zInput != null) fireModeText.Value = zInput.semiAutoRate < 0.5f ? "_\n_\n_" : "_";
        UpdateCompass();
        ReadAmmo();

        if (roundClockText != null) roundClockText.Value = RoundClock(secondsTofinish);
        ShowCounters();
        TurnRings();
        ShowBars();
        noAmmoWarning?.SetActive(i_totalAmmo <= 0);
        Shortcuts();

        if (!Offline) MultiplayerFinishCheck();
        // Single-player has a feed too: zombie kills, pickups and the level key write to it.
        if (updateChatTrigger) DrawKillFeed();
        UpdateMapRadar();
        UpdateAim();
        if (updateTrigger)
        {
            UpdateHUDStat();
            updateTrigger = false;
        }
        HoldFightWhileWindowsOpen();
    }

    protected override void OnDestroy()
    {
        // Results that leave on their own (booked, then the menu loads) leave no paused clock behind.
        if (fightHeld && Offline) LeaveLevel();
        if (instance == this) instance = null;
    }

    // ----- operations -----

    public static void UpdateHUDStatAll() => updateTrigger = true;

    public static void updateChatLogStatic() => updateChatTrigger = true;

    /// <summary>Refreshes the kill counters and the team scores now.</summary>
    public void UpdateHUDStat()
    {
        if (Offline)
        {
            i_frags = PlayerSpawn.GetPlayerFrags(0, "f_zombie") + PlayerSpawn.GetPlayerFrags(0, "f_cre");
            if (fragCounterText != null) fragCounterText.Value = i_frags + "/" + Goal;
            if (fragsLeftText != null) fragsLeftText.Value = Localised("s_fragCounter2_71A125E3") + (Goal - i_frags);
        }
        else
        {
            i_frags_players_red = PlayerSpawn.GetFractionFrags(0);
            i_frags_players_blue = PlayerSpawn.GetFractionFrags(1);
        }
        if (!PlayerSpawn.mpRoundFinished) RefreshResults();
    }

    /// <summary>
    /// Opens or closes the pause screen; only an offline game stops its clock. A level that is over, or a
    /// dead soldier, has no fight to resume: there is no pause then.
    /// </summary>
    public void OpenPause(bool state)
    {
        if (state && !CanPause) return;
        pause = state;
        finishScreen?.SetActive(state);
        if (state) finishScreen?.Transform.SetAsLastSibling();
        if (state) SetFinishTitle(PausedTitle);
        HoldFightWhileWindowsOpen();
    }

    bool CanPause => finishOnce && f_health > 0f;

    public void ExitToMainMenu()
    {
        LeaveLevel();
        if (LeaveThroughResults()) return;
        (playerSpawner ?? PlayerSpawn.instance)?.ExitToMainMenu(0);
    }

    /// <summary>Health, armour, the restricted-area alarms and the zoom, as the body has them now.</summary>
    void ReadBody()
    {
        if (movement != null) inZoom = movement.scopeZoom;
        if (health == null) return;
        (f_health, f_armor, maxHealth, maxArmor) = (health.hp, health.armor, health.maxHp, health.maxArmor);
        var deadzone = health.inDeadzone ? Math.Max(health.seconds, 0) : -1;
        if (deadzone != deadzoneShown)
        {
            deadzoneShown = deadzone;
            SetDeadzoneAlarm(deadzone >= 0, Math.Max(deadzone, 0));
        }
        if (health.nearRestrictedArea != proximityShown)
        {
            proximityShown = health.nearRestrictedArea;
            SetProximityAlarm(proximityShown);
        }
    }

    /// <summary>The restricted-area countdown of the health component.</summary>
    public void SetDeadzoneAlarm(bool state, int secondsToDie)
    {
        if (deadzoneAlarm == null) return;
        if (!state)
        {
            hudSound?.Stop();
            deadzoneAlarm.GameObject.SetActive(false);
            return;
        }
        if (!deadzoneAlarm.GameObject.ActiveSelf)
        {
            if (deadzoneSound != null) hudSound?.PlayOneShot(deadzoneSound);
            proximityAlarm?.GameObject.SetActive(false);
            deadzoneAlarm.GameObject.SetActive(true);
        }
        deadzoneAlarm.Value = DeadzoneAlarmText + secondsToDie;
    }

    public void SetProximityAlarm(bool state) => proximityAlarm?.GameObject.SetActive(state);

    /// <summary>
    /// The campaign location's text and the expected kills, or for a level started outside the campaign
    /// what it takes to win it; offline the start menu opens with it and the fight waits until it closes.
    /// </summary>
    public void ShowObjective()
    {
        if (objectiveText != null) objectiveText.Value = ObjectiveText(PrefsStore.GetString("locationSP_sid", ""));
        if (!Offline || startMenu == null) return;
        ShowObjectiveButton(true);
        startMenu.SetActive(true);
        HoldFightWhileWindowsOpen();
        StartRoutine(CloseStartMenuLater());
    }

    /// <summary>The objective of the running level in the player's language.</summary>
    public string ObjectiveText(string campaignKey)
    {
        var expected = Localised("s_enemyExpected") + Goal;
        if (LocalizationTable.Has(campaignKey)) return LocalizationTable.Get(campaignKey, locIndex) + "\n\n" + expected;
        if (Goal <= 0) return "Hold out as long as you can.";
        var finish = IsKeyless(SceneManager.ActiveScene.Name) ? "." : ", then find the level key.";
        return "Kill " + Goal + " zombies" + finish + "\n\n" + expected;
    }

    public void CloseObjectives()
    {
        startMenu?.SetActive(false);
        HoldFightWhileWindowsOpen();
    }

    public void CloseStartMenu() => CloseObjectives();

    public void CloseHelp()
    {
        helpScreen?.SetActive(false);
        HoldFightWhileWindowsOpen();
    }

    /// <summary>Desktop play: the gauges move to the HUD's root and the touch controls go.</summary>
    public void HideMobileControls()
    {
        if (gauges != null && hudRoot != null)
        {
            gauges.Transform.SetParent(hudRoot.Transform, worldPositionStays: false);
            gauges.AnchoredPosition = new System.Numerics.Vector2(-20f, 0f);
        }
        mobileControls?.SetActive(false);
    }

    // ----- each frame -----

    void CountFrames()
    {
        frames++;
        var now = Time.realtimeSinceStartupAsDouble;
        if (now <= lastInterval + updateInterval) return;
        fps = (float)(frames / (now - lastInterval));
        frames = 0;
        lastInterval = now;
        if (fpsLabel != null) fpsLabel.Value = fps.ToString("F1", CultureInfo.InvariantCulture);
    }

    /// <summary>Minutes and seconds, two digits each: 125.7 s → "02:05".</summary>
    public static string RoundClock(float seconds)
    {
        var whole = (int)Math.Clamp(seconds, 0f, 99 * 60 + 59);
        return (whole / 60).ToString("00") + ":" + (whole % 60).ToString("00");
    }

    void ShowCounters()
    {
        if (currentAmmoText != null) currentAmmoText.Value = NumberText.Of(i_currentAmmo);
        if (totalAmmoText != null) totalAmmoText.Value = NumberText.Padded(i_totalAmmo);
        var ownRed = PlayerSpawn.GetMyFraction() == 0;
        if (blueScoreText != null) blueScoreText.Value = NumberText.Of(ownRed ? i_frags_players_red : i_frags_players_blue);
        if (redScoreText != null) redScoreText.Value = NumberText.Of(ownRed ? i_frags_players_blue : i_frags_players_red);
        if (killsText != null) killsText.Value = NumberText.Padded(i_frags);
        if (killsNeededText != null) killsNeededText.Value = NumberText.Of(Goal - i_frags);
        if (config == null) return;
        if (grenadesText != null) grenadesText.Value = NumberText.Of(config.grenadesAvailable());
        if (medkitsText != null) medkitsText.Value = NumberText.Of(config.medkitsAvailable());
    }

    void TurnRings()
    {
        angle1 += RingDegreesPerFrame;
        if (ring1 != null) ring1.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, angle1);
        if (ring2 != null) ring2.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, -2f * angle1);
    }

    void ShowBars()
    {
        ShowBar(armorBar, armorText, f_armor, maxArmor);
        ShowBar(healthBar, healthText, f_health, maxHealth);
    }

    static void ShowBar(RectTransform? bar, Text? label, float value, float maximum)
    {
        if (bar != null) bar.SizeDelta = new System.Numerics.Vector2(BarWidth(value, maximum), BarHeight);
        if (label != null) label.Value = NumberText.Of((int)MathF.Round(value));
    }

    /// <summary>Whole units of the bar's full length; an empty maximum shows an empty bar.</summary>
    public static float BarWidth(float value, float maximum) =>
        maximum > 0f ? MathF.Floor(Math.Clamp(value / maximum, 0f, 1f) * BarLength) : 0f;

    void Shortcuts()
    {
        // While a controls entry waits for its new key, that key is the entry's, not a shortcut.
        if (ControlsPanel.Capturing) return;
        if (PlatformInput.GetButtonDown("Help"))
        {
            settingsWindow?.SetActive(false);
            if (helpScreen is { ActiveSelf: true }) CloseHelp();
            else
            {
                helpScreen?.SetActive(true);
                helpScreen?.Transform.SetAsLastSibling();
            }
        }
        if (PlatformInput.GetButtonDown("Settings"))
        {
            startMenu?.SetActive(false);
            helpScreen?.SetActive(false);
            var open = settingsWindow is { ActiveSelf: false };
            settingsWindow?.SetActive(open);
            settingsWindow?.Transform.SetAsLastSibling();
            refreshSettingsWindow();
        }
        if (PlatformInput.GetButtonDown("Cancel")) EscapePressed();
        // The finish screen shows the level's numbers; while the level runs it is the pause screen.
        // The pad's D-pad walks an open window, so its results button does not close it meanwhile.
        var padInWindow = UiWindow.Top != null && PlatformInput.ActiveDevice == InputDevice.Gamepad;
        if (PlatformInput.GetButtonDown("Results") && !padInWindow) OpenPause(!pause);
        if (PlatformInput.GetButtonDown("Leave")) AskToLeave();
        if (PlatformInput.GetKeyDown(Key.End) && zInput != null)
        {
            zInput.isGodMode = !zInput.isGodMode;
            Log.Info("Toggle GOD mode: " + (zInput.isGodMode ? "True" : "False"));
            if (failSounds.Length > 0) AudioSource.PlayClipAtPoint(failSounds[0], Transform.Root.Position);
        }
        if (PlatformInput.GetKeyDown(Key.Home))
        {
            ZPlayerInput.isHUDEnabled = !ZPlayerInput.isHUDEnabled;
            hudRoot?.SetActive(ZPlayerInput.isHUDEnabled);
            Log.Info("Toggle HUD");
        }
    }

    /// <summary>The newest three lines of the kill feed, oldest on top; rows without a line are blank.</summary>
    void DrawKillFeed()
    {
        updateChatTrigger = false;
        var log = PlayerSpawn.chatLog;
        var first = Math.Max(0, log.Count - chatStrings.Length);
        for (var row = 0; row < chatStrings.Length; row++)
        {
            var line = first + row < log.Count ? log[first + row] : null;
            var text = chatStrings[row];
            text.Value = FeedPhrase(line?.killPhrase ?? "");
            SetChild(text, "killer", line?.killerName ?? "", line?.killerColor);
            SetChild(text, "victim", line?.victimName ?? "", line?.victimColor);
        }
    }

    /// <summary>The kill feed's verb as a player reads it.</summary>
    public static string FeedPhrase(string phrase) => phrase == "cutted" ? "cut down" : phrase;

    static void SetChild(Text row, string name, string value, Color? color)
    {
        if (row.Transform.Find(name)?.GameObject.GetComponent<Text>() is not { } label) return;
        label.Value = value;
        if (color is { } c) label.Color = c;
    }

    string Localised(string key) => LocalizationTable.Has(key) ? LocalizationTable.Get(key, locIndex) : "";

    // ----- timed -----

    /// <summary>The objective closes by itself after a while of real time (the game clock waits while it is open).</summary>
    IEnumerator CloseStartMenuLater()
    {
        yield return new WaitRealSeconds(StartMenuSeconds);
        if (startMenu is { ActiveSelf: true }) CloseObjectives();
    }

    /// <summary>Seconds left in the round, from the match host's finish time; single-player runs it too, to no effect.</summary>
    IEnumerator RoundClockTicker()
    {
        while (secondsTofinish > 0f)
        {
            var left = PlayerSpawn.roundFinishTime - Net.Time;
            secondsTofinish = (float)Math.Min(left, float.MaxValue);
            if (secondsTofinish <= 0f) break;
            yield return new WaitSeconds(RoundClockInterval);
        }
        secondsTofinish = 0f;
    }
}
