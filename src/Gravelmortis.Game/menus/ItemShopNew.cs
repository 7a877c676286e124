/*
 * Runs the shop screen over one player profile, pI, which holds weapons, items and balances.
 * OnEnable loads the profile, dresses the soldier, fills the equipment lines and opens the rifle
 * tab. Picking a weapon or item either equips it or fills the buy panels and wires their buttons.
 * A purchase of gear charges the profile first, then writes and saves the changed record, then
 * repeats the pick so the screen takes the owned path. soldierModelsRefresh replaces
 * animController, so it has to run before a pose or weapon is set.
 */
using System.Globalization;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The armoury: the soldier on show with his weapons, rank, experience, balances and ratings, and five
/// tabs (rifles, pistols, vests, camouflage, grenades and medkits) to equip, buy, upgrade and repair.
/// Every change goes through the configuration service, which saves it at once; a purchase that cannot
/// be paid changes nothing.
/// </summary>
public sealed class ItemShopNew : Component, IBalanceDisplay
{
    /// <summary>
    /// Indexes into selectors, not weapon slots, and the two run opposite ways: the primary tab is
    /// selector 0 but its weapons have slot 1, while the secondary tab is selector 1 with slot 0.
    /// </summary>
    public const int priWeaponSelector = 0, secWeaponSelector = 1, grSelector = 2, camoSelector = 3;
    /// <summary>The vest tab has a highlight of its own (sharing the rifles' one would light the wrong tab).</summary>
    public const int vestSelector = 4;
    public const float SuccessNoticeSeconds = 1.5f;

    // Windows and panels.
    public UiWindow? shopWindow, rateUsWindow, currencyShopWindow, beginnerKitWindow;
    public InfoWindow2Handler? statusWindow;
    public SceneObject? weaponsPrimaryContainer, weaponsSecondaryContainer, armorContainer, camoContainer, grenadeContainer, weaponArmorIndicator;
    public SceneObject? buyContainer, confirmContainer;
    /// <summary>Upgrade and repair of the owned weapon picked last.</summary>
    public SceneObject? weaponActions;

    // The soldier on show.
    public SceneObject[] weaponModels = [];
    /// <summary>
    /// Indexed by camouflage, as weaponModels is by the weapon's position in the profile, so the
    /// order of both arrays in the scene has to match the profile.
    /// </summary>
    public SceneObject[] soldierModels = [];
    public Animator? animController;
    public MenuStage? stage;

    // Pictures and display.
    public Sprite?[] priceGlyphs = [null, null];
    /// <summary>Each camouflage's colours, for its swatch.</summary>
    public Color[][] camoPalette = [];
    public RankBadge? badgeImage;
    public Text? playerLevel, vestName, camoName, priWeaponName, secWeaponName;
    public Image? vestImage, camoImage, priWeaponImage, secWeaponImage;
    public Text? softCurrencyText, hardCurrencyText, expText, attackRating, attackRating_plus, defenceRating, defenceRating_plus, grenadeCount, medkitCount;
    /// <summary>The experience bar: a filled image.</summary>
    public Image? expSlider;
    public SceneObject? buyConfirmButton, buyCancelButton;
    public Text? buyConfirmText;
    public SceneObject[] selectors = [];
    public AudioClip?[] clickSound = [null, null];
    public AudioSource? audioSource;

    // State.
    public PlayerConfigStorage? pI;
    public int locIndex;
    public Sprite? defMoneyGlyph;
    /// <summary>
    /// Kept for the calls of WeaponButtonClick that pass no sprite, such as those after a purchase
    /// or a repair.
    /// </summary>
    public Sprite? lastMoneySprite;
    /// <summary>The weapon or item picked last, for the panels and tests.</summary>
    public string selectedName = "";

    public static ItemShopNew? instance { get => MenuState.Current.shop; set => MenuState.Current.shop = value; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the shared reference only while it still points here, so destroying an old shop
        // cannot wipe out a newer one that has taken its place.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        defMoneyGlyph = Find<Image>(confirmContainer, "GoldImage")?.Sprite ?? priceGlyphs[1];
        // Asks for a rating once the counter has reached 2 and the player has not rated. The
        // counter goes back to 0 before the window opens, so the next request has to wait for it
        // to reach 2 again.
        if (PrefsStore.GetInt("userRated") <= 0 && PrefsStore.GetInt("levelCompletedForRate") > 1)
        {
            PrefsStore.SetInt("levelCompletedForRate", 0);
            PrefsStore.Save();
            rateUsWindow?.Open();
        }
    }

