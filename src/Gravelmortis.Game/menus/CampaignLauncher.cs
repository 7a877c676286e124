using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// Starts a campaign location single-player and tells which one is running: the stations panel and the
/// results' retry both launch through here.
/// </summary>
public static class CampaignLauncher
{
    /// <summary>"SPModeIsActive" holds this after a campaign launch, until the menu is back.</summary>
    public const int CampaignModeMark = 333;
    public const string ModeKey = "SPModeIsActive";
    public const string SidKey = "locationSP_sid";

    /// <summary>
    /// The campaign location this level was launched for, or null: a level started any other way (the
    /// level list, the command line) books no campaign progress, even with an old id left in the store.
    /// </summary>
    public static CampaignId? RunningLocation()
    {
        if (PrefsStore.GetInt(ModeKey) != CampaignModeMark) return null;
        var id = CampaignLayout.Parse(PrefsStore.GetString(SidKey, ""));
        if (id == null) return null;
        var scene = SceneManager.ActiveScene.Name;
        return id.Scene == scene && id.Zone == PrefsStore.GetInt("locationNum") ? id : null;
    }

    /// <summary>Whether the profile has this location (the only ids the progress operations take).</summary>
    public static bool IsKnown(PlayerConfigStorage config, string sid) =>
        config.pClass.pIdx >= 0 && config.pClass.player[config.pClass.pIdx].spProgress.ContainsKey(sid);

    /// <summary>Marks the launch, records the first entry and loads the level offline; the load is returned for its progress.</summary>
    public static SceneLoad? Launch(PlayerConfigStorage config, CampaignId location)
    {
        MarkLaunch(config, location);
        return LoadLevel(config, location);
    }

    /// <summary>What the menu finds on its return, and the block's event period starting with its first entry.</summary>
    public static void MarkLaunch(PlayerConfigStorage config, CampaignId location)
    {
        PrefsStore.SetInt(ModeKey, CampaignModeMark);
        PrefsStore.SetString(SidKey, location.Sid);
        PrefsStore.SetString("locationName", location.Scene);
        PrefsStore.SetInt("locationNum", location.Zone);
        PrefsStore.Save();
        if (IsKnown(config, location.Sid)) config.SP_setLocBeginTimeOnce(location.Sid);
    }

    /// <summary>The local player's properties for the offline room, then the level.</summary>
    public static SceneLoad? LoadLevel(PlayerConfigStorage config, CampaignId location)
    {
        if (SceneRegistry.Find(location.Scene) == null)
        {
            Log.Error("CampaignLauncher: no level scene named " + location.Scene);
            return null;
        }
        var skin = config.getCurrentCamoIndex();
        Log.Info("PLAYER SKIN LevelStartSP: " + skin);
        OfflineLaunch.Prepare(location.Scene, location.Zone, config.hardFaction, skin, config.playerName);
        AdvertManager.instance?.HideBanner();
        return SceneManager.LoadSceneAsync(location.Scene);
    }
}
