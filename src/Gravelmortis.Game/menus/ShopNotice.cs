/*
 * Shows one timed notice at a time. The three wnd methods pass their text key, colour and duration
 * to Show, which fills the texts, sets the deadline and activates the object. Update then compares
 * real time with that deadline and calls closeAll; a newer notice replaces the earlier text and
 * deadline.
 */
using System.Globalization;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>The shop's short notices over the soldier: upgrade success or failure, a new level. Each hides itself after its time.</summary>
public sealed class ShopNotice : Component
{
    public Text? caption;
    public Text? detail;
    public Image? plate;
    /// <summary>
    /// MaxValue stands for no deadline, so Update closes nothing until Show sets one.
    /// </summary>
    float hideAt = float.MaxValue;

    static readonly Color SuccessColor = new(0.2f, 0.85f, 0.3f), FailColor = new(0.95f, 0.25f, 0.2f), LevelColor = new(1f, 0.78f, 0.25f);

    public bool IsShown => GameObject.ActiveSelf;
    public string Caption => caption?.Value ?? "";
    /// <summary>How long the notice stays, in real seconds.</summary>
    public float ShownFor { get; private set; }

    public void wndSuccess(float seconds) => Show("SuccessCaption_F1848710", "SUCCESS", "", SuccessColor, seconds);
    public void wndFail(float seconds) => Show("FailCaption_8B06B363", "FAILED", "", FailColor, seconds);
    public void wndLevelUp(int level) =>
        Show("s_OpsResultText_levelup", "REACHED LEVEL ", "", LevelColor, 3f, level.ToString(CultureInfo.InvariantCulture));

    public void closeAll()
    {
        hideAt = float.MaxValue;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Time.realtimeSinceStartup >= hideAt) closeAll();
    }

    void Show(string key, string fallback, string line, Color color, float seconds, string suffix = "")
    {
        var language = PrefsStore.GetInt(LocalizationTable.LanguageKey);
        if (caption != null)
        {
            // The suffix follows either the localised text or the fallback: level 7 without a
            // table entry gives "REACHED LEVEL 7".
            caption.Value = (LocalizationTable.Has(key) ? LocalizationTable.Get(key, language) : fallback) + suffix;
            caption.Color = color;
        }
        if (detail != null) detail.Value = line;
        ShownFor = seconds;
        // Measured in real time, so changes to the game's time scale do not stretch the notice.
        hideAt = Time.realtimeSinceStartup + seconds;
        GameObject.SetActive(true);
    }
}
