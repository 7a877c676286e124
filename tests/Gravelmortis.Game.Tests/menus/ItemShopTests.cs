/*
 * Drives the item shop in a headless menu: buying, equipping, upgrading, repairing, currency packs
 * and moving about with a pad. Most tests begin with OpenShop, press controls by name, and then
 * compare what the screen shows with the profile loaded afresh from storage. ShopRules is also
 * called directly for the upgrade chance, the repair cost and the parsing of packs. To reach a
 * rare state such as heavy wear or a full stack, a test edits an entry from menu.Config, writes it
 * back through a setter and then uses the shop as usual.
 */
using Gravelmortis.Game.Content.Menu;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Game.Tests.Menus;

public sealed class ItemShopTests : GameTest
{
    /// <summary>The profile as stored now, read afresh (what the next start would see).</summary>
    static PlayerInstance Stored()
    {
        var profile = ProfileStorage.Load(new PlayerClass());
        return profile.player[profile.pIdx];
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so each lookup also checks that the
    /// stored list holds the weapon exactly once.
    /// </summary>
    static WeaponStruct StoredWeapon(string name) => Stored().wConf.Single(w => w.name == name);
    static ItemsStruct StoredItem(string name) => Stored().items.Single(i => i.name == name);

    /// <summary>
    /// Searches below the named entry and not the whole scene, so entries with children of the same
    /// name are not mixed up.
    /// </summary>
    static string EntryText(string entry, string child) =>
        SceneObject.Find(entry)!.Transform.FindDeep(child)!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Level and balances are set before the shop is opened, so its entries are shown for this
    /// player. The caller owns the returned menu and disposes it.
    /// </summary>
    static MenuFixture OpenShop(int level = 1, int silver = 0, int gold = 0)
    {
        var menu = new MenuFixture();
        menu.Player(level, silver, gold);
        menu.Press("ShopButton");
        return menu;
    }

    [Fact]
    public void A_player_walks_from_the_menu_into_the_shop_buys_a_rifle_wears_it_and_walks_back()
    {
        // 15 000 silver covers the rifle's 12 000 and leaves 3 000, which the stored profile and
        // the balance on screen must both show.
        using var menu = OpenShop(silver: 15000);
        Assert.True(UiDriver.IsShown("weaponsPrimaryContainer"));
        var ak = ItemShopScene.WeaponEntryName("ak47");
        Assert.Equal(ListButtonState.ForSale, SceneObject.Find(ak)!.GetComponent<BtnClickRelay>()!.State);

        menu.Press(ak);
        Assert.True(UiDriver.IsShown("buyContainer"));
        Assert.Equal("12 000", EntryText("buyContainer", "PriceText"));
        // Buying a weapon takes two steps: this press only opens the confirmation, and
        // ConfirmButton pays.
        menu.Press("BuyButton");
        Assert.True(UiDriver.IsShown("confirmContainer"));
        menu.Press("ConfirmButton");
        menu.Run.Frames(2);

        var bought = StoredWeapon("ak47");
        // A bought weapon is equipped at once. The one it replaces loses en but stays owned, which
        // is why its entry reads Owned further down and can be equipped again without paying.
        Assert.True(bought.avail && bought.en);
        Assert.False(StoredWeapon("nmachinegun").en);
        Assert.Equal(3000, Stored().softCurrency);
        Assert.Equal("ak47", Stored().priWeapon);
        Assert.Equal("3 000", UiDriver.TextOf("softCurrencyText"));
        Assert.Equal(ListButtonState.Equipped, SceneObject.Find(ak)!.GetComponent<BtnClickRelay>()!.State);
        Assert.Equal(ListButtonState.Owned, SceneObject.Find(ItemShopScene.WeaponEntryName("nmachinegun"))!.GetComponent<BtnClickRelay>()!.State);
        Assert.Contains("Buy weapon wname: ak47", menu.Log.Texts);
        // The rifle on show is the new one, in the soldier's hand.
        var akModel = menu.Shop.weaponModels[menu.Config.wConf_GETi("ak47")];
        Assert.True(akModel.ActiveInHierarchy);

        // Equipping the old one again takes the new one off.
        menu.Press(ItemShopScene.WeaponEntryName("nmachinegun"));
        // Two primary weapons are never left equipped together here: one press on an owned entry
        // sets its en and clears the other's.
        Assert.True(StoredWeapon("nmachinegun").en);
        Assert.False(StoredWeapon("ak47").en);

        menu.Press("ShopBack");
        Assert.False(UiDriver.IsShown("ItemShopNew"));
        Assert.True(UiDriver.CanPress("SinglePlayer"));
        Assert.Empty(menu.Log.ErrorTexts);
    }

    [Fact]
    public void A_purchase_that_cannot_be_paid_changes_nothing_and_offers_the_currency_window()
    {
        // 100 silver is far below the rifle's price, so BuyButton skips the confirmation and opens
        // the currency window instead.
        using var menu = OpenShop(silver: 100);
        var before = ProfileStorage.GetClassString(ProfileStorage.ProfileKey);
        menu.Press(ItemShopScene.WeaponEntryName("ak47"));
        menu.Press("BuyButton");
        Assert.True(UiDriver.IsShown("currencyShopWindow"));
        Assert.False(UiDriver.IsShown("confirmContainer"));
        // Tells which currency was short: S for silver here, H for gold in the grenade case below.
        Assert.Equal('S', currencyShop.lastSelectedCurency);
        menu.Press("CloseCurrency");

        // Gold grenades with no gold: the buy panel goes straight to the currency window.
        menu.Press("TabGrenade");
        menu.Press(ItemShopScene.ItemEntryName("gr1"));
        // Read after the entry is selected, so the later comparison covers the failed purchase
        // alone.
        var pieces = StoredItem("gr1").pcs;
        menu.Press("BuyButton");
        Assert.True(UiDriver.IsShown("currencyShopWindow"));
        Assert.Equal('H', currencyShop.lastSelectedCurency);
        Assert.Equal(pieces, StoredItem("gr1").pcs);
        Assert.Equal(100, Stored().softCurrency);
        Assert.False(StoredWeapon("ak47").avail);
        Assert.NotEqual("", before);
    }

    /// <summary>
    /// The chance is 100 - 15 × level and stops at 0: level 6 gives 10, while level 7 would give -5
    /// and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 85)]
    [InlineData(2, 70)]
    [InlineData(3, 55)]
    [InlineData(4, 40)]
    [InlineData(5, 25)]
    [InlineData(6, 10)]
    [InlineData(7, 0)]
    [InlineData(9, 0)]
    public void Upgrade_chances_fall_by_fifteen_per_level(int level, int chance)
    {
        Assert.Equal(chance, ShopRules.UpgradeChance(level));
        // The second argument is the roll, and it must be below the chance. At level 0 a roll of 0
        // succeeds and a roll of 100 fails; at level 7 even a roll of 0 fails.
        Assert.Equal(chance > 0, ShopRules.UpgradeSucceeds(level, 0));
        Assert.False(ShopRules.UpgradeSucceeds(level, chance));
    }

    [Fact]
    public void An_upgrade_from_level_0_always_works_from_level_7_never_and_both_cost_the_price()
    {
        using var menu = OpenShop(silver: 100000);
        var shop = menu.Shop;
        // Read before the upgrade, because the price to pay is the one at the old level,
        // upgradePrice[0].
        var mmg = StoredWeapon("nmachinegun");
        menu.Press(ItemShopScene.WeaponEntryName("nmachinegun"));
        Assert.True(UiDriver.IsShown("weaponActions"));
        // Compares only the last four characters, the length of 100%, so the wording in front of
        // the number is left open.
        Assert.Equal(100 + "%", UiDriver.TextOf("UpgradeChance")![^4..]);

        // The chance at level 0 is 100 percent, so this press has one possible outcome and the
        // test needs no fixed random numbers.
        menu.Press("UpgradeButton");
        Assert.Equal(1, StoredWeapon("nmachinegun").config.upgradeLevel);
        Assert.Equal(1f + PlayerClass.wpUpgradeIncrement, StoredWeapon("nmachinegun").config.gainFactor, 4);
        Assert.Equal(100000 - mmg.upgradePrice[0], Stored().softCurrency);
        Assert.True(shop.statusWindow!.IsShown);
        Assert.Contains("Upgrade success!", menu.Log.Texts);
        // The success message is still up after 1.4 seconds of real time and gone after 1.6.
        menu.Run.RealSeconds(1.4);
        Assert.True(shop.statusWindow.IsShown);
        menu.Run.RealSeconds(0.2);
        Assert.False(shop.statusWindow.IsShown);

        // Stored weapons have prices up to level 5; a weapon at level 7 with a price for it still fails, and pays.
        var w = menu.Config.wConf_GETn("nmachinegun");
        w.config.upgradeLevel = 7;
        // The price is looked up by the current level, so a weapon at level 7 pays the eighth
        // entry, 500. The first seven entries only fill the places before it.
        w.upgradePrice = [1, 1, 1, 1, 1, 1, 1, 500];
        menu.Config.wConf_SETn("nmachinegun", w);
        var silver = menu.Config.softCurrency;
        // Five tries at a chance of 0 all fail and are all charged: 5 × 500 = 2500 silver, with
        // the level still at 7.
        for (var i = 0; i < 5; i++) shop.UpgradeButtonClick("nmachinegun");
        Assert.Equal(7, menu.Config.wConf_GETn("nmachinegun").config.upgradeLevel);
        Assert.Equal(silver - 5 * 500, menu.Config.softCurrency);
        // The failure message stays longer than the one for success: up at 2.9 seconds after the
        // last try, gone at 3.1.
        menu.Run.RealSeconds(2.9);
        Assert.True(shop.statusWindow.IsShown);
        menu.Run.RealSeconds(0.2);
        Assert.False(shop.statusWindow.IsShown);

        // Past the last price nothing happens at all.
        w.config.upgradeLevel = w.upgradePrice.Length;
        // The level now equals the length of the price list, 8, so there is no entry to look up
        // and the click must return without a charge.
        menu.Config.wConf_SETn("nmachinegun", w);
        silver = menu.Config.softCurrency;
        shop.UpgradeButtonClick("nmachinegun");
        Assert.Equal(silver, menu.Config.softCurrency);
        Assert.Empty(menu.Log.ErrorTexts);
    }

    /// <summary>
    /// The result is cut, not rounded. On paper 0.0123 × 10 × 1000 is 123, but the float product
    /// falls just short and gives 122; at a price of 20 it gives 245 instead of 246 for the same
    /// reason.
    /// </summary>
    [Theory]
    [InlineData(0f, 10, 0)]
    [InlineData(0.1f, 10, 1000)]
    [InlineData(0.0123f, 10, 122)]
    [InlineData(0.05f, 7, 350)]
    [InlineData(0.0123f, 20, 245)]
    public void Repair_costs_wear_times_price_per_percent_times_1000_cut_down(float wear, int perPercent, int cost) =>
        Assert.Equal(cost, ShopRules.RepairCost(wear, perPercent));

    [Fact]
    public void A_repair_is_charged_and_clears_the_wear_and_without_wear_it_costs_nothing()
    {
        using var menu = OpenShop(silver: 5000);
        var w = menu.Config.wConf_GETn("nmachinegun");
        w.config.degradeAmountPersistent = 0.05f;
        // Puts the worn weapon back through the shop before its entry is pressed, so the panel
        // opens on the wear set here.
        menu.Shop.SetWeaponConfig("nmachinegun", w);
        menu.Press(ItemShopScene.WeaponEntryName("nmachinegun"));
        menu.Press("RepairButton");
        Assert.Equal(0f, StoredWeapon("nmachinegun").config.degradeAmountPersistent);
        Assert.Equal(5000 - ShopRules.RepairCost(0.05f, w.repairCostPerPercent), Stored().softCurrency);

        // A repair without wear still goes through and is logged once more, but its cost is 0, so
        // the balance stays where the first repair left it. The count is taken first because the
        // same line is already in the log.
        var repairs = menu.Log.Texts.Count(t => t == "Repaired weapon wname: nmachinegun");
        menu.Press("RepairButton");
        Assert.Equal(repairs + 1, menu.Log.Texts.Count(t => t == "Repaired weapon wname: nmachinegun"));
        Assert.Equal(5000 - ShopRules.RepairCost(0.05f, w.repairCostPerPercent), Stored().softCurrency);
        Assert.Contains("Repaired weapon wname: nmachinegun", menu.Log.Texts);

        // Short of silver, the wear stays.
        w = menu.Config.wConf_GETn("nmachinegun");
        w.config.degradeAmountPersistent = 0.1f;
        menu.Shop.SetWeaponConfig("nmachinegun", w);
        // Charges the whole balance, leaving 0 silver, so the wear of 0.1 cannot be paid for.
        menu.Config.chargeCurrency('S', menu.Config.softCurrency);
        menu.Shop.RepairButtonClick("nmachinegun");
        Assert.Equal(0.1f, StoredWeapon("nmachinegun").config.degradeAmountPersistent);
        // Unlike a purchase that cannot be paid, a refused repair does not open the currency
        // window.
        Assert.False(UiDriver.IsShown("currencyShopWindow"));
    }

    [Fact]
    public void A_pad_walks_the_armoury_opens_a_tab_and_backs_out()
    {
        using var menu = OpenShop();
        var state = Platform.Input.Input.State;
        // Taps a button over two frames, down and then up, so that repeated calls count as
        // separate presses.
        void Pad(Platform.Input.PadButton button)
        {
            state.BeginFrame();
            state.SetPadConnected(true, "test pad");
            state.SetPad(button, true);
            menu.Run.Frame();
            state.BeginFrame();
            state.SetPad(button, false);
            menu.Run.Frame();
        }
        var navigator = UiNavigator.Of(menu.Run.Engine);
        // The limit of 60 steps ends the loop if the focus never reaches the tab; the check after
        // it then fails with the name of the control that has the focus.
        for (var steps = 0; steps < 60 && navigator.Focused?.GameObject.Name != "TabCamo"; steps++) Pad(Platform.Input.PadButton.DPadRight);
        Assert.Equal("TabCamo", navigator.Focused?.GameObject.Name);
        Pad(Platform.Input.PadButton.A);
        Assert.True(UiDriver.IsShown(ItemShopScene.ItemEntryName("camo3")));
        // B leaves the shop altogether from inside a tab; it does not step back to the first tab.
        Pad(Platform.Input.PadButton.B);
        Assert.False(menu.Menu.shopWindow!.IsOpen);
        // The input state is reached through a static property, so the pad is unplugged again for
        // whatever runs next.
        state.SetPadConnected(false);
    }

    [Fact]
    public void Buying_a_camouflage_wears_it_and_the_soldier_on_show_changes()
    {
        using var menu = OpenShop(silver: 5000);
        menu.Press("TabCamo");
        var camo = ItemShopScene.ItemEntryName("camo3");
        Assert.Equal(ListButtonState.ForSale, SceneObject.Find(camo)!.GetComponent<StuffClickRelay>()!.State);
        menu.Press(camo);
        // Pressing the entry already dresses the soldier, before anything is bought. The number in
        // camo3 is also the index of its model.
        Assert.True(menu.Shop.soldierModels[3].ActiveSelf);
        // camo3 is lighter than the camouflage worn: the change shows red with its minus sign.
        Assert.Equal("-40", UiDriver.TextOf("DefenceRating_plus"));
        Assert.Equal(ShopRules.Worse, SceneObject.Find("DefenceRating_plus")!.GetComponent<Text>()!.Color);
        menu.Press("BuyButton");
        menu.Press("ConfirmButton");

        Assert.Equal("camo3", Stored().camoSelected);
        Assert.True(StoredItem("camo3").en && StoredItem("camo3").avail);
        Assert.False(StoredItem("camo0").en);
        // 5 000 less the camouflage's 2 500. The purchase also moved en from camo0 to camo3, so
        // one camouflage is worn at a time.
        Assert.Equal(2500, Stored().softCurrency);
        Assert.True(menu.Shop.soldierModels[3].ActiveSelf);
        // Single fails on two active models as well as on none, so the old soldier must have been
        // switched off when the new one came on.
        Assert.Single(menu.Shop.soldierModels, m => m.ActiveSelf);
        Assert.Equal(ListButtonState.Equipped, SceneObject.Find(camo)!.GetComponent<StuffClickRelay>()!.State);

        // Leaving the shop, the menu soldier keeps the new camouflage.
        menu.Press("ShopBack");
        Assert.True(menu.Shop.soldierModels[3].ActiveSelf);
    }

    [Fact]
    public void Grenades_are_exclusive_by_kind_bought_by_the_piece_and_stop_at_fifty()
    {
        using var menu = OpenShop(silver: 100000, gold: 1000);
        menu.Press("TabGrenade");
        // Pressing the entry is enough to equip this kind and take off gr0; no piece has been
        // bought yet.
        menu.Press(ItemShopScene.ItemEntryName("gr1"));
        Assert.True(StoredItem("gr1").en);
        Assert.False(StoredItem("gr0").en);
        Assert.Equal(ListButtonState.Supply, SceneObject.Find(ItemShopScene.ItemEntryName("gr1"))!.GetComponent<StuffClickRelay>()!.State);

        var pieces = StoredItem("gr1").pcs;
        // Pieces are bought without a confirmation, so three presses give three pieces at 200 gold
        // each: 1000 - 600 = 400.
        menu.Press("BuyButton");
        menu.Press("BuyButton");
        menu.Press("BuyButton");
        Assert.Equal(pieces + 3, StoredItem("gr1").pcs);
        Assert.Equal(1000 - 3 * 200, Stored().hardCurrency);
        Assert.Equal(pieces + 3 + StuffClickRelay.PiecesSuffix, EntryText(ItemShopScene.ItemEntryName("gr1"), "QuantityText"));

        var full = menu.Config.getItemByName("gr1");
        // Sets the stack to the limit by hand, so the next press has no room. It must change
        // neither the count nor the gold.
        full.pcs = ShopRules.MaxPieces;
        menu.Shop.SetItemConfig("gr1", full);
        var gold = Stored().hardCurrency;
        menu.Press("BuyButton");
        Assert.Equal(ShopRules.MaxPieces, StoredItem("gr1").pcs);
        Assert.Equal(gold, Stored().hardCurrency);
    }

    [Fact]
    public void Entries_show_locked_for_sale_owned_and_equipped_and_a_locked_weapon_is_only_looked_at()
    {
        // With 100 000 silver at level 1, lack of money cannot be the reason why the sniper rifle
        // is closed.
        using var menu = OpenShop(silver: 100000);
        var sniper = SceneObject.Find(ItemShopScene.WeaponEntryName("nsniper"))!;
        var relay = sniper.GetComponent<BtnClickRelay>()!;
        Assert.Equal(ListButtonState.Locked, relay.State);
        Assert.True(sniper.Transform.FindDeep("locker")!.GameObject.ActiveSelf);
        // The entry of a locked weapon shows a 4 and the locker where one for sale would show its
        // price panel.
        Assert.Equal("4", EntryText(sniper.Name, "LText"));
        Assert.False(sniper.Transform.FindDeep("PricePanel")!.GameObject.ActiveSelf);
        Assert.Equal(ListButtonState.Equipped, SceneObject.Find(ItemShopScene.WeaponEntryName("nmachinegun"))!.GetComponent<BtnClickRelay>()!.State);
        Assert.Equal(ListButtonState.ForSale, SceneObject.Find(ItemShopScene.WeaponEntryName("npp90"))!.GetComponent<BtnClickRelay>()!.State);

        // A locked weapon shows on the soldier but is not offered.
        menu.Press(ItemShopScene.WeaponEntryName("nsniper"));
        Assert.False(UiDriver.IsShown("buyContainer"));
        Assert.False(UiDriver.IsShown("confirmContainer"));
        Assert.True(menu.Shop.weaponModels[menu.Config.wConf_GETi("nsniper")].ActiveSelf);
        Assert.False(StoredWeapon("nsniper").avail);

        // The pistols' tab: the owned pistol is equipped.
        menu.Press("TabSecondary");
        Assert.Equal(ListButtonState.Equipped, SceneObject.Find(ItemShopScene.WeaponEntryName("mak38"))!.GetComponent<BtnClickRelay>()!.State);
    }

    [Fact]
    public void Currency_packs_need_a_confirmation_and_the_beginner_kit_is_paid_in_gold()
    {
        using var menu = OpenShop(gold: 100);
        menu.Press("AddCurrency");
        // Choosing a pack only asks; the silver arrives with PackConfirm.
        menu.Press("Pack_S_5000");
        Assert.Equal(0, Stored().softCurrency);
        Assert.Equal("5 000 Silver", UiDriver.TextOf("buyConfirmText"));
        menu.Press("PackConfirm");
        Assert.Equal(5000, Stored().softCurrency);
        menu.Press("CloseCurrency");

        var grenades = StoredItem("gr0").pcs;
        menu.Press("BeginnerKitButton");
        menu.Press("BuyBeginnerKit");
        // The silver pack left the gold alone, so the kit's price comes off the full 100.
        Assert.Equal(100 + 0 - ItemShopNew.BeginnerKitPrice, Stored().hardCurrency);
        Assert.Equal(grenades + 5, StoredItem("gr0").pcs);
        Assert.True(StoredItem("vest1").avail);
        // The kit's vest becomes owned but is not put on: vest0 stays selected.
        Assert.Equal("vest0", Stored().vestSelected);
        // A pack is a currency letter and an amount split by a semicolon. An unknown letter or a
        // negative amount gives null.
        Assert.Null(ShopRules.ParsePack("X;5"));
        Assert.Null(ShopRules.ParsePack("S;-5"));
    }

    [Fact]
    public void The_rate_prompt_comes_after_two_finished_levels_once()
    {
        // The two finished levels are stored before the menu starts. Opening the shop then shows
        // the prompt and sets the counter back to 0, so it must be earned again before it can ask
        // anew.
        using var menu = new MenuFixture(prefs: () => PrefsStore.SetInt("levelCompletedForRate", 2));
        menu.Press("ShopButton");
        Assert.True(UiDriver.IsShown("rateUsWindow"));
        Assert.Equal(0, PrefsStore.GetInt("levelCompletedForRate"));
        menu.Press("RateButton");
        // Rating is remembered in its own key, and it opens exactly one page.
        Assert.Equal(1, PrefsStore.GetInt("userRated"));
        Assert.Single(menu.OpenedUrls);
    }
}
