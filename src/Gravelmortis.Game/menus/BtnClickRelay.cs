/*
 * Draws one weapon's shop entry from its stored record and passes presses on to the shop. Awake
 * looks up the child widgets by name and registers the entry in lists held by MenuState, which all
 * entries share; Start draws it for the first time. A tap moves the shared highlight, calls the
 * shop and then redraws all registered entries through UpdateAll, since equipping one weapon can
 * change how another looks. Code that changes a weapon record can call Refresh to have that redraw
 * deferred.
 */
using System.Globalization;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// One weapon in a shop tab: caption, price in silver or gold, a damage bar, and its state (locked by
/// level with the rank it needs, for sale, owned, equipped). A press highlights it and hands the weapon to the shop.
/// </summary>
public sealed class BtnClickRelay : Component
{
    /// <summary>
    /// Key for the shop's weapon lookups, so it must match a weapon record's name.
    /// </summary>
    public string weaponName = "mp5";

    /// <summary>
    /// Found by child name in Awake and left null when the layout lacks the child, which is why
    /// each use below checks for null.
    /// </summary>
    Image? background, selector, priceGlyph, lockBadge;
    Text? caption, priceText, lockText;
    SceneObject? pricePanel, locker, tune, details, accuSlider, ammoSlider;
    Image? wpSprite, damageFill;

    /// <summary>The highlights of every weapon entry; at most one is on.</summary>
    public static List<Image> ui_selectors => MenuState.Current.weaponSelectors;
    /// <summary>
    /// The entry tapped last, or the first one started until a tap comes. Refresh also uses it as
    /// the component that carries the delayed call.
    /// </summary>
    public static BtnClickRelay? lastActiveRelay { get => MenuState.Current.lastWeaponEntry; set => MenuState.Current.lastWeaponEntry = value; }
    /// <summary>
    /// Maps each highlight image to its entry. An entry without a "selector" child is not
    /// registered, so UpdateAll passes over it.
    /// </summary>
    static Dictionary<Image, BtnClickRelay> owners => MenuState.Current.weaponEntries;

    /// <summary>What the entry shows now (for tests and the autopilot).</summary>
    public ListButtonState State { get; private set; }

    protected override void Awake()
    {
        background = GetComponent<Image>();
        selector = Child<Image>("selector");
        caption = Child<Text>("CaptionText");
        pricePanel = ChildObject("PricePanel");
        priceText = Child<Text>("PriceText");
        priceGlyph = pricePanel?.Transform.FindDeep("Image")?.GameObject.GetComponent<Image>();
        locker = ChildObject("locker");
        lockText = Child<Text>("LText");
        lockBadge = Child<Image>("LIcon");
        tune = ChildObject("Tune");
        wpSprite = Child<Image>("wpSprite");
        details = ChildObject("DetailsPanel");
        damageFill = ChildObject("damageSlider")?.Transform.FindDeep("Fill")?.GameObject.GetComponent<Image>();
        accuSlider = ChildObject("accuSlider");
        ammoSlider = ChildObject("ammoSlider");
        // The Contains check keeps a highlight from being listed twice.
        if (selector != null && !ui_selectors.Contains(selector)) ui_selectors.Add(selector);
        if (selector != null) owners[selector] = this;
        GetComponent<Button>()?.OnClick.AddListener(OnTap);
    }

    protected override void Start()
    {
        lastActiveRelay ??= this;
        foreach (var s in ui_selectors) s.Enabled = false;
        // Without a shop and its player data there is nothing to draw from yet, so the entry waits
        // for a later UpdateAll.
        if (Shop?.pI != null) RefreshVisual(Shop.GetWeaponConfig(weaponName));
    }

    protected override void OnDestroy()
    {
        ui_selectors.Clear();
        owners.Clear();
        // Only the entry that holds the slot clears it, so destroying another one does not lose
        // the last tapped entry.
        if (lastActiveRelay == this) lastActiveRelay = null;
    }

    static ItemShopNew? Shop => ItemShopNew.instance;

