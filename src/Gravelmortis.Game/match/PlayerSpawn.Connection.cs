using System.Collections;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Match;

// Leaving the match: the online connection watchdog, suspension, and the way back to the menu.
public sealed partial class PlayerSpawn
{
    const float TeamsReadyPoll = 0.1f;
    const int TeamsReadyPolls = 50;
    const float ConnectionCheckInterval = 1f;

    /// <summary>Online: the teams must be settled within 5 s; then the connection is watched until the round ends.</summary>
    IEnumerator ConnectionWatchdog()
    {
        var waits = 0;
        while (!TeamsReady())
        {
            if (waits++ >= TeamsReadyPolls)
            {
                Log.Error("Teams not defined, exit to main menu");
                LeaveWithMessage(4);
                yield break;
            }
            yield return new WaitSeconds(TeamsReadyPoll);
        }
        while (true)
        {
            yield return new WaitSeconds(ConnectionCheckInterval);
            OnlineReport.Capture();
            if (mpRoundFinished)
            {
                Time.timeScale = 1f;
                var view = playerObj?.GetComponent<NetView>();
                if (view != null) Destroy(view);
                yield break;
            }
            if (!session.IsConnected)
            {
                Log.Error("PlayerSpawn: the connection was lost during the game; exit to main menu");
                LeaveWithMessage(3);
                yield break;
            }
        }
    }

    bool TeamsReady() => session.CurrentRoom?.CustomProperties.TryGetValue("teamsReady", out var v) == true && v is true;

    static void LeaveWithMessage(int code)
    {
        PrefsStore.SetInt("LastMSGCode", code);
        PrefsStore.Save();
        SceneManager.LoadSceneAsync(0);
    }

    void OnApplicationPause(bool paused)
    {
        if (paused) Suspended("OnApplicationPause");
    }

    // On the desktop losing the focus means another window was clicked, not that the game went to the
    // background: the match goes on. Minimising is the suspension (OnApplicationPause above).
    void OnApplicationFocus(bool focused)
    {
        if (!focused && !IsSinglePlayer && !mpRoundFinished) Log.Info("OnApplicationFocus lost; the match goes on");
    }

    /// <summary>Online play cannot go on in the background: leave with a note for the menu. Single-player ignores it.</summary>
    void Suspended(string why)
    {
        if (IsSinglePlayer || mpRoundFinished) return;
        Log.Info(why);
        PrefsStore.SetInt("LastMSGCode", 2);
        PrefsStore.Save();
        session.Disconnect();
        ExitToMainMenu(0);
    }

    /// <summary>Back to the main menu (the HUD's exit button too); the result is not used.</summary>
    public void ExitToMainMenu(int result)
    {
        Log.Info("ExitToMainMenu");
        Time.timeScale = 1f;
        if (session.InRoom) session.LeaveRoom();
        SceneManager.LoadSceneAsync(0);
    }
}