    protected override void OnEnable()
    {
        Time.timeScale = 1f;
        locIndex = PrefsStore.GetInt(LocalizationTable.LanguageKey);
        pI ??= MainMenu.instance?.pI ?? SceneObject.FindObjectOfType<PlayerConfigStorage>();
        if (pI == null) return;
        pI.LoadPlayer();
        if (AdvertManager.instance is { } ads) ads.itemShop = this;
        // A negative hardFaction ends the opening here: the window closes and neither the soldier
        // nor the equipment lines are drawn.
        if (pI.hardFaction < 0)
        {
            Log.Info("fraction change initiated: " + pI.hardFaction);
            shopWindow?.Close();
            return;
        }
        var level = pI.getCurrentLevel();
        badgeImage?.Show(level);
        if (playerLevel != null) playerLevel.Value = level.ToString(CultureInfo.InvariantCulture);
        if (pI.getLevelUpTrig()) statusWindow?.wndLevelUp(level);
        stage?.EnterShop();
        soldierModelsRefresh(true, pI.getCurrentCamoIndex(), 0);
        // Order matters from here on: HideAllPanels shuts the tabs, secondary weapons are put away
        // before the equipped primary one sets the pose, and the tab is opened last. Because the
        // rifle tab was shut here, the toggle in OpenPriWeaponsContainer finds it closed and opens
        // it.
        HideAllPanels();
        ShowWeaponModels(0, false);
        ShowWeaponModels(1, true);
        for (var i = 0; i < pI.wConf_Length(); i++)
        {
            var w = pI.wConf_GET(i);
            if (w.en) ShowSlotWeapon(w);
        }
        // The two lines are guarded apart, so an unknown vest name leaves its own line as it was
        // and the camouflage line is still filled.
        try { ShowItemLine(pI.getItemByName(pI.getCurrentVest())); } catch (KeyNotFoundException) { }
        try { ShowItemLine(pI.getItemByName(pI.getCurrentCamo())); } catch (KeyNotFoundException) { }
        refreshRatingsAndCurrency();
        BtnClickRelay.UpdateAll();
        StuffClickRelay.RefreshEvery();
        OpenPriWeaponsContainer(false);
    }

    protected override void OnDisable()
    {
        if (pI == null || GameObject.IsDestroying) return;
        ShowMenuSoldier();
    }

    /// <summary>Outside the shop the soldier stands in his camouflage with his rifle.</summary>
    public void ShowMenuSoldier()
    {
        if (pI == null) return;
        stage?.LeaveShop();
        PlayerMainMenuSec.bypassIK = false;
        soldierModelsRefresh(true, SafeCamoIndex(), 1);
        ShowWeaponModels(0, false);
        ShowWeaponModels(1, true);
    }

    // ----- tabs -----

    public void HideAllPanels()
    {
        buyContainer?.SetActive(false);
        confirmContainer?.SetActive(false);
        weaponActions?.SetActive(false);
        currencyShopWindow?.Close();
        beginnerKitWindow?.Close();
        foreach (var c in Containers) c?.SetActive(false);
        weaponArmorIndicator?.SetActive(false);
        ShowAttack(0f, clear: true);
        ShowDefence(CurrentDefence(), null);
        foreach (var s in selectors) s.SetActive(false);
        // Puts the worn camouflage back after another was only looked at. AnimNumberNow is
        // evaluated before the call replaces animController, so the pose passes from the old model
        // to the new one.
        if (pI != null) soldierModelsRefresh(true, SafeCamoIndex(), AnimNumberNow);
    }

    SceneObject?[] Containers => [weaponsPrimaryContainer, weaponsSecondaryContainer, armorContainer, camoContainer, grenadeContainer];

    float AnimNumberNow => animController?.GetFloat("WeaponNumber") ?? 1f;

    public void OpenPriWeaponsContainer(bool soundfx)
    {
        if (!ToggleTab(weaponsPrimaryContainer, priWeaponSelector)) return;
        PlayerMainMenuSec.bypassIK = false;
        ShowWeaponModels(0, false);
        ShowWeaponModels(1, true);
        if (soundfx) PlaySound(0);
    }

    public void OpenSecWeaponsContainer()
    {
        if (!ToggleTab(weaponsSecondaryContainer, secWeaponSelector)) return;
        PlayerMainMenuSec.bypassIK = false;
        ShowWeaponModels(1, false);
        ShowWeaponModels(0, true);
        PlaySound(0);
    }

