using System.Collections;
using System.Globalization;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// What the online scoreboard and the campaign results share: the pause/finish switch of their window,
/// the background fade, the rewards and weapon wear lines, and booking a result into the profile.
/// </summary>
public abstract class ResultsPanel : Component
{
    const float FadeSeconds = 0.5f;

    // Scene values.
    public Button? continueButton, settingsButton, adsBtn, leaveButton;
    public SceneObject? finalStatContainer;
    /// <summary>What only a running match shows (its progress so far).</summary>
    public SceneObject? runningContainer;
    public Image? back;
    public Text? pageCaption, roundExp, roundRev, weaponPriDegrade, weaponSecDegrade;

    public int totalExp, totalRevenue;
    public int locIndex;
    /// <summary>Multiplies the shown and booked rewards (a watched advert doubles them).</summary>
    public int rewardGainByAds = 1;

    protected PlayerConfigStorage? pI;
    Routine? fade;
    /// <summary>The background's own opacity, which the fade ends at.</summary>
    float? backAlpha;

    protected override void OnEnable()
    {
        locIndex = PrefsStore.GetInt(LocalizationTable.LanguageKey);
        pI ??= FindConfig();
        Cursor.LockState = CursorLockMode.Confined;
        Cursor.Visible = true;
    }

    /// <summary>The local player's configuration service: on the body that carries this window, else anywhere.</summary>
    PlayerConfigStorage? FindConfig() =>
        Transform.Root.GameObject.GetComponent<PlayerConfigStorage>() ?? SceneObject.FindObjectOfType<PlayerConfigStorage>();

    /// <summary>The finished round shows its results over a background that fades in; a running one only the way back in.</summary>
    protected void ShowFinished(bool finished)
    {
        finalStatContainer?.SetActive(finished);
        continueButton?.GameObject.SetActive(!finished);
        settingsButton?.GameObject.SetActive(!finished);
        leaveButton?.GameObject.SetActive(!finished);
        runningContainer?.SetActive(!finished);
        StopRoutine(fade);
        if (back == null) return;
        backAlpha ??= back.Color.A;
        if (finished) fade = StartRoutine(FadeIn(back));
        else back.SetAlpha(0f);
    }

    IEnumerator FadeIn(Image image)
    {
        for (var t = 0f; t < FadeSeconds; t += Time.unscaledDeltaTime)
        {
            image.SetAlpha(backAlpha!.Value * t / FadeSeconds);
            yield return null;
        }
        image.SetAlpha(backAlpha!.Value);
    }

    protected void ShowWear()
    {
        if (pI == null) return;
        if (weaponPriDegrade != null) weaponPriDegrade.Value = Localised("s_priDegrade_645927F6") + WearText(pI.GetPriWeaponDegrade());
        if (weaponSecDegrade != null) weaponSecDegrade.Value = Localised("s_secDegrade_6079C20A") + WearText(pI.GetSecWeaponDegrade());
    }

    /// <summary>A match's wear as the share of the most a weapon can wear (0.1), shown as a loss: 0.05 → "-50.0%".</summary>
    public static string WearText(float wear)
    {
        var shown = MathF.Round(wear * -1000f, 1);
        return (shown == 0f ? 0f : shown).ToString("0.0", CultureInfo.InvariantCulture) + "%";
    }

    protected void ShowRewards(int experience, int silver)
    {
        if (roundExp != null) roundExp.Value = (experience * rewardGainByAds).ToString(CultureInfo.InvariantCulture) + Localised("s_exp_5FA2F5A7");
        if (roundRev != null) roundRev.Value = (silver * rewardGainByAds).ToString(CultureInfo.InvariantCulture);
    }

    protected string Localised(string key) => LocalizationTable.Has(key) ? LocalizationTable.Get(key, locIndex) : key;

    /// <summary>
    /// Pays the experience and silver, makes the match's weapon wear permanent and saves: the part of
    /// booking both panels do. The campaign part runs in between, before the final save.
    /// </summary>
    protected void Book(int experience, int silver, Action<PlayerConfigStorage>? progress, string trace)
    {
        PrefsStore.SetInt("levelCompletedForADS", 1);
        PrefsStore.SetInt("levelCompletedForRate", PrefsStore.GetInt("levelCompletedForRate") + 1);
        PrefsStore.Save();
        if (pI == null)
        {
            Log.Error(GetType().Name + ": no player configuration to book the result into");
            return;
        }
        if (experience != 0) pI.expScore = experience;
        if (silver != 0) pI.addCurrency('S', silver);
        progress?.Invoke(pI);
        pI.TransferWeaponDegrade();
        pI.SavePlayerConfig(trace);
    }
}
