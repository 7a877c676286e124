using Gravelmortis.Platform.Ads;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The menus' class-wide state: the advert manager, the shared banner and the result panels. One per
/// running game (see GameWorld): the class-wide names of the components forward here.
/// </summary>
public sealed class MenuState
{
    public static MenuState Current { get; internal set; } = new();

    /// <summary>AdvertManager.instance.</summary>
    public AdvertManager? adverts;
    /// <summary>AdvertManager._globalBannerView.</summary>
    public BannerView? _globalBannerView;
    /// <summary>MPStatPanel.instance.</summary>
    public MPStatPanel? onlineResults;
    /// <summary>MPStatPanelSingle.instance.</summary>
    public MPStatPanelSingle? singleResults;
    /// <summary>MainMenu.instance.</summary>
    public MainMenu? mainMenu;
    /// <summary>MainMenu.runOnce: the render scale is still to be applied in this run.</summary>
    public bool renderScalePending = true;
    /// <summary>ItemShopNew.instance.</summary>
    public ItemShopNew? shop;
    /// <summary>currencyShop.lastSelectedCurency.</summary>
    public char currencyShown = 'S';
    /// <summary>BtnClickRelay's shared lists: the entries' highlights, their owners, the entry pressed last.</summary>
    public readonly List<Platform.UI.Image> weaponSelectors = new();
    public readonly Dictionary<Platform.UI.Image, BtnClickRelay> weaponEntries = new();
    public BtnClickRelay? lastWeaponEntry;
    /// <summary>StuffClickRelay.refreshList.</summary>
    public readonly List<StuffClickRelay> itemEntries = new();
    /// <summary>MusicPlayer.instance, its stop request and the track it played last.</summary>
    public MusicPlayer? music;
    public bool musicStopRequest;
    public int lastTrack;
    /// <summary>CampaignAutoplay.runs: every campaign level booked in this run, in order.</summary>
    public readonly List<CampaignRun> campaignRuns = new();
    /// <summary>CampaignAutoplay.active: this run plays the campaign from the menu.</summary>
    public bool campaignAutoplay;
    /// <summary>ControlsPanel.Capturing: a controls entry waits for its new key.</summary>
    public bool capturingControl;
}