    public void OpenArmorContainer()
    {
        if (ToggleTab(armorContainer, vestSelector)) GearView();
    }

    public void OpenCamoContainer()
    {
        if (ToggleTab(camoContainer, camoSelector)) GearView();
    }

    /// <summary>
    /// Unlike the other tabs this one stays open when pressed again, and weaponArmorIndicator stays
    /// off because HideAllPanels has just hidden it.
    /// </summary>
    public void OpenGrenadeContainer()
    {
        HideAllPanels();
        Select(grSelector);
        grenadeContainer?.SetActive(true);
        GearView();
    }

    /// <summary>A tab that was open closes; otherwise it opens with its highlight and the indicator. True when it opened.</summary>
    bool ToggleTab(SceneObject? container, int selector)
    {
        // Read before HideAllPanels, which deactivates the containers and would make the answer
        // false each time. After a closing toggle no highlight is lit and the caller leaves the
        // weapon models alone.
        var wasOpen = container?.ActiveSelf ?? false;
        HideAllPanels();
        if (wasOpen) return false;
        Select(selector);
        container?.SetActive(true);
        weaponArmorIndicator?.SetActive(true);
        return true;
    }

    void Select(int selector)
    {
        if (selector < selectors.Length) selectors[selector].SetActive(true);
    }

    /// <summary>Vests, camouflage and grenades: no weapon on show, hands at rest.</summary>
    void GearView()
    {
        // Weapon poses use 0 and 1, the slot numbers; 2 is the empty-handed one. The tab methods
        // call this after HideAllPanels, so the pose reaches the model now on show.
        PlayerMainMenuSec.bypassIK = true;
        PlaySound(0);
        foreach (var m in weaponModels) m.SetActive(false);
        animController?.SetFloat("WeaponNumber", 2f);
        CurrentFigure()?.SetMenuWeaponIKTransform(null);
    }

    /// <summary>The equipped weapon of a slot in the hands (or put away); the slot's others put away.</summary>
    public void ShowWeaponModels(int slot, bool show)
    {
        if (pI == null) return;
        // Profile index and model index are the same, and the loop stops at the shorter list. If
        // nothing in the slot is equipped, its models are put away and the pose and grip stay as
        // they were.
        for (var i = 0; i < pI.wConf_Length() && i < weaponModels.Length; i++)
        {
            var w = pI.wConf_GET(i);
            if (w.slot != slot) continue;
            if (!w.en) { weaponModels[i].SetActive(false); continue; }
            weaponModels[i].SetActive(show);
            if (!show) continue;
            animController?.SetFloat("WeaponNumber", slot);
            stage?.Hold(weaponModels[i], slot);
            CurrentFigure()?.SetMenuWeaponIKTransform(weaponModels[i].Transform);
        }
    }

    void ShowOnlyWeaponModel(string wname)
    {
        if (pI == null) return;
        var index = pI.wConf_GETi(wname);
        var w = pI.wConf_GET(index);
        // Hides the other models whatever their slot and shows the named one, owned or not, which
        // is how an unbought weapon can be tried. A weapon without a model leaves the hands empty
        // and the pose unchanged.
        for (var i = 0; i < weaponModels.Length; i++) weaponModels[i].SetActive(i == index);
        if (index >= weaponModels.Length) return;
        PlayerMainMenuSec.bypassIK = false;
        animController?.SetFloat("WeaponNumber", w.slot);
        stage?.Hold(weaponModels[index], w.slot);
        CurrentFigure()?.SetMenuWeaponIKTransform(weaponModels[index].Transform);
    }

    PlayerMainMenu? CurrentFigure() => animController?.GetComponent<PlayerMainMenu>();

    // ----- weapons -----

