using System.Collections;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Hud;

// The end of a level or round: the single-player and online finish checks and the finish sound.
public sealed partial class HUDProcessing
{
    public const string PausedTitle = "PAUSED";
    public const string WonTitle = "MISSION COMPLETE";
    public const string LostTitle = "MISSION FAILED";
    public const string RoundOverTitle = "ROUND OVER";
    public const string FinishTitleName = "Title";
    public const string ResumeButtonName = "Resume";
    /// <summary>Whether a level of that scene skips the key search (the level facts say so).</summary>
    public static bool IsKeyless(string sceneName) => !LevelFacts.NeedsKey(sceneName);

    /// <summary>Offline: lost at no health, won once the goal is reached and the key picked up.</summary>
    IEnumerator SinglePlayerFinishCheck()
    {
        yield return new WaitSeconds(SinglePlayerCheckDelay);
        while (true)
        {
            CheckSinglePlayerFinish();
            yield return new WaitSeconds(SinglePlayerCheckInterval);
        }
    }

    void CheckSinglePlayerFinish()
    {
        var goal = Goal;
        if (Time.frameCount % StatusLogFrames == 0)
            Log.Info("HUDProcessing: System Status - Frags: " + i_frags + " / Goal: " + goal + " finishOnce: " + finishOnce + " keySpawned: " + keySpawned + " keyPickedUp: " + keyPickedUp);

        if (!finishOnce) return;
        switch (MatchOutcome.Check(f_health, i_frags, goal, PlayerSpawn.mpRoundFinished))
        {
            case LevelCheck.Lost:
                PlayerSpawn.spResult = false;
                StoreResult(-1);
                finishOnce = false;
                StartRoutine(FinishSound(won: false));
                StartRoutine(MarkFinished(LostScreenDelay, LostTitle));
                break;
            case LevelCheck.GoalReached:
                GoalReached(goal);
                break;
            case LevelCheck.OutOfTime:
                PlayerSpawn.spResult = false;
                finishOnce = false;
                break;
        }
    }

    /// <summary>The goal is reached: the key is placed (or the level needs none), and once it is picked up the level is won.</summary>
    void GoalReached(int goal)
    {
        if (!keySpawned)
        {
            if (IsKeyless(SceneManager.ActiveScene.Name))
            {
                Log.Info("HUDProcessing: Level excluded from key system. Auto-completing search phase.");
                keySpawned = true;
                keyPickedUp = true;
            }
            else
            {
                Log.Info("HUDProcessing: All enemies killed. Calling SpawnLevelKey. Goal: " + goal);
                SpawnLevelKey();
            }
        }
        if (keyPickedUp)
        {
            PlayerSpawn.spResult = true;
            StoreResult(i_frags);
            finishOnce = false;
            StartRoutine(FinishSound(won: true));
            StartRoutine(MarkFinished(WonScreenDelay, WonTitle));
        }
    }

    static void StoreResult(int result)
    {
        PrefsStore.SetInt("currentLocationResult", result);
        PrefsStore.Save();
    }

    IEnumerator MarkFinished(float delay, string title)
    {
        yield return new WaitSeconds(delay);
        PlayerSpawn.mpRoundFinished = true;
        ShowFinishScreen(title);
    }

    /// <summary>Starts the zone again from its beginning (offline); online there is no restart, only the way out.</summary>
    public void RestartZone()
    {
        LeaveLevel();
        if (!Offline)
        {
            ExitToMainMenu();
            return;
        }
        var scene = SceneManager.ActiveScene.Name;
        Log.Info("HUDProcessing: restarting " + scene + " zone " + PrefsStore.GetInt("locationNum"));
        SceneManager.LoadScene(scene);
    }

    /// <summary>Online: once the round is over, the finish screen and a win sound, whoever won.</summary>
    void MultiplayerFinishCheck()
    {
        if (!PlayerSpawn.mpRoundFinished || !finishOnce) return;
        finishOnce = false;
        ShowFinishScreen(RoundOverTitle);
        StartRoutine(FinishSound(won: true));
    }

    /// <summary>The results take over the finish screen; shown already (paused, Tab), they are redrawn for the end.</summary>
    void ShowFinishScreen(string title)
    {
        pause = false;
        SetFinishTitle(title);
        helpScreen?.SetActive(false);
        settingsWindow?.SetActive(false);
        startMenu?.SetActive(false);
        finishScreen?.SetActive(true);
        finishScreen?.Transform.SetAsLastSibling();
        RefreshResults();
        HoldFightWhileWindowsOpen();
    }

    static void RefreshResults()
    {
        MPStatPanelSingle.refreshMPStat();
        MPStatPanel.refreshMPStat();
    }

    /// <summary>
    /// Leaving a finished level or round goes through its results, so the result is booked and nothing
    /// earned is lost; false while it still runs.
    /// </summary>
    bool LeaveThroughResults()
    {
        if (!PlayerSpawn.mpRoundFinished) return false;
        if (Offline && MPStatPanelSingle.instance is { } single)
        {
            single.SaveSPResults();
            return true;
        }
        if (!Offline && MPStatPanel.instance is { } online)
        {
            online.SaveMPResults();
            return true;
        }
        return false;
    }

    /// <summary>The finish screen doubles as the pause screen: its title says which it is.</summary>
    void SetFinishTitle(string title)
    {
        if (finishScreen?.Transform.FindDeep(FinishTitleName)?.GameObject.GetComponent<Text>() is { } label) label.Value = title;
    }

    IEnumerator FinishSound(bool won)
    {
        Menus.MusicPlayer.stopRequest = true;
        yield return new WaitRealSeconds(FinishSoundDelay);
        var clips = won ? winSounds : failSounds;
        if (clips.Length > 0 && hudSound != null) hudSound.PlayOneShot(clips[Rng.Range(0, clips.Length)]);
    }
}
