using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// Plays the campaign as a player would (--autoplay --campaign): from the menu to the campaign screen,
/// onto the next station, through the level (the level autopilot fights), past its results and back,
/// over and over. It presses only what a player could press, through the UI driver. One lives in every
/// scene; the runs booked so far live for the process.
/// </summary>
public sealed class CampaignAutoplay : Component
{
    /// <summary>Real seconds between two presses, so each screen settles first; in a window, long enough to follow.</summary>
    static double StepSeconds => Application.HasWindow ? 1.5 : 0.3;
    /// <summary>How long the results stay up before they are booked.</summary>
    static double ResultsSeconds => Application.HasWindow ? 4 : 2;
    /// <summary>A menu with nothing to press for this long is stuck: the run ends with an error.</summary>
    const double StuckSeconds = 30;

    public static List<CampaignRun> runs => MenuState.Current.campaignRuns;
    /// <summary>Whether this run plays the campaign (the launch options say so).</summary>
    public static bool active { get => MenuState.Current.campaignAutoplay; set => MenuState.Current.campaignAutoplay = value; }

    /// <summary>
    /// The names that lead from the main menu to the campaign screen, tried in order: the consent, the
    /// campaign screen's own button, the single-player list that holds it, the level list's button.
    /// </summary>
    public static readonly string[] MenuPath = ["GPDR_Confirm", "OpenCampaign", "SinglePlayer", CampaignScreen.OpenButton];

    double nextStep, resultsSince = -1, lastPress;
    (int Block, int Station)? target;

    /// <summary>Switches the campaign run on or off for the scenes to come.</summary>
    public static void Install(bool on)
    {
        active = on;
        runs.Clear();
        SceneManager.SceneLoaded -= AddToScene;
        SceneManager.SceneLoaded += AddToScene;
    }

    static void AddToScene(SceneInfo scene)
    {
        if (active) new SceneObject(nameof(CampaignAutoplay)).AddComponent<CampaignAutoplay>();
    }

    protected override void Start() => lastPress = Time.realtimeSinceStartupAsDouble;

    protected override void Update()
    {
        var now = Time.realtimeSinceStartupAsDouble;
        if (now < nextStep) return;
        nextStep = now + StepSeconds;
        if (HUDInLevel()) LevelStep(now);
        else MenuStep(now);
    }

    /// <summary>Every level scene has its bootstrap; the menus have none.</summary>
    static bool HUDInLevel() => SceneObject.FindObjectOfType<LevelManager>() != null;

    void LevelStep(double now)
    {
        if (!PlayerSpawn.mpRoundFinished || MPStatPanelSingle.instance is not { IsActiveAndEnabled: true } panel || panel.runOnce)
        {
            resultsSince = -1;
            return;
        }
        if (resultsSince < 0) resultsSince = now;
        if (now - resultsSince >= ResultsSeconds && TryPress(ResultsWindow.SaveButtonName)) Log.Info("Campaign autoplay: results booked");
    }

    void MenuStep(double now)
    {
        if (TryPress(CampaignScreen.CloseGiftButton) || TryPress("InfoWindow2")) return;
        if (UiDriver.IsShown("LoadingScreen")) return;
        if (UiDriver.IsShown("LocationWindow"))
        {
            TryPress(CampaignScreen.PlayButton);
            return;
        }
        if (UiDriver.IsShown("StationsPage"))
        {
            if (target is { } t && TryPress(CampaignScreen.StationButton(CampaignLayout.BlockStations[t.Block][t.Station]))) return;
            TryPress(CampaignScreen.BackButton);
            return;
        }
        if (UiDriver.IsShown("BlocksPage"))
        {
            target = NextStation();
            if (target is { } t && TryPress(CampaignScreen.StartBlockButton(t.Block))) return;
        }
        else if (MenuPath.Any(TryPress)) return;

        if (now - lastPress > StuckSeconds)
        {
            Log.Error("Campaign autoplay: nothing to press for " + StuckSeconds + " s; pressable: " + string.Join(", ", UiDriver.PressableNames()));
            Application.Quit(1);
        }
    }

    /// <summary>The first open station not passed yet, in block order; when all are passed, the last open one of the first block.</summary>
    static (int Block, int Station)? NextStation()
    {
        var config = MenuConfig.Find();
        if (config == null) return null;
        (int, int)? fallback = null;
        for (var b = 0; b < CampaignLayout.Blocks; b++)
        {
            if (!config.SP_GetBlockAvailability(b, out _)) continue;
            var ids = CampaignLayout.BlockIndexes[b];
            for (var s = 0; s < ids.Length; s++)
            {
                if (!config.SP_GetBlockStationAvailability(b, s)) continue;
                if (!config.SP_isLocPassed(ids[s], out _)) return (b, s);
                if (b == 0) fallback = (b, s);
            }
        }
        return fallback;
    }

    bool TryPress(string name)
    {
        if (!UiDriver.CanPress(name)) return false;
        UiDriver.Press(name);
        lastPress = Time.realtimeSinceStartupAsDouble;
        return true;
    }
}