    public WeaponStruct WeaponButtonClick(string wname, Sprite? moneySprite, bool lookOnly)
    {
        var w = GetWeaponConfig(wname);
        selectedName = wname;
        // A look writes nothing to the profile: it shows the model and the change in attack, and
        // hides the panels so that no buy button is left for another weapon.
        if (lookOnly)
        {
            ShowOnlyWeaponModel(wname);
            buyContainer?.SetActive(false);
            confirmContainer?.SetActive(false);
            weaponActions?.SetActive(false);
            ShowAttack(pI!.GetCurrentAttackPlus(wname, w.slot), clear: false);
            return GetWeaponConfig(wname);
        }
        statusWindow?.closeAll();
        if (moneySprite != null) lastMoneySprite = moneySprite;
        else moneySprite = lastMoneySprite;
        PlaySound(1);
        if (w.avail)
        {
            // The slot is cleared before the pick is marked; the other way round the new weapon
            // would be switched off again. This keeps one equipped weapon per slot.
            pI!.disableAllInSlot(w.slot);
            var equipped = w;
            equipped.en = true;
            SetWeaponConfig(wname, equipped);
            pI.SetCurrentWeaponName(wname, w.slot);
            buyContainer?.SetActive(false);
            confirmContainer?.SetActive(false);
            PrepareUpgrade(equipped);
            ShowSlotWeapon(equipped);
            ShowAttack(0f, clear: true);
        }
        else
        {
            weaponActions?.SetActive(false);
            ShowPanel(buyContainer, w.captionText, w.price, w.cuType, moneySprite, "");
            ShowPanel(confirmContainer, w.captionText, w.price, w.cuType, moneySprite, "");
            // ShowPanel activates what it fills, so the confirm panel is hidden again at once. It
            // opens from the buy button, through OpenConfirmContainer, if the balance covers the
            // price; charging waits for the confirm button.
            confirmContainer?.SetActive(false);
            OnPanelButton(buyContainer, () => OpenConfirmContainer(w.cuType, w.price));
            OnPanelButton(confirmContainer, () => BuyWeaponButtonClick(wname));
            ShowAttack(pI!.GetCurrentAttackPlus(wname, w.slot), clear: false);
        }
        ShowOnlyWeaponModel(wname);
        return w;
    }

    /// <summary>
    /// Called by the confirm button. The balance is charged before the record changes, so when the
    /// charge is refused nothing is saved and just the sound plays.
    /// </summary>
    public void BuyWeaponButtonClick(string wname)
    {
        var w = GetWeaponConfig(wname);
        if (pI!.chargeCurrency(w.cuType, w.price))
        {
            w.avail = true;
            w.en = true;
            SetWeaponConfig(wname, w);
            pI.SetCurrentWeaponName(wname, w.slot);
            refreshRatingsAndCurrency();
            Log.Info("Buy weapon wname: " + wname);
            // With avail now set, this takes the owned path: it clears the other weapons in the
            // slot, swaps the buy panels for the upgrade panel and reuses the last money sprite.
            WeaponButtonClick(wname, null, false);
            BtnClickRelay.Refresh();
        }
        PlaySound(0);
    }

    public void UpgradeButtonClick(string wname)
    {
        PlaySound(0);
        var w = GetWeaponConfig(wname);
        // upgradePrice[level] is the price of going from level to level + 1. With three prices,
        // levels 0, 1 and 2 can be upgraded, and at 3 the weapon is at its highest.
        var level = w.config.upgradeLevel;
        if (w.upgradePrice == null || level < 0 || level >= w.upgradePrice.Length)
        {
            Log.Info("Upgrade: " + wname + " is at its highest level");
            return;
        }
        var price = w.upgradePrice[level];
        if (!pI!.checkCurrency('S', price))
        {
            buyContainer?.SetActive(false);
            OpenCurrencyWindow('S');
        }
        if (!pI.chargeCurrency('S', price)) return;
        refreshRatingsAndCurrency();
        // The price is already paid, so a failed roll costs the same and leaves the level as it
        // was.
        if (ShopRules.UpgradeSucceeds(level, Rng.Range(0, 100)))
        {
            w.config.upgradeLevel = level + 1;
            // Worked out from the new level, not added to the old factor, so rounding does not
            // pile up: level 2 going to 3 gives 1 + 3 * wpUpgradeIncrement.
            w.config.gainFactor = PlayerClass.wpUpgradeIncrement * (level + 1) + 1.0f;
            SetWeaponConfig(wname, w);
            Log.Info("Upgrade success!");
            statusWindow?.wndSuccess(SuccessNoticeSeconds);
        }
        else statusWindow?.wndFail();
        PrepareUpgrade(GetWeaponConfig(wname));
        ShowAttack(0f, clear: true);
        BtnClickRelay.Refresh();
    }

    public void RepairButtonClick(string wname)
    {
        PlaySound(0);
        var w = GetWeaponConfig(wname);
        // The cost follows the wear and is worked out at the press, not taken from the label drawn
        // earlier.
        var cost = ShopRules.RepairCost(w.config.degradeAmountPersistent, w.repairCostPerPercent);
        if (!pI!.chargeCurrency('S', cost)) return;
        refreshRatingsAndCurrency();
        w.config.degradeAmountPersistent = 0f;
        SetWeaponConfig(wname, w);
        Log.Info("Repaired weapon wname: " + wname);
        // For an owned weapon this also equips it, and PrepareUpgrade redraws the repair price and
        // the wear.
        WeaponButtonClick(wname, null, false);
    }

