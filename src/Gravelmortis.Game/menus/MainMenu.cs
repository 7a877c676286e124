using System.Globalization;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using PlatformInput = Gravelmortis.Platform.Input.Input;
using Key = Gravelmortis.Platform.Input.Key;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// Runs the main menu: resets stored settings from another version, asks for consent on the first
/// start, names the player, opens the play buttons by level, the level lists, the screens other parts
/// plug in (<see cref="MenuScreens"/>), the settings and the exit question.
/// </summary>
public sealed class MainMenu : Component
{
    // Scene references.
    public Text? playerName;
    public Text? levelText;
    public UiWindow? gpdrWindow;
    public UiWindow? playWindow;
    public UiWindow? purchaseStatusWindow;
    public Text? statusString;
    public SceneObject? joinList;
    public UiWindow? leaveADS;
    public UiWindow? SettingsWindow;
    public SceneObject? restartButton;
    /// <summary>Full, 0.75 and 0.5 render scale.</summary>
    public Toggle[] resolSettings = [];
    public Toggle? rtShadows, showFPS, customFX, SoundVolume, MusicFX;
    public UiWindow? levelsContainer;
    /// <summary>The single-player and multiplayer halves of the level list.</summary>
    public SceneObject? singleList, multiList;
    public Text? Version;
    public Text? ammoTotalText;
    public SceneObject? menuCanvas;
    /// <summary>Where the screens of <see cref="MenuScreens"/> are placed.</summary>
    public Transform? screensRoot;
    public SceneObject? Play_s1, Play_s2, MultJoin, t_Multiplayer_Need_Level_8;
    public UiWindow? shopWindow;
    /// <summary>The logo, the player's plate, the play buttons and the rewards: hidden while the shop or a screen is open.</summary>
    public SceneObject[] chrome = [];
    bool chromeShown = true;

    // State.
    public PlayerConfigStorage? pI;
    public float resolGain = 1f;
    public bool isMultiplayer;
    readonly Dictionary<string, SceneObject> screens = new();
    readonly List<(Button Button, string Screen)> screenButtons = new();

    public const int gameVersion = 1006;
    /// <summary>True until the render scale has been applied once in this run.</summary>
    public static bool runOnce { get => MenuState.Current.renderScalePending; set => MenuState.Current.renderScalePending = value; }
    public static MainMenu? instance { get => MenuState.Current.mainMenu; set => MenuState.Current.mainMenu = value; }

    public static readonly NumberFormatInfo nfi = new() { NumberGroupSeparator = " ", NumberDecimalDigits = 0 };

    /// <summary>The pages the consent window and the rate button open; settings, so they can change without a build.</summary>
    public const string TermsUrlKey = "TermsURL", StoreUrlKey = "StoreURL";
    public const string DefaultTermsUrl = "https://gravelmortis.example/terms";
    public const string DefaultStoreUrl = "https://gravelmortis.example/store";

    protected override void Awake()
    {
        instance = this;
        pI ??= GetComponent<PlayerConfigStorage>();
        Platform.Input.Cursor.LockState = Platform.Input.CursorLockMode.None;
        Platform.Input.Cursor.Visible = true;
        MigrateSettings();
        resolGain = PrefsStore.GetFloat("resolGain", 1f);
        if (runOnce)
        {
            // On the desktop the render scale draws the 3D scene smaller and scales it up; the window keeps its size.
            RenderScale.Factor = resolGain;
            runOnce = false;
        }
        AttachSettings();
        AudioListener.Volume = PrefsStore.GetFloat("SoundVolume", 1f);
        if (PrefsStore.GetInt("GPDR") <= 0) Show(gpdrWindow);
        else Show(playWindow);
        if (Version != null) Version.Value = "v" + Application.Version + " (" + gameVersion + ")";
        ApplyRestrictions();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        ApplyRestrictions();
        shopWindow?.GetComponent<ItemShopNew>()?.ShowMenuSoldier();
        StartRoutine(NamingRoutine());
        if (PrefsStore.GetInt("GPDR") <= 0) StartRoutine(BannerOnConsent());
        // Back from a campaign level: the single-player list, and the campaign screen again.
        if (PrefsStore.GetInt(CampaignLauncher.ModeKey) == CampaignLauncher.CampaignModeMark)
        {
            OpenLevelsContainer(false);
            if (CampaignScene.ReturningFromLevel()) OpenScreen(MenuScreens.Campaign);
        }
    }

