using System.Collections;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>A short notice (success, failure, level reached, attempts expired) that closes itself after a few seconds or on a click.</summary>
public sealed class InfoWindow2Handler : Component
{
    public const float FailSeconds = 3f;
    public const float LevelUpSeconds = 6f;
    public const float ExpiredSeconds = 6f;
    public static readonly Color SuccessColor = new(0.33f, 1f, 0f, 1f);
    public static readonly Color FailColor = new(1f, 0.2f, 0f, 1f);

    // Scene values: the window is this object, shown and hidden as a whole.
    public Text? caption, text;

    Routine? closer;

    public void wndSuccess(float tout) => Show("s_OpsResultCaption", Localised("s_OpsResultText_success"), SuccessColor, tout);

    public void wndFail() => Show("s_OpsResultCaption", Localised("s_OpsResultText_fail"), FailColor, FailSeconds);

    public void wndLevelUp(int level) => Show("s_OpsResultLevelup", Localised("s_OpsResultText_levelup") + level, Color.White, LevelUpSeconds);

    public void spAttemptsExpired() => Show("s_OpsResultCaption", Localised("s_OpsResultText_spexpired"), Color.White, ExpiredSeconds);

    public void closeAll() => ShowWND(false);

    /// <summary>A click anywhere on the notice closes it.</summary>
    public void eventClick() => closeAll();

    public void ShowWND(bool state)
    {
        StopRoutine(closer);
        closer = null;
        GameObject.SetActive(state);
    }

    public bool IsShown => GameObject.ActiveInHierarchy;

    void Show(string captionKey, string message, Color color, float seconds)
    {
        if (caption != null) caption.Value = Localised(captionKey);
        if (text != null)
        {
            text.Value = message;
            text.Color = color;
        }
        ShowWND(true);
        Transform.SetAsLastSibling();
        if (GameObject.ActiveInHierarchy) closer = StartRoutine(CloseAfter(seconds));
    }

    IEnumerator CloseAfter(float seconds)
    {
        yield return new WaitRealSeconds(seconds);
        closer = null;
        GameObject.SetActive(false);
    }

    /// <summary>Read in the language chosen at the time of the call.</summary>
    static string Localised(string key) => LocalizationTable.Get(key, PrefsStore.GetInt(LocalizationTable.LanguageKey));
}