    /// <summary>The upgrade and repair of an owned weapon: next level, price and chance; what a repair costs now.</summary>
    void PrepareUpgrade(WeaponStruct w)
    {
        var level = w.config.upgradeLevel;
        var hasNext = w.upgradePrice != null && level >= 0 && level < w.upgradePrice.Length;
        // Players see levels from 1 while the record counts from 0, so a weapon stored at level 0
        // is offered "2 lvl." as its next.
        var caption = w.captionText + " " + (level + 2).ToString(CultureInfo.InvariantCulture) + LevelSuffix;
        var aux = LocalizationTable.Get("s_AuxText_BEA9AEB9", locIndex) + ShopRules.UpgradeChance(level).ToString(CultureInfo.InvariantCulture) + "%";
        if (hasNext) ShowPanel(confirmContainer, caption, w.upgradePrice![level], 'S', priceGlyphs[0] ?? defMoneyGlyph, aux);
        confirmContainer?.SetActive(false);
        // Drops a purchase handler left by a weapon picked before; upgrading runs through the
        // button in weaponActions instead.
        OnPanelButton(confirmContainer, null);
        if (weaponActions == null) return;
        weaponActions.SetActive(true);
        SetText(weaponActions, "UpgradeCaption", hasNext ? caption : w.captionText + " · MAX");
        SetText(weaponActions, "UpgradeChance", hasNext ? aux : "");
        SetText(weaponActions, "UpgradePrice", hasNext ? ShopRules.Price(w.upgradePrice![level]) : "—");
        SetText(weaponActions, "RepairPrice", ShopRules.Price(ShopRules.RepairCost(w.config.degradeAmountPersistent, w.repairCostPerPercent)));
        // The factor of 1000 makes a stored wear of 0.05 read 50%.
        SetText(weaponActions, "WearText", (w.config.degradeAmountPersistent * 1000f).ToString("0", CultureInfo.InvariantCulture) + "%");
        if (Find<Button>(weaponActions, "UpgradeButton") is { } up) { up.OnClick.RemoveAllListeners(); up.OnClick.AddListener(() => UpgradeButtonClick(w.name)); up.Interactable = hasNext; }
        if (Find<Button>(weaponActions, "RepairButton") is { } repair) { repair.OnClick.RemoveAllListeners(); repair.OnClick.AddListener(() => RepairButtonClick(w.name)); }
    }

    string LevelSuffix => locIndex == 1 ? " ур." : " lvl.";

    // ----- vests, camouflage, grenades, medkits -----

    public ItemsStruct ItemButtonClick(string name, Sprite? moneySprite, bool lookOnly)
    {
        moneySprite ??= defMoneyGlyph;
        var item = GetItem(name);
        selectedName = name;
        if (!lookOnly) PlaySound(1);
        weaponActions?.SetActive(false);
        // Types 0 and 1, vest and camouflage, are worn, so they have a try-on and a confirm step;
        // other types are supplies counted in pieces.
        if (item.type is 0 or 1) VestOrCamo(item, moneySprite, lookOnly);
        else SelectSupply(item, moneySprite);
        return GetItem(name);
    }

    void VestOrCamo(ItemsStruct item, Sprite? moneySprite, bool lookOnly)
    {
        var current = CurrentDefence();
        // The other piece worn stays, so the change compares whole outfits. With a vest of 10 and
        // a camouflage of 5 worn, trying a vest of 20 gives 20 + 5 - 15 = +10.
        var other = item.type == 0 ? GetItem(pI!.getCurrentCamo()).armor : GetItem(pI!.getCurrentVest()).armor;
        ShowDefence(current, item.armor + other - current);
        if (lookOnly)
        {
            buyContainer?.SetActive(false);
            confirmContainer?.SetActive(false);
        }
        else
        {
            statusWindow?.closeAll();
            if (item.avail)
            {
                item.en = true;
                SetItemConfig(item.name, item);
                buyContainer?.SetActive(false);
                ShowItemLine(item);
                // Read again after the save, so the rating includes the piece just put on, and the
                // change is blanked.
                ShowDefence(CurrentDefence(), null);
            }
            else
            {
                ShowPanel(buyContainer, item.captionText, item.price, item.cuType, moneySprite, "");
                ShowPanel(confirmContainer, item.captionText, item.price, item.cuType, moneySprite, "");
                confirmContainer?.SetActive(false);
                var name = item.name;
                OnPanelButton(buyContainer, () => OpenConfirmContainer(item.cuType, item.price));
                // The record is fetched at the press rather than kept from the pick, so the
                // purchase starts from what the profile holds then.
                OnPanelButton(confirmContainer, () => buyItemButtonClick(GetItem(name), moneySprite));
            }
            StuffClickRelay.requestVisualRefreshAll(item.type);
        }
        // A vest shows on the soldier in his camouflage; a camouflage shows itself.
        soldierModelsRefresh(true, item.type == 1 ? item.index : SafeCamoIndex(), 2);
    }

