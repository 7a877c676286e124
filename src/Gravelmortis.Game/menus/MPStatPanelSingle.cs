using System.Globalization;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The results of a campaign level (and its pause screen while it runs): stars by the health left, kills,
/// damage, time, experience and silver; its save button books the result once and returns to the menu,
/// and after a lost level its retry button books the loss and starts the level again.
/// </summary>
public sealed class MPStatPanelSingle : ResultsPanel
{
    public static MPStatPanelSingle? instance { get => MenuState.Current.singleResults; set => MenuState.Current.singleResults = value; }

    // Scene values.
    public Text? singleSuccessCaption, singleFailCaption, zombieFrags, monstrerFrags, totalDamage, totalTime, reached;
    public Image[] stars = [];
    /// <summary>[0] the filled star, [1] the empty one.</summary>
    public Sprite[] star_types = [StarSprites.Filled, StarSprites.Empty];
    public Button? saveButton, retryButton;

    public int starsResult;
    public bool refreshTrigger;
    /// <summary>Set once the result is booked; a second press books nothing.</summary>
    public bool runOnce;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Redraw();
    }

    protected override void Update()
    {
        if (!refreshTrigger) return;
        Log.Info("Refresh On ADS");
        Redraw();
        refreshTrigger = false;
    }

    /// <summary>Rebuilds the shown panel, as if it was closed and opened again.</summary>
    public static void refreshMPStat()
    {
        if (instance is { IsActiveAndEnabled: true } panel) panel.Redraw();
    }

    void Redraw()
    {
        var finished = PlayerSpawn.mpRoundFinished;
        var won = MatchOutcome.SinglePlayer == RoundOutcome.Victory;
        ShowFinished(finished);
        if (finished)
        {
            ShowWear();
            singleSuccessCaption?.GameObject.SetActive(won);
            singleFailCaption?.GameObject.SetActive(!won);
            starsResult = won ? StarRating.ForHealth(HealthPercent()) : 0;
            StarSprites.ShowCount(stars, starsResult, star_types[0], star_types[1]);
            retryButton?.GameObject.SetActive(!won);
            // Continue stands alone in the middle, or beside retry.
            if (saveButton?.GetComponent<RectTransform>() is { } save) save.AnchoredPosition = new System.Numerics.Vector2(!won ? ResultsWindow.ButtonSpread : 0f, 0f);
        }

        var kills = PlayerSpawn.GetPlayerFrags(0, "f_zombie");
        var monsters = PlayerSpawn.GetPlayerFrags(0, "f_cre");
        if (zombieFrags != null) zombieFrags.Value = kills.ToString(CultureInfo.InvariantCulture);
        if (monstrerFrags != null) monstrerFrags.Value = monsters.ToString(CultureInfo.InvariantCulture);
        if (totalTime != null) totalTime.Value = Clock(PlayerSpawn.getElapsedTime());
        if (totalDamage != null) totalDamage.Value = PlayerSpawn.totalDamageForSP.ToString("0", CultureInfo.InvariantCulture) + Localised("s_damage_00104D6F");
        if (reached != null) reached.Value = ReachedText(kills + monsters, MonsterState.Current.zombiesGoal);
        // How far the level got matters once it is lost.
        reached?.GameObject.SetActive(finished && !won);
        totalExp = won ? PlayerSpawn.GetLevelExperienceSP() : 0;
        totalRevenue = won ? PlayerSpawn.GetLevelRevenueSP() : 0;
        ShowRewards(totalExp, totalRevenue);
        adsBtn?.GameObject.SetActive(PlayerSpawn.GetLevelRevenueSP() != 0);
    }

    float HealthPercent() => Transform.Root.GameObject.GetComponent<AttackHandler>()?.getArmorHealthPercent() ?? 0f;

    /// <summary>Minutes and seconds, two digits each: 125 s → "02:05".</summary>
    public static string Clock(float seconds)
    {
        var whole = (int)Math.Max(0f, seconds);
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>How far a lost level got: kills against the goal.</summary>
    public static string ReachedText(int kills, int goal) =>
        "Reached " + kills.ToString(CultureInfo.InvariantCulture) + " of " + goal.ToString(CultureInfo.InvariantCulture) + " kills";

    /// <summary>Books the result (once) and returns to the menu.</summary>
    public void SaveSPResults()
    {
        if (BookOnce()) SceneManager.LoadSceneAsync(0);
    }

    /// <summary>Books the loss (once) and starts the same location again: a campaign station as the campaign launches it, any other zone as it was.</summary>
    public void RetryLevel()
    {
        var location = CampaignLauncher.RunningLocation();
        if (!BookOnce()) return;
        if (location != null && pI != null) CampaignLauncher.Launch(pI, location);
        else HUDProcessing.instance?.RestartZone();
    }

    /// <summary>Books the result unless that happened already; false when nothing was booked now.</summary>
    public bool BookOnce()
    {
        if (runOnce) return false;
        if (!PlayerSpawn.mpRoundFinished)
        {
            Log.Warning("MPStatPanelSingle: the level is still running; nothing to book");
            return false;
        }
        runOnce = true;
        Redraw();
        var won = MatchOutcome.SinglePlayer == RoundOutcome.Victory;
        var location = CampaignLauncher.RunningLocation();
        if (location == null) Log.Warning("MPStatPanelSingle: not a campaign level; only the rewards are booked");
        Book(won ? totalExp * rewardGainByAds : 0, won ? totalRevenue * rewardGainByAds : 0, config =>
        {
            if (location == null) return;
            if (won)
            {
                config.SP_SetLocPassed(location.Sid);
                config.SP_SetLocStars(location.Sid, starsResult);
            }
            config.SP_SetLocLives(location.Sid);
        }, "MPStatPanelSingle: SaveSPResults");
        var run = new CampaignRun(location?.Sid ?? "", won, starsResult, won ? totalExp * rewardGainByAds : 0, won ? totalRevenue * rewardGainByAds : 0);
        Log.Info("MPStatPanelSingle: booked " + (location?.Sid ?? "(no campaign location)") + ", won: " + won + ", stars: " + run.Stars + ", xp: " + run.Experience + ", silver: " + run.Silver);
        MenuState.Current.campaignRuns.Add(run);
        return true;
    }
}
