/*
 * Shows the start countdown on the waiting screen and gives up when it stalls. Network calls
 * arrive at the private overloads, which check the sender through FromCreator and pass on to the
 * public ones of the same name. Each received value lands in timeout_prev, which the Watchdog
 * routine samples every three seconds. If the value has not moved between two samples,
 * RPC_CancelStart stores the message code and clicks the return button, so leaving runs through
 * that button's own handler.
 */
using System.Collections;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The countdown on the multiplayer waiting screen: shows the seconds the room's creator broadcasts
/// and, when they stop coming for three seconds before the start, cancels the wait with message 1.
/// </summary>
public sealed class MultRefreshTimeout : Component
{
    public const string ConnectedTextName = "Connected_7BAFF34D";
    public const string ReturnButtonName = "ReturnBtn";
    /// <summary>
    /// Must stay above zero, because the watchdog ends at zero or less, and must differ from
    /// WatchdogStart, or the very first sample would already count as a stall.
    /// </summary>
    const int NothingYet = 555;
    const int WatchdogStart = 999;
    const float StallSeconds = 3f;

    // Scene values.
    public Text? toutCaption;
    public SceneObject? cancelBtn;

    // State.
    public NetView? pView;
    public int locIndex;
    /// <summary>The last countdown value received; 555 while nothing has come.</summary>
    public int timeout_prev = NothingYet;

    protected override void Start()
    {
        if (toutCaption != null) toutCaption.Value = "--";
        pView = GetComponent<NetView>();
        locIndex = PrefsStore.GetInt(LocalizationTable.LanguageKey);
        var connectedLine = FindText(ConnectedTextName);
        connectedLine?.GameObject.SetActive(false);
        var back = Child(ReturnButtonName);
        if (NetSession.Current.OfflineMode)
        {
            back?.SetActive(false);
            if (connectedLine != null) connectedLine.Value = MenuScreens.Text("t_Loading_8F2553D2", locIndex);
        }
        else back?.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (toutCaption != null) toutCaption.Value = NetSession.Current.OfflineMode ? MenuScreens.Text("t_Loading_8F2553D2", locIndex) : "--";
        // A 0 left over from an earlier wait would end the new watchdog at once, so each showing
        // starts from 555 again.
        timeout_prev = NothingYet;
        cancelBtn?.SetActive(true);
    }

    public void RPC_StartCountdown() => StartRoutine(Watchdog());

    /// <summary>Only the room's creator (the master, who controls the screen's view) counts down.</summary>
    [NetRpc]
    void RPC_StartCountdown(NetMessageInfo info)
    {
        if (FromCreator(info, nameof(RPC_StartCountdown))) RPC_StartCountdown();
    }

    [NetRpc]
    void RPC_RefreshTimeout(int seconds, NetMessageInfo info)
    {
        if (FromCreator(info, nameof(RPC_RefreshTimeout))) RPC_RefreshTimeout(seconds);
    }

    public void RPC_RefreshTimeout(int seconds)
    {
        timeout_prev = seconds;
        if (toutCaption == null) return;
        // Zero or less means the match starts: the cancel button goes, and the watchdog ends at
        // its next check.
        if (seconds > 0) toutCaption.Value = seconds + MenuScreens.Text("s_seconds_8F254467", locIndex);
        else
        {
            toutCaption.Value = MenuScreens.Text("s_start_8F254467", locIndex);
            cancelBtn?.SetActive(false);
        }
    }

    /// <summary>The creator stopped counting: back to the menu, which says the host cancelled.</summary>
    public void RPC_CancelStart()
    {
        PrefsStore.SetInt("LastMSGCode", 1);
        PrefsStore.Save();
        Log.Info("Start CANCELLED by watchdog");
        var back = Child(ReturnButtonName)?.GetComponent<Button>();
        if (back != null && back.IsInteractable) back.OnClick.Invoke();
    }

    IEnumerator Watchdog()
    {
        Log.Info("Countdown WatchDog started");
        // If no value ever comes, the first sample compares 555 with 999 and passes; the second
        // compares 555 with 555 and cancels, about six seconds after the watchdog began.
        var last = WatchdogStart;
        while (true)
        {
            if (timeout_prev <= 0) yield break;
            yield return new WaitSeconds(StallSeconds);
            if (timeout_prev <= 0) yield break;
            if (timeout_prev == last)
            {
                RPC_CancelStart();
                yield break;
            }
            last = timeout_prev;
        }
    }

    static bool FromCreator(NetMessageInfo info, string rpc)
    {
        if (info.FromController) return true;
        Log.Warning("MultRefreshTimeout: " + rpc + " from " + info.Sender + ", who did not create the room; ignored");
        return false;
    }

    /// <summary>
    /// Inactive objects are searched too, since Start hides the connected line and, offline, the
    /// return button. The first exact name match wins; no match gives null.
    /// </summary>
    SceneObject? Child(string name) => GameObject.GetComponentsInChildren<RectTransform>(includeInactive: true).FirstOrDefault(r => r.GameObject.Name == name)?.GameObject;

    Text? FindText(string name) => Child(name)?.GetComponent<Text>();
}