    protected override void Update()
    {
        ApplyRestrictions();
        ShowChrome(!FullScreenOpen());
        if (ammoTotalText != null) ammoTotalText.Value = PrefsStore.GetInt(PlayerConfigStorage.AmmoKey, 100).ToString(nfi);
        // The developer's plain list of every level zone.
        if (PlatformInput.GetKeyDown(Key.F12)) SceneManager.LoadScene(Content.Levels.LevelList.SceneName);
        if (PlatformInput.GetKeyDown(Key.Home) && menuCanvas != null)
        {
            menuCanvas.SetActive(!menuCanvas.ActiveSelf);
            Log.Info("Toggle HUD");
        }
    }

    /// <summary>
    /// Another version's settings are not trusted: everything goes and the defaults return. The menu
    /// scene runs it before anything reads the settings (the profile is one of them).
    /// </summary>
    public static void MigrateSettings()
    {
        if (PrefsStore.GetInt("Version") == gameVersion) return;
        PrefsStore.DeleteAll();
        PrefsStore.SetInt("Version", gameVersion);
        PrefsStore.SetInt("SPModeIsActive", 0);
        PrefsStore.SetFloat("resolGain", 1f);
        PrefsStore.Save();
        Log.Info("Settings of another version erased; version " + gameVersion);
    }

    void AttachSettings()
    {
        for (var i = 0; i < resolSettings.Length; i++)
        {
            var gain = i switch { 0 => 1f, 1 => 0.75f, _ => 0.5f };
            resolSettings[i].OnValueChanged.AddListener(on => { if (on) GraphicSetting(gain); });
        }
        rtShadows?.OnValueChanged.AddListener(SetRTShadows);
        showFPS?.OnValueChanged.AddListener(SetShowFPS);
        customFX?.OnValueChanged.AddListener(SetCustomFX);
        MusicFX?.OnValueChanged.AddListener(SetMusicFX);
        SoundVolume?.OnValueChanged.AddListener(SetSoundVolume);
    }

    // ----- play buttons and level lists -----

    /// <summary>The play buttons follow the player's level: create from 6, quick match and join from 8.</summary>
    public void ApplyRestrictions()
    {
        var level = pI?.getCurrentLevel() ?? 0;
        Play_s1?.SetActive(level > 5);
        Play_s2?.SetActive(level > 7);
        MultJoin?.SetActive(level > 7);
        t_Multiplayer_Need_Level_8?.SetActive(level < 8);
        if (levelText != null) levelText.Value = level.ToString(CultureInfo.InvariantCulture);
    }

    public void OpenLevelsContainer(bool isMult)
    {
        isMultiplayer = isMult;
        joinList?.SetActive(false);
        SettingsWindow?.Close();
        var session = NetSession.Current;
        if (isMult) session.OfflineMode = false;
        else
        {
            if (!session.OfflineMode && session.IsConnected) session.Disconnect();
            session.OfflineMode = true;
        }
        foreach (var (button, screen) in screenButtons) button.Interactable = MenuScreens.IsRegistered(screen);
        singleList?.SetActive(!isMult);
        multiList?.SetActive(isMult);
        Show(levelsContainer);
        ApplyRestrictions();
        if (!isMult) Log.Info("SINGLE mode: " + session.OfflineMode);
    }

