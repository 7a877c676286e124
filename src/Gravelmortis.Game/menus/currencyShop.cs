using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>The currency window: its heading names the currency the player ran short of; its packs top up silver or gold.</summary>
public sealed class currencyShop : Component
{
    /// <summary>The currency the window opens on: 'S' silver, 'H' gold.</summary>
    public static char lastSelectedCurency { get => MenuState.Current.currencyShown; set => MenuState.Current.currencyShown = value; }

    public Text? heading;

    protected override void OnEnable()
    {
        var language = PrefsStore.GetInt(LocalizationTable.LanguageKey);
        if (heading != null)
            heading.Value = LocalizationTable.Get(lastSelectedCurency == 'H' ? "t_Gold_00217860" : "t_Silver_91CAC70D", language);
        AdvertManager.instance?.ShowBanner();
    }

    protected override void OnDisable() => AdvertManager.instance?.HideBanner();
}
