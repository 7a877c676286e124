using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Match;

/// <summary>
/// Starts a level zone single-player, as the campaign launcher does: the choice goes into the prefs store,
/// the multiplayer client goes offline, and the local player gets the properties the match host reads.
/// </summary>
public static class OfflineLaunch
{
    public const string DefaultPlayerName = "Player";

    /// <summary>Everything but the load itself (a host that loads the first scene on its own uses this).</summary>
    public static void Prepare(string scene, int zone, int team = 0, int skin = 0, string name = DefaultPlayerName)
    {
        PrefsStore.SetString("locationName", scene);
        PrefsStore.SetInt("locationNum", zone);
        PrefsStore.Save();
        var session = NetSession.Current;
        if (session.InRoom) session.LeaveRoom();
        session.OfflineMode = true;
        session.NickName = name;
        session.LocalPlayer.SetCustomProperties(new Dictionary<string, object>
        {
            ["teamID"] = team,
            ["factionID"] = team,
            ["skin"] = skin,
            ["name"] = name,
            ["f_dummy"] = 0,
        });
    }

    public static void Start(string scene, int zone)
    {
        Prepare(scene, zone);
        SceneManager.LoadScene(scene);
    }
}