    /// <summary>Picking a grenade or medkit kind makes it the one used; its buy button adds one piece.</summary>
    void SelectSupply(ItemsStruct item, Sprite? moneySprite)
    {
        item.en = true;
        SetItemConfig(item.name, item);
        // No confirm panel here: the buy button charges at once. buyItemButtonClick then comes
        // back to this method through ItemButtonClick, which leaves the panel ready for the next
        // piece.
        ShowPanel(buyContainer, item.captionText, item.price, item.cuType, moneySprite, "");
        var name = item.name;
        // The piece count is read again on every press, so two presses buy two pieces.
        OnPanelButton(buyContainer, () => buyItemButtonClick(GetItem(name), moneySprite));
        SetText(confirmContainer, "AuxText_BEA9AEB9", "");
        StuffClickRelay.requestVisualRefreshAll(item.type);
        refreshRatingsAndCurrency();
    }

    public void buyItemButtonClick(ItemsStruct item, Sprite? moneySprite)
    {
        // At the limit it leaves before charging, so no money goes for a piece that could not be
        // kept.
        if (item.pcs >= ShopRules.MaxPieces) return;
        if (!pI!.chargeCurrency(item.cuType, item.price))
        {
            buyContainer?.SetActive(false);
            OpenCurrencyWindow(item.cuType);
            return;
        }
        PlaySound(0);
        item.avail = true;
        // Vests and camouflage are owned or not, so their count is 1; supplies grow by one.
        item.pcs = item.type < 2 ? 1 : item.pcs + 1;
        SetItemConfig(item.name, item);
        ItemButtonClick(item.name, moneySprite, false);
        StuffClickRelay.requestVisualRefreshAll(item.type);
        refreshRatingsAndCurrency();
    }

    public void OpenConfirmContainer(char cu, int price)
    {
        buyContainer?.SetActive(false);
        // This looks at the balance without charging it. The charge comes with the confirm button,
        // so backing out here costs nothing.
        if (pI!.checkCurrency(cu, price)) confirmContainer?.SetActive(true);
        else OpenCurrencyWindow(cu);
    }

    void OpenCurrencyWindow(char cu)
    {
        // Set before opening so that the window can start from the currency that fell short.
        currencyShop.lastSelectedCurency = cu;
        currencyShopWindow?.Open();
    }

    // ----- currency packs and the beginner kit -----

    public void BuyCurrencyButton(string pack)
    {
        PlaySound(0);
        if (ShopRules.ParsePack(pack) is not { } p) { Log.Warning("Unknown currency pack " + pack); return; }
        if (Find<Button>(buyConfirmButton, null) is { } confirm)
        {
            // Handlers from packs picked earlier go first; otherwise one confirmation would credit
            // those packs too.
            confirm.OnClick.RemoveAllListeners();
            confirm.OnClick.AddListener(() => BuyCurrencyConfirm(pack));
        }
        buyConfirmButton?.SetActive(true);
        buyCancelButton?.SetActive(true);
        if (buyConfirmText != null) buyConfirmText.Value = ShopRules.Price(p.Amount) + " " + CurrencyName(p.Currency);
    }

    public void BuyCurrencyConfirm(string pack)
    {
        PlaySound(1);
        buyConfirmButton?.SetActive(false);
        buyCancelButton?.SetActive(false);
        if (buyConfirmText != null) buyConfirmText.Value = "";
        if (ShopRules.ParsePack(pack) is not { } p) return;
        pI!.addCurrency(p.Currency, p.Amount);
        refreshRatingsAndCurrency();
    }

    string CurrencyName(char cu) => LocalizationTable.Get(cu == 'H' ? "t_Gold_00217860" : "t_Silver_91CAC70D", locIndex);

