using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>Shows, once, why the last online session ended early: the code the match left in "LastMSGCode".</summary>
public sealed class InfoWindowHandler : Component
{
    public const string CodeKey = "LastMSGCode";

    /// <summary>Messages by code, English then Russian; a third language reads the English text.</summary>
    public static readonly string[][] messages =
    [
        ["", ""],
        ["Session cancelled by host", "Сессия отменена хостом"],
        ["Multiplayer is not possible in suspended mode", "Сетевая игра невозможна в фоновом режиме"],
        ["Connection was lost", "Соединение потеряно"],
        ["Master left the game on the start", "Хост покинул игру на старте"],
    ];

    // Scene values.
    public Text? message;
    /// <summary>What is shown and hidden with the message (the window; this object when unset).</summary>
    public SceneObject? window;
    /// <summary>The code whose message this menu showed (0 for none): the stored code is cleared once shown.</summary>
    public int ShownCode { get; private set; }

    protected override void OnEnable()
    {
        var code = PrefsStore.GetInt(CodeKey);
        if (code <= 0) return;
        var text = Message(code, PrefsStore.GetInt(Data.LocalizationTable.LanguageKey));
        PrefsStore.SetInt(CodeKey, 0);
        PrefsStore.Save();
        if (text == null)
        {
            Log.Warning("InfoWindowHandler: no message for code " + code);
            return;
        }
        if (message != null) message.Value = text;
        ShownCode = code;
        window?.SetActive(true);
    }

    /// <summary>The message of a code in a language; null for a code without one.</summary>
    public static string? Message(int code, int language)
    {
        if (code < 0 || code >= messages.Length) return null;
        var texts = messages[code];
        return texts[language is >= 0 && language < 2 ? language : 0];
    }

    /// <summary>The window's close button.</summary>
    public void Close() => window?.SetActive(false);
}
