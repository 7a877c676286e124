/*
 * Keeps a shop entry's look in step with the shop's item data. Awake finds the child widgets by
 * name, adds the entry to the list shared through MenuState and hooks the button; Start then draws
 * it for the first time. initiateRefresh reads the item from ItemShopNew and derives panels,
 * background and State from it. The static refresh methods reach the entries through the shared
 * list, and a press uses one of them before it marks its own entry.
 */
using System.Globalization;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// One vest, camouflage, grenade or medkit in a shop tab: caption, price, picture, its state, and for
/// grenades and medkits the pieces held ("3 pcs / 50 max"). A press hands the item to the shop.
/// </summary>
public sealed class StuffClickRelay : Component
{
    public const string PiecesSuffix = " pcs / 50 max";

    public int itemType;
    public string itemName = "setName";

    Image? background, selector, priceGlyph, lockBadge, picture;
    Text? caption, quantity, priceText, lockText, armorText;
    SceneObject? pricePanel, locker;

    public static List<StuffClickRelay> refreshList => MenuState.Current.itemEntries;

    public ListButtonState State { get; private set; }

    protected override void Awake()
    {
        background = GetComponent<Image>();
        selector = Child<Image>("selector");
        caption = Child<Text>("CaptionText");
        quantity = Child<Text>("QuantityText");
        armorText = Child<Text>("ArmorText");
        pricePanel = Transform.FindDeep("PricePanel")?.GameObject;
        priceText = Child<Text>("PriceText");
        priceGlyph = pricePanel?.Transform.FindDeep("Image")?.GameObject.GetComponent<Image>();
        locker = Transform.FindDeep("locker")?.GameObject;
        lockText = Child<Text>("LText");
        lockBadge = Child<Image>("LIcon");
        picture = Child<Image>("itemSprite");
        // The check keeps an entry from being listed, and so redrawn, twice.
        if (!refreshList.Contains(this)) refreshList.Add(this);
        GetComponent<Button>()?.OnClick.AddListener(OnTap);
    }

    protected override void OnEnable()
    {
        if (selector != null) selector.Enabled = false;
    }

    protected override void Start() => initiateRefresh();

    protected override void OnDestroy() => refreshList.Clear();

    static ItemShopNew? Shop => ItemShopNew.instance;

    void OnTap()
    {
        var shop = Shop;
        if (shop?.pI == null) return;
        // Must come before the selector is switched on below: the redraw turns off the selector of
        // each entry of this type, this one included.
        requestVisualRefreshAll(itemType);
        // A locked item is still handed to the shop, but only to be looked at.
        var unlocked = shop.pI.checkItemUnlocked(itemName, out _);
        shop.ItemButtonClick(itemName, priceGlyph?.Sprite, lookOnly: !unlocked);
        if (selector != null) selector.Enabled = true;
    }

    public void initiateRefresh()
    {
        var shop = Shop;
        // Without a shop or its profile the entry keeps its present look.
        if (shop?.pI == null) return;
        var item = shop.GetItem(itemName);
        if (caption != null) caption.Value = item.captionText;
        if (armorText != null) armorText.Value = "+" + item.armor.ToString(CultureInfo.InvariantCulture);
        ListButtonLook.ShowPrice(priceText, priceGlyph, item.price, item.cuType);
        if (selector != null) selector.Enabled = false;
        if (picture != null) ShopArt.PaintItem(picture, item, shop.camoPalette);
        ListButtonLook.SetBackground(background, item.en ? 1 : 0);
        // Provisional for items not yet owned; the branches below replace it with ForSale or
        // Locked.
        State = item.en ? ListButtonState.Equipped : ListButtonState.Owned;
        // Ownership is tested before the unlock, so an owned item shows neither price nor lock
        // whatever its level requirement.
        if (item.avail)
        {
            pricePanel?.SetActive(false);
            locker?.SetActive(false);
        }
        else if (shop.pI.checkItemUnlocked(item.name, out _))
        {
            locker?.SetActive(false);
            pricePanel?.SetActive(true);
            State = ListButtonState.ForSale;
        }
        else
        {
            ListButtonLook.SetBackground(background, 2);
            locker?.SetActive(true);
            if (lockText != null) lockText.Value = item.levelLock.ToString(CultureInfo.InvariantCulture);
            lockBadge?.GetComponent<RankBadge>()?.Show(item.levelLock);
            pricePanel?.SetActive(false);
            State = ListButtonState.Locked;
        }
        // Runs last to override the result above: a grenade that came out as Locked still ends as
        // Supply, with its price shown and the lock hidden. With 3 pieces the text reads "3 pcs /
        // 50 max".
        if (item.type >= 2)
        {
            // Supplies are bought by the piece and always on sale; the one in use is not "worn".
            pricePanel?.SetActive(true);
            locker?.SetActive(false);
            if (quantity != null) quantity.Value = item.pcs.ToString(CultureInfo.InvariantCulture) + PiecesSuffix;
            ListButtonLook.SetBackground(background, 0);
            State = ListButtonState.Supply;
        }
    }

    /// <summary>Redraws every entry of one item type.</summary>
    public static void requestVisualRefreshAll(int type)
    {
        // Works on a copy, so a change to the shared list during a redraw cannot break the loop;
        // destroyed entries are skipped.
        foreach (var relay in refreshList.ToArray())
            if (relay.itemType == type && !relay.GameObject.IsDestroyed) relay.initiateRefresh();
    }

    /// <summary>Redraws every item entry.</summary>
    public static void RefreshEvery()
    {
        foreach (var relay in refreshList.ToArray())
            if (!relay.GameObject.IsDestroyed) relay.initiateRefresh();
    }

    /// <summary>
    /// Gives null when the child or its component is missing, which is why the widgets are tested
    /// before use.
    /// </summary>
    T? Child<T>(string name) where T : class => Transform.FindDeep(name)?.GameObject.GetComponent<T>();
}