    /// <summary>What the beginner kit holds: grenades, medkits and a light vest.</summary>
    public static readonly (string Item, int Pieces)[] BeginnerKit = [("gr0", 5), ("med0", 3), ("vest1", 1)];
    public const int BeginnerKitPrice = 40;
    public const char BeginnerKitCurrency = 'H';

    public void BuyBeginnerKit()
    {
        PlaySound(0);
        if (!pI!.chargeCurrency(BeginnerKitCurrency, BeginnerKitPrice))
        {
            beginnerKitWindow?.Close();
            OpenCurrencyWindow(BeginnerKitCurrency);
            return;
        }
        foreach (var (name, pieces) in BeginnerKit)
        {
            var item = GetItem(name);
            item.avail = true;
            // Supplies are capped: a player two short of MaxPieces gets two of the five grenades.
            item.pcs = item.type < 2 ? 1 : Math.Min(ShopRules.MaxPieces, item.pcs + pieces);
            // Kept as it is equipped (or not): the kit adds gear, it does not change what is worn.
            var selected = item.type switch { 0 => pI.getCurrentVest(), 1 => pI.getCurrentCamo(), _ => null };
            SetItemConfig(name, item);
            // The worn piece's name was read before the kit item was written; writing that piece
            // back with en set keeps it selected. Supplies have no worn piece, so selected is null
            // and the step is skipped.
            if (selected != null && selected != name) { var keep = GetItem(selected); keep.en = true; SetItemConfig(selected, keep); }
        }
        Log.Info("Beginner kit bought");
        beginnerKitWindow?.Close();
        StuffClickRelay.RefreshEvery();
        refreshRatingsAndCurrency();
        statusWindow?.wndSuccess(SuccessNoticeSeconds);
    }

    // ----- display -----

    public void RedrawBalances() => refreshRatingsAndCurrency();

