using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Data;

/// <summary>
/// Localises the text label on its object: the object's name is the key into the localisation table.
/// A label whose key is not in the table keeps the text the scene gave it.
/// </summary>
public sealed class TextL : Component
{
    public string key = "anykey";
    public int locIndex = 1;

    /// <summary>The device's language column: 2 for French, 1 for Russian, 0 for any other.</summary>
    public static int getLanguage() => DeviceInfo.SystemLanguage switch
    {
        "French" => 2,
        "Russian" => 1,
        _ => 0,
    };

    protected override void Awake()
    {
        locIndex = getLanguage();
        Localise();
    }

    // The player's language setting wins over the device's once the label shows.
    protected override void OnEnable()
    {
        var language = PrefsStore.GetInt(LocalizationTable.LanguageKey);
        if (locIndex == language) return;
        locIndex = language;
        Localise();
    }

    void Localise()
    {
        key = Name;
        if (LocalizationTable.Has(key) && GetComponent<Text>() is { } label) label.Value = LocalizationTable.Get(key, locIndex);
    }
}
