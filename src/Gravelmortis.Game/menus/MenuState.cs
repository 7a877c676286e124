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
    /// <summary>CampaignAutoplay.runs: every campaign level booked in this run, in order.</summary>
    public readonly List<CampaignRun> campaignRuns = new();
    /// <summary>CampaignAutoplay.active: this run plays the campaign from the menu.</summary>
    public bool campaignAutoplay;
}
