/*
 * Coming back from the campaign leaves a one-time mark in the prefs: OnEnable uses it to reopen
 * the second panel with the abort button, then resets it to 0. SelectMap swaps panels and saves
 * the choice as lastMap.
 */
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Menus;

/// <summary>The menu's map selector: one map panel at a time; choosing one means playing offline.</summary>
public sealed class LevelChoose : Component
{
    const int CampaignReturn = 333;
    const int LastMapCap = 10;

    // Scene values.
    public SceneObject[] maps = [];
    /// <summary>Shown on return from the campaign.</summary>
    public SceneObject? abortBtn;
    public SceneObject? loadingScreenMult;

    protected override void OnEnable()
    {
        if (PrefsStore.GetInt("SPModeIsActive") != CampaignReturn) return;
        if (maps.Length > 1) maps[1].SetActive(true);
        abortBtn?.SetActive(true);
        PrefsStore.SetInt("SPModeIsActive", 0);
        PrefsStore.Save();
    }

    public void SelectMap(int num)
    {
        // Set before the checks, so it holds even when no panel can be shown.
        NetSession.Current.OfflineMode = true;
        if (maps.Length == 0)
        {
            Log.Error("Correcting UnassignedRef: 'maps' array in LevelChoose is empty or null!");
            return;
        }
        foreach (var map in maps) map.SetActive(false);
        // An index outside the array leaves the panels hidden and lastMap unchanged.
        if (num < 0 || num >= maps.Length) return;
        maps[num].SetActive(true);
        // Index 12 is saved as 10.
        PrefsStore.SetInt("lastMap", Math.Min(num, LastMapCap));
        PrefsStore.Save();
    }
}