    void OnTap()
    {
        var shop = Shop;
        if (shop?.pI == null) return;
        lastActiveRelay = this;
        // Turning every highlight off before lighting this one keeps at most one on.
        foreach (var s in ui_selectors) s.Enabled = false;
        if (selector != null) selector.Enabled = true;
        var unlocked = shop.pI.checkWeaponUnlocked(weaponName, out _);
        // A weapon still locked by level can be looked at, but the shop is told not to go further
        // than that.
        shop.WeaponButtonClick(weaponName, priceGlyph?.Sprite, lookOnly: !unlocked);
        // Comes last: RefreshVisual reads the highlight to open the details panel, and the shop
        // call may have changed the records.
        UpdateAll();
    }

    public void RefreshVisual(WeaponStruct w)
    {
        var pI = Shop?.pI;
        if (pI == null) return;
        if (caption != null) caption.Value = w.captionText;
        ListButtonLook.ShowPrice(priceText, priceGlyph, w.price, w.cuType);
        // Clamped because the fill takes 0 to 1; a rating of 1.2 draws a full bar.
        if (damageFill != null) damageFill.FillAmount = Math.Clamp(pI.getRatingDamagePercent_UI(w.name), 0f, 1f);
        accuSlider?.SetActive(false);
        ammoSlider?.SetActive(false);
        var selected = selector?.Enabled ?? false;
        // Index 1 marks the equipped weapon and 0 any other; the locked branch below replaces it
        // with 2.
        ListButtonLook.SetBackground(background, w.en ? 1 : 0);
        tune?.SetActive(w.en);
        // Details open for the equipped weapon and for the highlighted one, so two entries can
        // show them at once.
        details?.SetActive(w.en || selected);
        var index = pI.GetWeaponIndexForSprite(w.name);
        // Ownership is tested before the level, so an owned weapon never shows as locked, even if
        // its level requirement is not met.
        if (w.avail)
        {
            pricePanel?.SetActive(false);
            locker?.SetActive(false);
            if (wpSprite != null) ShopArt.PaintWeapon(wpSprite, index, enabled: true);
            State = w.en ? ListButtonState.Equipped : ListButtonState.Owned;
        }
        else if (pI.checkWeaponUnlocked(w.name, out _))
        {
            locker?.SetActive(false);
            pricePanel?.SetActive(true);
            if (wpSprite != null) ShopArt.PaintWeapon(wpSprite, index, enabled: true);
            State = ListButtonState.ForSale;
        }
        else
        {
            locker?.SetActive(true);
            if (lockText != null) lockText.Value = w.levelLock.ToString(CultureInfo.InvariantCulture);
            lockBadge?.GetComponent<RankBadge>()?.Show(w.levelLock);
            if (wpSprite != null) ShopArt.PaintWeapon(wpSprite, index, enabled: false);
            ListButtonLook.SetBackground(background, 2);
            pricePanel?.SetActive(false);
            State = ListButtonState.Locked;
        }
    }

    /// <summary>Redraws every weapon entry from its current record.</summary>
    public static void UpdateAll()
    {
        // Loops over a copy of the entries, so a redraw that changes the dictionary cannot break
        // the loop. Destroyed entries are skipped.
        var shop = Shop;
        if (shop?.pI == null) return;
        foreach (var relay in owners.Values.ToArray())
            if (!relay.GameObject.IsDestroyed) relay.RefreshVisual(shop.GetWeaponConfig(relay.weaponName));
    }

    /// <summary>Redraws every weapon entry on the next frame, once the change that asks for it is done.</summary>
    public static void Refresh()
    {
        // The delayed call needs a living component to run on; without one the redraw happens
        // immediately.
        if (lastActiveRelay is { } relay && !relay.GameObject.IsDestroyed) relay.Invoke(nameof(InvokedUpdateAll), 0f);
        else UpdateAll();
    }

    /// <summary>
    /// Instance method without parameters, because Invoke finds it by name on the component and
    /// UpdateAll is static.
    /// </summary>
    void InvokedUpdateAll() => UpdateAll();

    T? Child<T>(string name) where T : class => Transform.FindDeep(name)?.GameObject.GetComponent<T>();
    SceneObject? ChildObject(string name) => Transform.FindDeep(name)?.GameObject;
}

/// <summary>What a shop list entry shows.</summary>
public enum ListButtonState { Locked, ForSale, Owned, Equipped, Supply }