    /// <summary>A button that opens a screen of <see cref="MenuScreens"/>; it shows disabled while no such screen is registered.</summary>
    public Button ScreenButton(Button button, string screen)
    {
        screenButtons.Add((button, screen));
        button.Interactable = MenuScreens.IsRegistered(screen);
        return button;
    }

    /// <summary>True while the shop or one of the screens of <see cref="MenuScreens"/> covers the menu.</summary>
    public bool FullScreenOpen()
    {
        if (shopWindow?.IsOpen == true) return true;
        foreach (var root in screens.Values)
            if (!root.IsDestroyed && root.ActiveSelf) return true;
        return false;
    }

    /// <summary>Shows or hides the menu's own face under a full-screen window.</summary>
    void ShowChrome(bool show)
    {
        if (show == chromeShown) return;
        chromeShown = show;
        foreach (var c in chrome) c.SetActive(show);
    }

    public void OpenShop()
    {
        levelsContainer?.Close();
        SettingsWindow?.Close();
        shopWindow?.Open();
    }

    /// <summary>Opens a screen registered with <see cref="MenuScreens"/>, building it the first time; false when none is registered.</summary>
    public bool OpenScreen(string screen)
    {
        if (!screens.TryGetValue(screen, out var root) || root.IsDestroyed)
        {
            if (!MenuScreens.IsRegistered(screen))
            {
                Log.Warning("No menu screen \"" + screen + "\" is registered");
                return false;
            }
            root = Templates.Get(MenuScreens.TemplateName(screen)).Instantiate(screensRoot ?? Transform);
            root.Name = screen;
            if (root.GetComponent<RectTransform>() is { } rect) rect.Stretch();
            if (root.GetComponent<UiWindow>() == null) root.AddComponent<UiWindow>();
            screens[screen] = root;
        }
        levelsContainer?.Close();
        root.SetActive(true);
        return true;
    }

    // ----- settings -----

    /// <summary>Opens the settings with the stored values, or closes them when they are open.</summary>
    public void OpenSettings(bool stateOverride)
    {
        if (SettingsWindow == null) return;
        var show = stateOverride && !SettingsWindow.IsOpen;
        if (!show) { SettingsWindow.Close(); return; }
        levelsContainer?.Close();
        foreach (var t in resolSettings) t.SetIsOnWithoutNotify(false);
        var selected = resolGain > 0.75f ? 0 : resolGain > 0.5f ? 1 : 2;
        if (resolSettings.Length == 3) resolSettings[selected].SetIsOnWithoutNotify(true);
        Log.Info(selected switch { 0 => "resolGain = 1f", 1 => "resolGain = 0.75f", _ => "resolGain = 0.5f" });
        restartButton?.SetActive(false);
        rtShadows?.SetIsOnWithoutNotify(PrefsStore.GetInt("RTShadows") > 0);
        showFPS?.SetIsOnWithoutNotify(PrefsStore.GetInt("showFPS") > 0);
        customFX?.SetIsOnWithoutNotify(PrefsStore.GetInt("CustomFX") > 0);
        MusicFX?.SetIsOnWithoutNotify(PrefsStore.GetInt("MusicEnabled", 1) > 0);
        SoundVolume?.SetIsOnWithoutNotify(PrefsStore.GetFloat("SoundVolume", 1f) > 0f);
        SettingsWindow.Open();
    }

    /// <summary>A new render scale; it applies at the next start.</summary>
    public void GraphicSetting(float gain)
    {
        PrefsStore.SetInt("RTShadows", gain > 0.75f ? 1 : 0);
        rtShadows?.SetIsOnWithoutNotify(gain > 0.75f);
        Log.Info("Settings resolGain: " + gain.ToString(CultureInfo.InvariantCulture));
        PrefsStore.SetFloat("resolGain", gain);
        resolGain = gain;
        PrefsStore.Save();
        // The three scales are exclusive.
        for (var i = 0; i < resolSettings.Length; i++)
            resolSettings[i].SetIsOnWithoutNotify(i == (gain > 0.75f ? 0 : gain > 0.5f ? 1 : 2));
        restartButton?.SetActive(true);
    }

