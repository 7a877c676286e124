using Gravelmortis.Game.Match;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// Plays quick matches the way a player would (--quickmatch): in the main menu it presses through the
/// online list to the quick match and, when no room is open, picks a map; it follows the lobby into the level, where the autopilot
/// plays; back in the menu (a lost connection, a restarted server) it cancels a failed attempt and
/// tries again. It lives across scene loads.
/// </summary>
public sealed class QuickMatchPilot : Component
{
    public const string ObjectName = "QuickMatchPilot";
    const double RetryEvery = 2.0;
    static double ResultsSeconds => Application.HasWindow ? 4 : 0;
    /// <summary>Between two presses on the way through the menu, so each screen settles first.</summary>
    const double StepSeconds = 0.5;
    const double ErrorPatience = 3.0;
    /// <summary>Time for the booking and the menu to settle before the run ends.</summary>
    const float FinishSeconds = 2f;

    /// <summary>Which map entry to pick when a room has to be made.</summary>
    public int mapIndex;
    /// <summary>The run ends once the round it played is booked.</summary>
    public bool quitAfterRound = true;

    double nextPress;
    double errorSince = -1;
    double resultsSince = -1;
    bool inLevel;
    bool booked;
    string lastScene = "";

    /// <summary>Starts the pilot for this run (once).</summary>
    public static QuickMatchPilot Begin(int mapIndex = 0)
    {
        var existing = SceneObject.FindObjectOfType<QuickMatchPilot>();
        if (existing != null) return existing;
        var obj = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(obj);
        Log.Info("Quick match pilot: on");
        return obj.AddComponent<QuickMatchPilot>(p => p.mapIndex = mapIndex);
    }

    protected override void Update()
    {
        if (Engine.Instance.Scenes.IsLoading) return;
        var scene = SceneManager.ActiveScene;
        var now = Time.realtimeSinceStartupAsDouble;
        if (scene.Name != lastScene)
        {
            lastScene = scene.Name;
            OnSceneChanged(scene, now);
        }
        if (inLevel && PlayerSpawn.mpRoundFinished && !booked && UiDriver.CanPress(ResultsWindow.SaveButtonName))
        {
            // In a window the scoreboard stays up a moment, for whoever watches.
            if (resultsSince < 0) resultsSince = now;
            if (now - resultsSince < ResultsSeconds) return;
            // As a player would: the scoreboard's button books the round and goes back to the menu.
            booked = true;
            Log.Info("Quick match pilot: the round is over; booking its results");
            UiDriver.Press(ResultsWindow.SaveButtonName);
            return;
        }
        if (inLevel || PlayerSpawn.mpRoundFinished) return;
        if (UiDriver.IsShown(OnlineScreens.QuickMatchScreenName)) FollowLobby(now);
        else if (now >= nextPress) PressMultiplayer(now);
    }

    void OnSceneChanged(SceneInfo scene, double now)
    {
        var wasInLevel = inLevel;
        inLevel = SceneObject.FindObjectOfType<PlayerSpawn>() != null;
        if (inLevel)
        {
            Log.Info("Quick match pilot: in the level " + scene.Name + " of room " + NetSession.Current.CurrentRoom?.Name);
            return;
        }
        if (wasInLevel)
            Log.Info("Quick match pilot: back in the menu, message " + ShownMessageCode() + (PlayerSpawn.mpRoundFinished ? ", the round is over" : ""));
        nextPress = now + RetryEvery;
        if (wasInLevel && booked && quitAfterRound) StartRoutine(QuitSoon());
    }

    /// <summary>Why the last session ended: the menu's notice has taken the stored code by now.</summary>
    static int ShownMessageCode() =>
        SceneObject.FindObjectOfType<InfoWindowHandler>()?.ShownCode is > 0 and var shown ? shown : PrefsStore.GetInt(InfoWindowHandler.CodeKey);

    System.Collections.IEnumerator QuitSoon()
    {
        yield return new WaitRealSeconds(FinishSeconds);
        Log.Info("Quick match pilot: the round is played; ending the run");
        Application.Quit();
    }

    /// <summary>
    /// What leads to the quick match, tried in order: the notice of a lost session, the consent of a first start, the online list's
    /// quick match, the development scene's own button, the main menu's online list.
    /// </summary>
    public static readonly string[] MenuPath = [MessageOK, "GPDR_Confirm", QuickMatchEntry, OnlineMenuScene.QuickMatchButton, "Multiplayer"];
    /// <summary>The menu's notice of why the last session ended, and its button: a player reads it and closes it.</summary>
    const string MessageOK = "MessageOK";
    public const string QuickMatchEntry = "Play_s2";
    /// <summary>The online list's notice while the player's level keeps its buttons locked.</summary>
    public const string LevelNotice = "t_Multiplayer_Need_Level_8";

    void PressMultiplayer(double now)
    {
        nextPress = now + StepSeconds;
        if (UiDriver.IsShown(LevelNotice))
        {
            // A player would read the notice and go; a scripted client has nothing to play and says why.
            Log.Error("Quick match pilot: the profile is at level " + (MenuConfig.Find()?.getCurrentLevel() ?? 0)
                + " and online matches open at level 8; raise it first (gravelmortis profile set level 8 --data-dir DIR)");
            Application.Quit(1);
            return;
        }
        foreach (var name in MenuPath)
        {
            if (!UiDriver.CanPress(name)) continue;
            Log.Info("Quick match pilot: pressing " + name);
            UiDriver.Press(name);
            errorSince = -1;
            return;
        }
    }

    void FollowLobby(double now)
    {
        var map = OnlineScreens.QuickMatchMap(mapIndex);
        if (UiDriver.CanPress(map))
        {
            Log.Info("Quick match pilot: no open room, making one on " + UiDriver.TextOf(map));
            UiDriver.Press(map);
            return;
        }
        if (UiDriver.TextOf("QM_Status") != "Connection error!")
        {
            errorSince = -1;
            return;
        }
        if (errorSince < 0) errorSince = now;
        if (now - errorSince < ErrorPatience || !UiDriver.CanPress(OnlineScreens.QuickMatchCancel)) return;
        Log.Info("Quick match pilot: Connection error! shown; cancelling to try again");
        UiDriver.Press(OnlineScreens.QuickMatchCancel);
        if (UiDriver.CanPress(OnlineScreens.QuickMatchCancel)) UiDriver.Press(OnlineScreens.QuickMatchCancel);
        errorSince = -1;
        nextPress = now + RetryEvery;
    }
}
