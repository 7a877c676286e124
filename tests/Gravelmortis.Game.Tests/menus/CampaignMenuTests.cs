using Gravelmortis.Game.Content.Rewards;
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Ads;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Game.Tests.Menus;

/// <summary>The campaign screen inside the real main menu, beside the shop and the advert banner.</summary>
public sealed class CampaignMenuTests : GameTest
{
    [Fact]
    public void A_gift_redraws_the_shops_balance_and_the_launch_takes_the_banner_away()
    {
        using var menu = new MenuFixture(prefs: () =>
        {
            AdvertManager.instance = null;
            AdvertManager._globalBannerView = null;
            HouseAdverts.Install(workerThreadCallbacks: false);
            ((HouseAdProvider)AdNetwork.Provider!).Options.FillRate = 1f;
        });
        // The shop was drawn once, then closed: it keeps what it drew.
        menu.Press("ShopButton");
        menu.Press("ShopBack");
        var silver = menu.Config.softCurrency;
        Assert.Equal(ShopRules.Price(silver), menu.Shop.softCurrencyText!.Value);

        // Nine stars in block 0: its top gift (silver) is handed out when the tile shows.
        foreach (var sid in new[] { "moonlight1_0_0", "moonlight2_0_0", "moonlight3_0_0" }) menu.Config.SP_SetLocStars(sid, 3);
        AdvertManager.instance!.ShowBanner();
        menu.Run.Frame();
        Assert.True(AdvertManager._globalBannerView?.IsShowing, "the menu shows its banner");
        menu.Press("SinglePlayer");
        menu.Press("OpenCampaign");
        var gift = Gravelmortis.Game.Data.PlayerClass.blocksReward[0][LevelStartBlocks.GiftSilver].amount;
        Assert.Equal(silver + gift, menu.Config.softCurrency);
        Assert.Equal(ShopRules.Price(silver + gift), menu.Shop.softCurrencyText.Value);

        menu.Press(CampaignScreen.CloseGiftButton);
        menu.Press(CampaignScreen.StartBlockButton(0));
        menu.Press(CampaignScreen.StationButton(0));
        menu.Press(CampaignScreen.PlayButton);
        Assert.True(UiDriver.IsShown("LoadingScreen"));
        Assert.False(AdvertManager._globalBannerView?.IsShowing ?? false, "no banner over the loading screen");
        Assert.True(menu.Run.Until(() => SceneManager.ActiveScene.Name == "moonlight1", 600), "the level loads");
    }
}