    /// <summary>
    /// Draws balances, experience and supply counts; the attack and defence ratings are drawn by
    /// ShowAttack and ShowDefence.
    /// </summary>
    public void refreshRatingsAndCurrency()
    {
        if (pI == null) return;
        if (softCurrencyText != null) softCurrencyText.Value = ShopRules.Price(pI.softCurrency);
        if (hardCurrencyText != null) hardCurrencyText.Value = ShopRules.Price(pI.hardCurrency);
        var next = pI.getNextLevelScore();
        if (expText != null) expText.Value = pI.expScore.ToString(CultureInfo.InvariantCulture) + " / " + pI.getNextLevelScore_str();
        // The cast keeps the fraction: 300 of 1200 points fills 0.25. When the next score is zero
        // or less the bar is full.
        if (expSlider != null) expSlider.FillAmount = next > 0 ? Math.Clamp(pI.expScore / (float)next, 0f, 1f) : 1f;
        if (grenadeCount != null) grenadeCount.Value = pI.grenadesTotal(out _).ToString(CultureInfo.InvariantCulture);
        if (medkitCount != null) medkitCount.Value = pI.medkitsTotal(out _).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The soldier on show: camouflage <paramref name="camoIndex"/>, holding pose <paramref name="animNumber"/>.</summary>
    public void soldierModelsRefresh(bool state, int camoIndex, float animNumber)
    {
        // Only the model on show is animated (the others have not woken yet), so only it takes the pose.
        foreach (var m in soldierModels) m.SetActive(false);
        if (!state || soldierModels.Length == 0) return;
        // An index out of range shows the nearest model: with four models, 6 shows model 3.
        var shown = soldierModels[Math.Clamp(camoIndex, 0, soldierModels.Length - 1)];
        shown.SetActive(true);
        animController = shown.GetComponentInChildren<Animator>();
        animController?.SetFloat("WeaponNumber", animNumber);
        stage?.Show(shown);
    }

    void ShowAttack(float plus, bool clear)
    {
        if (pI == null) return;
        if (attackRating != null) attackRating.Value = pI.GetCurrentAttackRating().ToString("0", CultureInfo.InvariantCulture);
        if (attackRating_plus == null) return;
        if (clear) { attackRating_plus.Value = ""; return; }
        var (text, color) = ShopRules.Change(plus);
        attackRating_plus.Value = text;
        attackRating_plus.Color = color;
    }

    void ShowDefence(float current, float? change)
    {
        if (defenceRating != null) defenceRating.Value = current.ToString("0", CultureInfo.InvariantCulture);
        if (defenceRating_plus == null) return;
        // Null means nothing is being compared and blanks the field; a change of 0 still goes
        // through ShopRules.Change.
        if (change is not { } delta) { defenceRating_plus.Value = ""; return; }
        var (text, color) = ShopRules.Change(delta);
        defenceRating_plus.Value = text;
        defenceRating_plus.Color = color;
    }

    float CurrentDefence()
    {
        if (pI == null) return 0f;
        // An unknown name of either piece makes the whole rating 0, not just that piece's share.
        try { return GetItem(pI.getCurrentVest()).armor + GetItem(pI.getCurrentCamo()).armor; }
        catch (KeyNotFoundException) { return 0f; }
    }

    int SafeCamoIndex()
    {
        try { return pI?.getCurrentCamoIndex() ?? 0; }
        catch (KeyNotFoundException) { return 0; }
    }

    void ShowSlotWeapon(WeaponStruct w)
    {
        // Slot 1 is the primary line; other slot numbers go to the secondary one.
        var (image, name) = w.slot == 1 ? (priWeaponImage, priWeaponName) : (secWeaponImage, secWeaponName);
        if (name != null) name.Value = w.captionText;
        if (image != null) ShopArt.PaintWeapon(image, pI!.GetWeaponIndexForSprite(w.name), enabled: true);
    }

    void ShowItemLine(ItemsStruct item)
    {
        if (item.type == 0)
        {
            if (vestName != null) vestName.Value = item.captionText;
            if (vestImage != null) ShopArt.PaintItem(vestImage, item, camoPalette);
        }
        else if (item.type == 1)
        {
            if (camoName != null) camoName.Value = item.captionText;
            if (camoImage != null) ShopArt.PaintItem(camoImage, item, camoPalette);
        }
    }

    /// <summary>Fills a buy or confirm panel: caption, price in the currency's tint, glyph, extra line.</summary>
    void ShowPanel(SceneObject? panel, string caption, int price, char currency, Sprite? glyph, string aux)
    {
        if (panel == null) return;
        panel.SetActive(true);
        SetText(panel, "Caption_68B0A6B3", caption);
        if (Find<Text>(panel, "PriceText") is { } priceText)
        {
            priceText.Value = ShopRules.Price(price);
            priceText.Color = ShopRules.PriceTint(currency);
        }
        if (Find<Image>(panel, "GoldImage") is { } image)
        {
            // The stock glyph of the currency wins; the caller's sprite is used when that entry is
            // empty.
            image.Sprite = currency == 'H' ? priceGlyphs[1] ?? glyph : priceGlyphs[0] ?? glyph;
            image.Color = ShopRules.PriceTint(currency);
        }
        SetText(panel, "AuxText_BEA9AEB9", aux);
    }

    /// <summary>The panel's button does this, and only this, from now on (nothing when null).</summary>
    static void OnPanelButton(SceneObject? panel, Action? action)
    {
        // Takes the first button under the panel, inactive ones included, because the confirm
        // panel is already hidden when it is wired.
        if (panel?.GetComponentInChildren<Button>(includeInactive: true) is not { } button) return;
        button.OnClick.RemoveAllListeners();
        if (action != null) button.OnClick.AddListener(action);
    }

    void PlaySound(int index)
    {
        if (index < clickSound.Length && clickSound[index] is { } clip) audioSource?.PlayOneShot(clip);
    }

    static void SetText(SceneObject? root, string child, string value)
    {
        if (Find<Text>(root, child) is { } text) text.Value = value;
    }

    static T? Find<T>(SceneObject? root, string? child) where T : class
    {
        // A missing root, child or component gives null, so callers skip parts the scene lacks; a
        // null child name looks on the root itself.
        if (root == null) return null;
        var obj = child == null ? root : root.Transform.FindDeep(child)?.GameObject;
        return obj?.GetComponent<T>();
    }

    // ----- profile access -----

    public WeaponStruct GetWeaponConfig(string name) => pI!.wConf_GETn(name);
    public ItemsStruct GetItem(string name) => pI!.getItemByName(name);

    public void SetWeaponConfig(string name, WeaponStruct w)
    {
        // Callers finish their changes to the record before this call, since it is saved straight
        // away.
        pI!.wConf_SETn(name, w);
        pI.SavePlayerConfig("ItemShopNew: SetWeaponConfig");
    }

    public void SetItemConfig(string name, ItemsStruct item)
    {
        pI!.setItemByName(name, item);
        pI.SavePlayerConfig("ItemShopNew: SetItemConfig");
    }
}