    public void SetRTShadows(bool on) => SaveFlag("RTShadows", on);
    public void SetShowFPS(bool on) => SaveFlag("showFPS", on);
    public void SetCustomFX(bool on) => SaveFlag("CustomFX", on);

    public void SetMusicFX(bool on)
    {
        PrefsStore.SetInt("MusicEnabled", on ? 1 : 0);
        if (on) MusicPlayer.instance?.Play();
        else MusicPlayer.instance?.Stop();
        PrefsStore.Save();
    }

    public void SetSoundVolume(bool on)
    {
        PrefsStore.SetFloat("SoundVolume", on ? 1f : 0f);
        PrefsStore.Save();
        AudioListener.Volume = on ? 1f : 0f;
    }

    static void SaveFlag(string key, bool on)
    {
        PrefsStore.SetInt(key, on ? 1 : 0);
        PrefsStore.Save();
    }

    // ----- consent, rating, purchases, leaving -----

    public void GPDR_Confirm()
    {
        PrefsStore.SetInt("GPDR", 1);
        PrefsStore.Save();
        gpdrWindow?.Close();
        Show(playWindow);
    }

    // Both links lead to the one page that holds the terms and the privacy policy.
    public void OpenTermsofService() => Application.OpenUrl(PrefsStore.GetString(TermsUrlKey, DefaultTermsUrl));
    public void OpenPrivacyPolicy() => Application.OpenUrl(PrefsStore.GetString(TermsUrlKey, DefaultTermsUrl));

    public void RateButtonPress()
    {
        PrefsStore.SetInt("userRated", 1);
        PrefsStore.Save();
        Application.OpenUrl(PrefsStore.GetString(StoreUrlKey, DefaultStoreUrl));
    }

    public void ShowPurchaseResult(string text)
    {
        if (statusString != null) statusString.Value = text;
        Show(purchaseStatusWindow);
    }

    public void LeaveGame()
    {
        if (PrefsStore.GetInt("adsPassed") <= 0) Show(leaveADS);
        else QuitGame();
    }

    public void QuitGame()
    {
        Log.Info("Quit from the main menu");
        PrefsStore.Save();
        Application.Quit();
    }

    static void Show(UiWindow? window) => window?.Open();

    // ----- routines -----

    /// <summary>The signed-in name, else "Player" and a number kept for good.</summary>
    System.Collections.IEnumerator NamingRoutine()
    {
        while (pI == null || pI.pClass.pIdx < 0) yield return new WaitSeconds(1f);
        var dots = ">>";
        for (var i = 0; i < 11 && !GameServices.IsSignedIn; i++)
        {
            if (playerName != null) playerName.Value = dots;
            if (i < 10) dots += ">";
            yield return new WaitSeconds(1f);
        }
        var name = GameServices.IsSignedIn ? GameServices.UserName! : GeneratedName();
        if (pI.playerName != name) pI.playerName = name;
        if (playerName != null) playerName.Value = name;
        NetSession.Current.NickName = name;
    }

    System.Collections.IEnumerator BannerOnConsent()
    {
        yield return new WaitSeconds(0.5f);
        if (AdvertManager.instance is { } ads)
        {
            Log.Info("Showing banner on GDPR screen");
            ads.ShowBanner();
        }
        else Log.Warning("AdvertManager not found for GDPR banner");
    }

    /// <summary>"Player" followed by a number drawn once and stored.</summary>
    public static string GeneratedName()
    {
        var number = PrefsStore.GetInt("nameNumSignature");
        if (number == 0)
        {
            number = Rng.Range(1000, 9999);
            PrefsStore.SetInt("nameNumSignature", number);
            PrefsStore.Save();
        }
        return "Player" + number;
    }
}
