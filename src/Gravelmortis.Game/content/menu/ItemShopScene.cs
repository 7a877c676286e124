/*
 * Builds the armoury's whole object tree in code and hands the pieces to one ItemShopNew
 * component. Build makes the stage, the covering root, the window and the shop first, then runs
 * the section builders, which create widgets and store the ones the shop works with in its fields.
 * Sections are built one after another, so a button that opens a window from a later section reads
 * the shop's field when clicked. The root is switched off last, so the shop starts hidden. Offsets
 * from a top edge are negative downwards.
 */
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using static Gravelmortis.Game.Hud.HudWidgets;
using static Gravelmortis.Game.Menus.MenuStyle;

namespace Gravelmortis.Game.Content.Menu;

/// <summary>
/// The armoury over the menu scene: tabs and their lists on the left, the player's card and gear on the
/// right, the soldier turning in the middle with the buy, confirm and upgrade panels under him.
/// Every list entry is named after its weapon or item ("Weapon_ak47", "Item_gr1").
/// </summary>
public static class ItemShopScene
{
    /// <summary>
    /// TopBarHeight also places the side panels: they start 20 below the bar, at 130, and with a
    /// PanelHeight of 840 end at 970 of 1080.
    /// </summary>
    const float SideMargin = 30f, TopBarHeight = 110f;
    // The panels end above a banner at the bottom edge (90 of 1080).
    const float ListPanelWidth = 720f, CardWidth = 520f, PanelHeight = 840f;
    /// <summary>
    /// Entries repeat every EntryHeight + EntryGap = 126 units; Entry uses that step for positions
    /// and List uses it for the scroll length, so both must change together.
    /// </summary>
    const float EntryHeight = 118f, EntryGap = 8f, TabHeight = 64f;
    /// <summary>The middle of the gap between the two side panels, from the screen's centre.</summary>
    const float MiddleX = (SideMargin + ListPanelWidth - (SideMargin + CardWidth)) / 2f;
    static readonly Color Silver = new(0.85f, 0.87f, 0.9f);

    /// <summary>
    /// Lists names its entries through this method and ItemEntryName, so a search for an entry
    /// should call them too instead of repeating the prefix.
    /// </summary>
    public static string WeaponEntryName(string weapon) => "Weapon_" + weapon;
    public static string ItemEntryName(string item) => "Item_" + item;

    /// <summary>
    /// Returns the shop and also stores its window in menu.shopWindow, so the menu can reach it.
    /// Each call makes a new stage and a new tree, and the menu then holds only the newest window.
    /// </summary>
    public static ItemShopNew Build(Transform canvas, MainMenu menu)
    {
        // The stage comes first because its models are needed by the initialiser that fills the
        // shop below.
        var stage = MenuStageBuilder.Build(out var soldierModels, out var weaponModels);
        var root = Group(canvas, "ItemShopNew").Stretch();
        // A clear cover: the menu behind the shop cannot be clicked through it.
        root.GameObject.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = true; });
        var window = root.GameObject.AddComponent<UiWindow>();
        var shop = root.GameObject.AddComponent<ItemShopNew>(s =>
        {
            s.shopWindow = window;
            s.stage = stage;
            s.soldierModels = soldierModels;
            s.weaponModels = weaponModels;
            s.priceGlyphs = [ListButtonLook.PriceGlyphs[0], ListButtonLook.PriceGlyphs[1]];
            s.clickSound = [SoundSynth.Click(), SoundSynth.Pickup()];
            // Read once, here: menu.pI has to be set before Build runs, and a later assignment on
            // the menu does not reach the shop.
            s.pI = menu.pI;
            // One row per skin in the order of SoldierSkins.All, with the columns vest, headgear,
            // boots, gloves. Code that indexes the palette depends on both orders.
            s.camoPalette = Content.Soldier.SoldierSkins.All.Select(k => new[] { k.VestColor, k.HeadgearColor, k.BootsColor, k.GlovesColor }).ToArray();
        });
        shop.audioSource = root.GameObject.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.Volume = 0.6f; });
        menu.shopWindow = window;
        var t = root.Transform;

        TopBar(t, shop, window);
        Lists(t, shop);
        Card(t, shop);
        Panels(t, shop);
        shop.statusWindow = Notice(t);
        // These three windows hang on the canvas and not on the root, so switching the root off
        // below does not switch them off, and they are created after it as later siblings.
        CurrencyWindow(canvas, shop);
        RateWindow(canvas, shop, menu);
        BeginnerKitWindow(canvas, shop);
        root.GameObject.SetActive(false);
        return shop;
    }

    static void TopBar(Transform t, ItemShopNew shop, UiWindow window)
    {
        // The anchors span the parent's full width and the pivot sits on the top edge, so the size
        // delta below only sets a height: its width of 0 means exactly as wide as the parent.
        var bar = Panel(t, "TopBar", new Color(0.03f, 0.04f, 0.04f, 0.8f)).Anchors(new Vector2(0, 1), new Vector2(1, 1)).WithPivot(new Vector2(0.5f, 1));
        bar.SizeDelta = new Vector2(0, TopBarHeight);
        MenuButton(bar.Transform, "ShopBack", "t_Back", "◀  BACK", window.Close, 220, 70).At(TopLeft, SideMargin, -20);
        Localised(bar.Transform, "t_ShopCaption", "ARMOURY", 52, TextAnchor.MiddleCenter, Accent, bold: true).RectTransform.Place(TopCentre, 0, -14, 600, 80);
        // The window is still null at this moment, because BeginnerKitWindow runs later in Build.
        // The lambda reads the field at the click, whereas passing the window's Open directly
        // would fail here.
        MenuButton(bar.Transform, "BeginnerKitButton", "t_BeginnerKitButton_D9ED94CE", "Beginner kit", () => shop.beginnerKitWindow?.Open(), 250, 62, textSize: BodySize).At(TopLeft, 280, -24);

        var wallet = Plate(bar.Transform, "Wallet").Place(TopRight, -SideMargin, -18, 560, 74);
        Icon(wallet.Transform, "SilverGlyph", IconKind.Coin, Silver, 40).Place(TopLeft, 20, -17, 40, 40);
        shop.softCurrencyText = Label(wallet.Transform, "softCurrencyText", "0", 32, TextAnchor.MiddleLeft, TextColor, bold: true);
        shop.softCurrencyText.RectTransform.Place(TopLeft, 70, -13, 180, 48);
        Icon(wallet.Transform, "GoldGlyph", IconKind.Gem, ShopRules.HardTint, 40).Place(TopLeft, 260, -17, 40, 40);
        shop.hardCurrencyText = Label(wallet.Transform, "hardCurrencyText", "0", 32, TextAnchor.MiddleLeft, ShopRules.HardTint, bold: true);
        shop.hardCurrencyText.RectTransform.Place(TopLeft, 310, -13, 150, 48);
        // The currency letter is static state on currencyShop and is written before Open, so
        // whatever runs on opening already sees 'H'.
        MenuButton(wallet.Transform, "AddCurrency", "t_Plus", "+", () => { currencyShop.lastSelectedCurency = 'H'; shop.currencyShopWindow?.Open(); }, 64, 56, primary: true, textSize: 36).At(TopRight, -10, -9);
    }

    static void Lists(Transform t, ItemShopNew shop)
    {
        var panel = Plate(t, "ListsPanel").Place(TopLeft, SideMargin, -(TopBarHeight + 20), ListPanelWidth, PanelHeight);
        // Tabs from left to right. Their order decides only the position on screen; the highlight
        // numbers come from selectorOf, which has to list its constants in this same order.
        var tabs = new (string Name, string Key, string Caption, Action Open)[]
        {
            ("TabPrimary", "PriWeaponButton", "Rifles", () => shop.OpenPriWeaponsContainer(true)),
            ("TabSecondary", "SecWeaponButton", "Pistols", shop.OpenSecWeaponsContainer),
            ("TabVest", "t_VestsButton", "Vests", shop.OpenArmorContainer),
            ("TabCamo", "SkinButton", "Camouflage", shop.OpenCamoContainer),
            ("TabGrenade", "StuffButton", "Equipment", shop.OpenGrenadeContainer),
        };
        // Takes off 12 at each side and four gaps of 6: (720 - 24 - 24) / 5 = 134.4. The last tab
        // then ends at 12 + 4 * 140.4 + 134.4 = 708, 12 short of the panel's edge. Another tab
        // needs another gap in this sum.
        var tabWidth = (ListPanelWidth - 24f - 4 * 6f) / tabs.Length;
        var selectors = new SceneObject[5];
        // The order of the highlights follows the selector numbers: rifles, pistols, grenades, camouflage, vests.
        int[] selectorOf = [ItemShopNew.priWeaponSelector, ItemShopNew.secWeaponSelector, ItemShopNew.vestSelector, ItemShopNew.camoSelector, ItemShopNew.grSelector];
        for (var i = 0; i < tabs.Length; i++)
        {
            var b = MenuButton(panel.Transform, tabs[i].Name, tabs[i].Key, tabs[i].Caption, tabs[i].Open, tabWidth, TabHeight, textSize: 21).At(TopLeft, 12 + i * (tabWidth + 6f), -12);
            var highlight = Panel(b.Transform, "selector", Accent).Anchors(new Vector2(0, 0), new Vector2(1, 0)).WithPivot(new Vector2(0.5f, 0));
            highlight.SizeDelta = new Vector2(-16, 5);
            highlight.AnchoredPosition = new Vector2(0, 4);
            highlight.GameObject.SetActive(false);
            // Stores the highlight under the shop's own number for the tab, so the third tab,
            // Vests, lands in the vestSelector slot and not in slot 2 by position. The five
            // constants must be different and lie within 0 to 4, or a slot stays null or the index
            // throws.
            selectors[selectorOf[i]] = highlight.GameObject;
        }
        shop.selectors = selectors;
        var indicator = Panel(t, "weaponArmorIndicator", Accent, Sprite.IconOf(IconKind.ArrowDown)).Place(TopLeft, SideMargin + ListPanelWidth + 6, -(TopBarHeight + 40), 34, 34);
        indicator.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        shop.weaponArmorIndicator = indicator.GameObject;

        var area = Group(panel.Transform, "ListArea").Stretch();
        // Shrinks the stretched area from 720 by 840 to 696 by 740. Together with the shift of 38
        // downwards below, and a centred pivot, it starts 88 under the panel's top, which is 12
        // below the tabs, and stops 12 above the bottom.
        area.SizeDelta = new Vector2(-24, -(TabHeight + 36));
        area.AnchoredPosition = new Vector2(0, -(TabHeight + 12) / 2f);
        // The lists hold every weapon and item of the profile, in its order; the entries draw the stored state.
        var weapons = CharacterDefaults.Weapons();
        // Each weapon becomes a delayed builder that remembers its weapon; List calls it with the
        // row. Rows are therefore counted after the filter, and weapons of the other slot leave no
        // holes. Slot 1 goes here and slot 0 to the next list; any other slot value gets no entry.
        shop.weaponsPrimaryContainer = List(area.Transform, "weaponsPrimaryContainer", weapons.Where(w => w.slot == 1).Select(w => (Action<Transform, int>)((c, row) => WeaponEntry(c, w, row))).ToArray());
        shop.weaponsSecondaryContainer = List(area.Transform, "weaponsSecondaryContainer", weapons.Where(w => w.slot == 0).Select(w => (Action<Transform, int>)((c, row) => WeaponEntry(c, w, row))).ToArray());
        var items = CharacterDefaults.Items();
        // Items are split by type in the same way: 0 for vests, 1 for camouflage, 2 and above for
        // equipment. ItemEntry uses the same border at 2 to choose its text line, so a new type
        // has to suit both places.
        shop.armorContainer = List(area.Transform, "armorContainer", items.Where(i => i.type == 0).Select(i => (Action<Transform, int>)((c, row) => ItemEntry(c, i, row))).ToArray());
        shop.camoContainer = List(area.Transform, "camoContainer", items.Where(i => i.type == 1).Select(i => (Action<Transform, int>)((c, row) => ItemEntry(c, i, row))).ToArray());
        shop.grenadeContainer = List(area.Transform, "grenadeContainer", items.Where(i => i.type >= 2).Select(i => (Action<Transform, int>)((c, row) => ItemEntry(c, i, row))).ToArray());
    }

    /// <summary>
    /// Makes one hidden scroll view and runs the entry builders in array order, the index being the
    /// row. An empty array gives a content height of 0 and an empty list. The caller keeps the
    /// returned view object, which is what has to be activated to show the list.
    /// </summary>
    static SceneObject List(Transform area, string name, Action<Transform, int>[] entries)
    {
        var view = Group(area, name).Stretch();
        // Invisible but a raycast target, so the pointer also hits the view in the gaps between
        // entries and below the last one.
        view.GameObject.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = true; });
        view.GameObject.AddComponent<RectMask>();
        // Anchored and pivoted at the top, so the content grows downwards and row 0 stays at the
        // upper edge whatever the number of entries.
        var content = RectTransform.Create("Content", view.Transform).Anchors(new Vector2(0f, 1f), new Vector2(1f, 1f)).WithPivot(new Vector2(0.5f, 1f));
        for (var i = 0; i < entries.Length; i++) entries[i](content.Transform, i);
        // The scroll length counts a gap after the last entry as well: ten entries give 10 * 126 =
        // 1260.
        content.SizeDelta = new Vector2(0f, entries.Length * (EntryHeight + EntryGap));
        view.GameObject.AddComponent<ScrollList>(s => s.Content = content);
        view.GameObject.SetActive(false);
        return view.GameObject;
    }

    /// <summary>The parts every list entry has: background, highlight, caption, price, lock.</summary>
    static RectTransform Entry(Transform content, string name, int row, string caption)
    {
        // Row 0 sits at the top and row 3 at -378. The width follows the content through the
        // anchors, which is why the size delta below has an x of 0.
        var rect = RectTransform.Create(name, content).Anchors(new Vector2(0f, 1f), new Vector2(1f, 1f)).WithPivot(new Vector2(0.5f, 1f)).At(0f, -row * (EntryHeight + EntryGap));
        rect.SizeDelta = new Vector2(0, EntryHeight);
        rect.GameObject.AddComponent<Image>(i => { i.Sprite = ListButtonLook.Backgrounds[0]; i.Color = ListButtonLook.BackgroundColors[0]; });
        rect.GameObject.AddComponent<Button>().Colors = ButtonTints;
        // The with expression works on a copy of the sprite, so the border belongs to this
        // highlight alone.
        var selector = Panel(rect.Transform, "selector", Accent.WithAlpha(0.14f), Sprite.Rounded(0.12f) with { Border = 4f, BorderColor = Accent }).Stretch();
        // Only the Image is disabled and its object stays active, so showing the highlight means
        // enabling the Image. The isActiveMarker below works the other way: there the whole object
        // is inactive.
        selector.GetComponent<Image>()!.Enabled = false;
        Label(rect.Transform, "CaptionText", caption, 30, TextAnchor.MiddleLeft, TextColor, bold: true).RectTransform.Place(TopLeft, 230, -12, 300, 44);
        var price = Group(rect.Transform, "PricePanel").Place(TopRight, -16, -14, 190, 44);
        Label(price.Transform, "PriceText", "0", 30, TextAnchor.MiddleRight, TextColor, bold: true).RectTransform.Place(TopRight, -50, 0, 140, 44);
        Icon(price.Transform, "Image", IconKind.Coin, Color.White, 38).Place(TopRight, 0, -3, 38, 38);
        var marker = Panel(rect.Transform, "isActiveMarker", Color.White, ListButtonLook.Backgrounds[1]).Stretch();
        marker.GameObject.SetActive(false);
        // The lock covers the same top right corner as PricePanel, so code that shows one has to
        // hide the other or their texts overlap. It starts hidden.
        var locker = Group(rect.Transform, "locker").Place(TopRight, -14, -10, 190, 98);
        Icon(locker.Transform, "LockGlyph", IconKind.Lock, new Color(0.85f, 0.4f, 0.3f), 34).Place(TopLeft, 0, -8, 34, 34);
        Label(locker.Transform, "LText", "1", 30, TextAnchor.MiddleLeft, new Color(0.85f, 0.4f, 0.3f), bold: true).RectTransform.Place(TopLeft, 40, -2, 60, 44);
        var badge = Group(locker.Transform, "LIcon").Place(TopRight, 0, 0, 80, 80);
        badge.GameObject.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = false; });
        badge.GameObject.AddComponent<RankBadge>();
        badge.Transform.LocalScale = new Vector3(1f, 1f, 2f);
        locker.GameObject.SetActive(false);
        return rect;
    }

    /// <summary>
    /// Adds the weapon's own parts to the shared entry. The price, lock, picture and bar values are
    /// placeholders at this point; only the caption and the names come from the weapon.
    /// </summary>
    static void WeaponEntry(Transform content, WeaponStruct w, int row)
    {
        var rect = Entry(content, WeaponEntryName(w.name), row, w.captionText);
        Picture(rect.Transform, "wpSprite");
        // The label's object is renamed at the end of the chain, so a search by name must use Tune
        // and not the text key. It lies in the corner that PricePanel and locker also use.
        Localised(rect.Transform, "t_Equipped", "EQUIPPED", 20, TextAnchor.MiddleRight, new Color(0.5f, 1f, 0.5f), bold: true).RectTransform.Place(TopRight, -16, -16, 190, 36).GameObject.Name = "Tune";
        var details = Group(rect.Transform, "DetailsPanel").Place(TopLeft, 230, -62, 320, 40);
        Localised(details.Transform, "t_DamageShort", "DMG", 18, TextAnchor.MiddleLeft, DimText).RectTransform.Place(TopLeft, 0, -8, 60, 26);
        Bar(details.Transform, "damageSlider", 60, -14, 250, new Color(0.95f, 0.45f, 0.2f));
        // This bar and ammoSlider below share one place and both start hidden; showing the two
        // together would draw one over the other.
        Bar(details.Transform, "accuSlider", 60, -30, 250, Accent).GameObject.SetActive(false);
        Bar(details.Transform, "ammoSlider", 60, -30, 250, Accent).GameObject.SetActive(false);
        // The entry's relay carries just the weapon's name, so a click has to find the weapon by
        // that name.
        rect.GameObject.AddComponent<BtnClickRelay>(r => r.weaponName = w.name);
    }

    static void ItemEntry(Transform content, ItemsStruct item, int row)
    {
        var rect = Entry(content, ItemEntryName(item.name), row, item.captionText);
        Picture(rect.Transform, "itemSprite");
        // Equipment is counted, so it gets an empty quantity line to be filled later. Types below
        // 2 show their armour straight away, for example an armor of 20 as "+20", and that text is
        // fixed when the list is built.
        if (item.type >= 2)
            Label(rect.Transform, "QuantityText", "", 22, TextAnchor.MiddleLeft, DimText).RectTransform.Place(TopLeft, 230, -64, 300, 36);
        else
            Label(rect.Transform, "ArmorText", "+" + item.armor, 22, TextAnchor.MiddleLeft, new Color(0.45f, 0.7f, 1f)).RectTransform.Place(TopLeft, 230, -64, 300, 36);
        rect.GameObject.AddComponent<StuffClickRelay>(r => { r.itemType = item.type; r.itemName = item.name; });
    }

    /// <summary>
    /// Makes a dark frame with an inner image that has no sprite and a clear colour, so whoever
    /// sets the sprite must also set a visible colour. The image is no raycast target and leaves
    /// the pointer to the entry.
    /// </summary>
    static void Picture(Transform entry, string name)
    {
        var box = Panel(entry, name + "Frame", new Color(0, 0, 0, 0.35f), Sprite.Rounded(0.15f)).Place(TopLeft, 12, -9, 200, 100);
        var picture = Group(box.Transform, name).Stretch(6);
        picture.GameObject.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = false; });
    }

    /// <summary>
    /// Returns the track, not the fill; a caller that sets a value has to reach the child named
    /// Fill and change its FillAmount, which runs from 0 to 1 and starts at one half.
    /// </summary>
    static RectTransform Bar(Transform parent, string name, float x, float y, float width, Color fill)
    {
        var track = Panel(parent, name, new Color(0, 0, 0, 0.55f), Sprite.Rounded(0.5f)).Place(TopLeft, x, y, width, 12);
        Panel(track.Transform, "Fill", fill, Sprite.Rounded(0.5f)).Stretch().GetComponent<Image>()!.Type = ImageType.Filled;
        // Finds the image again by name, because the chain above ends in setting its Type. The
        // name has to match in both lines; otherwise Find returns nothing and the build stops with
        // an exception.
        var image = track.Transform.Find("Fill")!.GameObject.GetComponent<Image>()!;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.5f;
        return track;
    }

    static void Card(Transform t, ItemShopNew shop)
    {
        var card = Plate(t, "PlayerCard").Place(TopRight, -SideMargin, -(TopBarHeight + 20), CardWidth, PanelHeight);
        var c = card.Transform;
        var badge = Group(c, "badgeImage").Place(TopLeft, 24, -24, 120, 120);
        shop.badgeImage = badge.GameObject.AddComponent<RankBadge>();
        Localised(c, "s_level_txt", "Level", BodySize, TextAnchor.MiddleLeft, DimText).RectTransform.Place(TopLeft, 164, -30, 120, 36);
        shop.playerLevel = Label(c, "playerLevel", "1", 44, TextAnchor.MiddleLeft, Accent, bold: true);
        shop.playerLevel.RectTransform.Place(TopLeft, 290, -24, 120, 50);
        shop.expText = Label(c, "expText", "0 / 0", 22, TextAnchor.MiddleLeft, TextColor);
        shop.expText.RectTransform.Place(TopLeft, 164, -80, 330, 32);
        var track = Panel(c, "expTrack", new Color(0, 0, 0, 0.55f), Sprite.Rounded(0.5f)).Place(TopLeft, 164, -118, 330, 14);
        // Set up as a horizontal fill like those of Bar, but with no starting amount given here.
        shop.expSlider = Panel(track.Transform, "expSlider", Accent, Sprite.Rounded(0.5f)).Stretch().GetComponent<Image>()!;
        shop.expSlider.Type = ImageType.Filled;
        shop.expSlider.FillMethod = FillMethod.Horizontal;

        // The rating texts are written straight into the shop through out arguments. That needs
        // real fields; turned into properties, they would no longer compile here.
        Rating(c, "Attack", "t_AttackRating", "ATTACK", -180, new Color(0.95f, 0.45f, 0.2f), out shop.attackRating, out shop.attackRating_plus);
        Rating(c, "Defence", "t_DefenceRating", "DEFENCE", -250, new Color(0.45f, 0.7f, 1f), out shop.defenceRating, out shop.defenceRating_plus);

        // A running top edge that GearLine lowers by 94 each time: the four lines start at -340,
        // -434, -528 and -622, and the counters below follow from -716. An added line moves the
        // counters down by itself, but the panel's 840 is the limit.
        var y = -340f;
        GearLine(c, "priWeapon", "PriWeaponButton", "Rifles", ref y, out shop.priWeaponImage, out shop.priWeaponName);
        GearLine(c, "secWeapon", "SecWeaponButton", "Pistols", ref y, out shop.secWeaponImage, out shop.secWeaponName);
        GearLine(c, "vest", "t_VestsButton", "Vests", ref y, out shop.vestImage, out shop.vestName);
        GearLine(c, "camo", "SkinButton", "Camouflage", ref y, out shop.camoImage, out shop.camoName);

        Localised(c, "t_Grenades", "Grenades", BodySize, TextAnchor.MiddleLeft, DimText).RectTransform.Place(TopLeft, 24, y - 10, 160, 40);
        shop.grenadeCount = Label(c, "grenadeCount", "0", 30, TextAnchor.MiddleLeft, TextColor, bold: true);
        shop.grenadeCount.RectTransform.Place(TopLeft, 190, y - 8, 80, 44);
        Localised(c, "t_Medkits", "Medkits", BodySize, TextAnchor.MiddleLeft, DimText).RectTransform.Place(TopLeft, 270, y - 10, 140, 40);
        shop.medkitCount = Label(c, "medkitCount", "0", 30, TextAnchor.MiddleLeft, TextColor, bold: true);
        shop.medkitCount.RectTransform.Place(TopLeft, 420, y - 8, 80, 44);
    }

    /// <summary>
    /// Builds one caption, value and bonus in a row at height y. The bonus starts as an empty text
    /// in the Better tint, so it takes up its place without showing anything.
    /// </summary>
    static void Rating(Transform c, string name, string key, string caption, float y, Color color, out Text? value, out Text? plus)
    {
        Localised(c, key, caption, BodySize, TextAnchor.MiddleLeft, DimText).RectTransform.Place(TopLeft, 24, y, 200, 44);
        value = Label(c, name + "Rating", "0", 40, TextAnchor.MiddleLeft, color, bold: true);
        value.RectTransform.Place(TopLeft, 230, y + 2, 140, 50);
        plus = Label(c, name + "Rating_plus", "", 32, TextAnchor.MiddleLeft, ShopRules.Better, bold: true);
        plus.RectTransform.Place(TopLeft, 370, y + 2, 130, 50);
    }

    /// <summary>
    /// The name is the prefix for the line's frame, image and text objects. The line places
    /// everything relative to y and then moves y on for the next call, so the order of calls is the
    /// order on the card.
    /// </summary>
    static void GearLine(Transform c, string name, string key, string caption, ref float y, out Image? image, out Text? text)
    {
        Panel(c, name + "Frame", new Color(0, 0, 0, 0.35f), Sprite.Rounded(0.15f)).Place(TopLeft, 24, y, 150, 74);
        var picture = Group(c, name + "Image").Place(TopLeft, 30, y - 6, 138, 62);
        image = picture.GameObject.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = false; });
        Localised(c, key, caption, 18, TextAnchor.MiddleLeft, DimText).RectTransform.Place(TopLeft, 190, y - 4, 300, 28);
        text = Label(c, name + "Name", "", 28, TextAnchor.MiddleLeft, TextColor, bold: true);
        text.RectTransform.Place(TopLeft, 190, y - 32, 310, 40);
        // The frame is 74 high, so a step of 94 leaves 20 between two lines.
        y -= 94f;
    }

    /// <summary>
    /// The buy, confirm and action panels stand on the same spot at the bottom centre and all start
    /// inactive; they are meant to be shown one at a time, as two would cover each other.
    /// </summary>
    static void Panels(Transform t, ItemShopNew shop)
    {
        shop.buyContainer = PricePanel(t, "buyContainer", "BuyButton", "t_buy_3DCD24CC", "Buy", withAux: false);
        shop.confirmContainer = PricePanel(t, "confirmContainer", "ConfirmButton", "t_Confirm_3BFB2CAC", "Confirm", withAux: true);
        // Cancel only hides the panel and resets nothing else in the shop.
        MenuButton(shop.confirmContainer.Transform, "ConfirmCancel", "t_Cancel_42BF0E90", "Cancel", () => shop.confirmContainer!.SetActive(false), 200, 60, textSize: BodySize).At(BottomLeft, 20, 18);

        // The buttons are 260 wide and set 24 in from either side of 600, which leaves 32 between
        // them. Their upper edge is 126 below the top, just under the wear line, which ends at
        // 124.
        var actions = Plate(t, "weaponActions").Anchors(BottomCentre).WithPivot(BottomCentre).At(MiddleX, 30).Sized(600, 210);
        var a = actions.Transform;
        Label(a, "UpgradeCaption", "", 28, TextAnchor.MiddleLeft, TextColor, bold: true).RectTransform.Place(TopLeft, 24, -14, 400, 40);
        Label(a, "UpgradeChance", "", 22, TextAnchor.MiddleLeft, DimText).RectTransform.Place(TopLeft, 24, -54, 400, 32);
        Icon(a, "UpgradeGlyph", IconKind.Coin, Silver, 30).Place(TopRight, -24, -20, 30, 30);
        Label(a, "UpgradePrice", "", 28, TextAnchor.MiddleRight, TextColor, bold: true).RectTransform.Place(TopRight, -60, -14, 180, 40);
        MenuButton(a, "UpgradeButton", "t_Upgrade_314521F6", "Upgrade", () => { }, 260, 64, primary: true).At(BottomLeft, 24, 20);
        Localised(a, "t_Wear", "Wear", 20, TextAnchor.MiddleLeft, DimText).RectTransform.Place(TopLeft, 310, -96, 80, 28);
        Label(a, "WearText", "0%", 20, TextAnchor.MiddleLeft, TextColor).RectTransform.Place(TopLeft, 390, -96, 80, 28);
        Label(a, "RepairPrice", "0", 20, TextAnchor.MiddleRight, TextColor).RectTransform.Place(TopRight, -24, -96, 120, 28);
        MenuButton(a, "RepairButton", "t_Repair_4571B01C", "Repair", () => { }, 260, 64).At(BottomRight, -24, 20);
        actions.GameObject.SetActive(false);
        shop.weaponActions = actions.GameObject;
    }

    static SceneObject PricePanel(Transform t, string name, string buttonName, string key, string caption, bool withAux)
    {
        // The extra line needs the extra height. In a panel of 170 the button begins 88 below the
        // top and would run into that line, which ends at 94; at 210 it begins at 128.
        var panel = Plate(t, name).Anchors(BottomCentre).WithPivot(BottomCentre).At(MiddleX, 30).Sized(600, withAux ? 210 : 170);
        var p = panel.Transform;
        Label(p, "Caption_68B0A6B3", "", 30, TextAnchor.MiddleLeft, TextColor, bold: true).RectTransform.Place(TopLeft, 24, -14, 360, 44);
        Label(p, "PriceText", "0", 34, TextAnchor.MiddleRight, TextColor, bold: true).RectTransform.Place(TopRight, -70, -12, 170, 48);
        Icon(p, "GoldImage", IconKind.Gem, ShopRules.HardTint, 40).Place(TopRight, -20, -16, 40, 40);
        if (withAux) Label(p, "AuxText_BEA9AEB9", "", 22, TextAnchor.MiddleLeft, DimText).RectTransform.Place(TopLeft, 24, -62, 540, 32);
        MenuButton(p, buttonName, key, caption, () => { }, 260, 64, primary: true).At(BottomRight, -20, 18);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// Builds the short message plate under the top bar and returns its handler, which Build stores
    /// as statusWindow. The plate starts hidden, with both texts empty.
    /// </summary>
    static InfoWindow2Handler Notice(Transform t)
    {
        var plate = Plate(t, "statusWindow").Anchors(TopCentre).WithPivot(TopCentre).At(MiddleX, -(TopBarHeight + 40)).Sized(560, 130);
        // The plate itself must receive the pointer, since the Button added to it below acts on
        // clicks that hit this image.
        plate.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        var notice = plate.GameObject.AddComponent<InfoWindow2Handler>();
        notice.caption = Label(plate.Transform, "Caption", "", 26, TextAnchor.MiddleCenter, DimText);
        notice.caption.RectTransform.Place(TopCentre, 0, -10, 520, 36);
        notice.text = Label(plate.Transform, "Text", "", 44, TextAnchor.MiddleCenter, Accent, bold: true);
        notice.text.RectTransform.Place(TopCentre, 0, -50, 520, 60);
        // A click on the notice closes it.
        plate.GameObject.AddComponent<Button>().OnClick.AddListener(notice.eventClick);
        plate.GameObject.SetActive(false);
        return notice;
    }

    /// <summary>
    /// Each entry is a currency letter and an amount joined by a semicolon, the form
    /// ShopRules.ParsePack reads. H packs get the gem and any other letter the coin.
    /// </summary>
    static readonly string[] Packs = ["S;5000", "S;20000", "H;50", "H;200"];

    static void CurrencyWindow(Transform canvas, ItemShopNew shop)
    {
        var window = Window(canvas, "currencyShopWindow", "t_IAP_Add", "Get more", 820, 560);
        shop.currencyShopWindow = window;
        var body = Body(window);
        var heading = Label(body, "CurrencyHeading", "", 30, TextAnchor.MiddleCenter, Accent, bold: true);
        heading.RectTransform.Place(TopCentre, 0, -84, 700, 44);
        window.GameObject.AddComponent<currencyShop>(c => c.heading = heading);
        for (var i = 0; i < Packs.Length; i++)
        {
            // The click action needs its own copy of the string: a for loop shares one i among all
            // its lambdas, so Packs[i] at click time would use i = 4 and throw.
            var pack = Packs[i];
            // Value throws when an entry does not parse, so a malformed pack stops the whole shop
            // from being built instead of giving a dead button.
            var (cu, amount) = ShopRules.ParsePack(pack)!.Value;
            // Two columns, filled row by row: pack 3 lands at x 430, y -254. A fifth pack would
            // start at -358 and cover the confirmation text at -370, so more packs need a taller
            // window.
            var b = MenuButton(body, "Pack_" + cu + "_" + amount, "Pack_" + pack, ShopRules.Price(amount), () => shop.BuyCurrencyButton(pack), 340, 84).At(TopLeft, 50 + (i % 2) * 380, -150 - (i / 2) * 104);
            Icon(b.Transform, "Glyph", cu == 'H' ? IconKind.Gem : IconKind.Coin, cu == 'H' ? ShopRules.HardTint : Silver, 40).Place(TopLeft, 18, -22, 40, 40);
        }
        shop.buyConfirmText = Label(body, "buyConfirmText", "", 28, TextAnchor.MiddleCenter, TextColor, bold: true);
        shop.buyConfirmText.RectTransform.Place(TopCentre, 0, -370, 700, 44);
        shop.buyConfirmButton = MenuButton(body, "PackConfirm", "t_Confirm_3BFB2CAC", "Confirm", () => { }, 240, 64, primary: true).At(BottomCentre, -130, 30).GameObject;
        // Cancel restores the state set up here, with both buttons hidden and the text empty, and
        // leaves the window open. The fields are read on the click, because buyCancelButton is not
        // assigned until this call has returned.
        shop.buyCancelButton = MenuButton(body, "PackCancel", "t_Cancel_42BF0E90", "Cancel", () =>
        {
            shop.buyConfirmButton!.SetActive(false);
            shop.buyCancelButton!.SetActive(false);
            shop.buyConfirmText!.Value = "";
        }, 240, 64).At(BottomCentre, 130, 30).GameObject;
        shop.buyConfirmButton.SetActive(false);
        shop.buyCancelButton.SetActive(false);
        MenuButton(body, "CloseCurrency", "t_Close", "✕", window.Close, 64, 56, textSize: 30).At(TopRight, -12, -8);
    }

    static void RateWindow(Transform canvas, ItemShopNew shop, MainMenu menu)
    {
        var window = Window(canvas, "rateUsWindow", "t_RateWindowCaption", "Rate the game", 640, 340);
        shop.rateUsWindow = window;
        var body = Body(window);
        // The stars are plain icons without an action, spread evenly from -140 to 140 around the
        // centre.
        for (var i = 0; i < 5; i++) Icon(body, "Star", IconKind.Star, Accent, 56).Place(TopCentre, (i - 2) * 70, -90, 56, 56);
        // Tells the menu first and closes the window afterwards; the Later button only closes it.
        MenuButton(body, "RateButton", "t_RateBtn", "Rate", () => { menu.RateButtonPress(); window.Close(); }, 240, 68, primary: true).At(BottomCentre, -130, 30);
        MenuButton(body, "RateLater", "t_Later", "Later", window.Close, 240, 68).At(BottomCentre, 130, 30);
    }

    static void BeginnerKitWindow(Transform canvas, ItemShopNew shop)
    {
        var window = Window(canvas, "beginnerKitWindow", "t_BeginnerKitCapt_A57422F3", "BEGINNER KIT", 700, 460);
        shop.beginnerKitWindow = window;
        var body = Body(window);
        Localised(body, "s_begginerKitList_D3045FB3", "Grenades, medkits and a vest to start with", BodySize, TextAnchor.MiddleCenter, DimText).RectTransform.Place(TopCentre, 0, -90, 620, 40);
        var y = -150f;
        // Both the contents and the price shown come from ItemShopNew, so a changed kit needs no
        // edit here. With steps of 44 there is room for four lines, the last ending at 322; a
        // fifth would end at 366 and reach the buy button, which begins at 362.
        foreach (var (item, pieces) in ItemShopNew.BeginnerKit)
        {
            // Shows the item's internal name, not its caption. The invariant upper case keeps the
            // result the same in each system language, for instance for the letter i in Turkish.
            Label(body, "KitLine", "• " + item.ToUpperInvariant() + "  × " + pieces, 26, TextAnchor.MiddleLeft, TextColor).RectTransform.Place(TopLeft, 160, y, 400, 40);
            y -= 44f;
        }
        Icon(body, "KitGlyph", IconKind.Gem, ShopRules.HardTint, 40).Place(BottomCentre, -190, 42, 40, 40);
        Label(body, "KitPrice", ItemShopNew.BeginnerKitPrice.ToString(), 34, TextAnchor.MiddleLeft, ShopRules.HardTint, bold: true).RectTransform.Place(BottomCentre, -110, 40, 100, 48);
        MenuButton(body, "BuyBeginnerKit", "t_buy_3DCD24CC", "Buy", shop.BuyBeginnerKit, 240, 68, primary: true).At(BottomCentre, 110, 30);
        MenuButton(body, "CloseKit", "t_Close", "✕", window.Close, 64, 56, textSize: 30).At(TopRight, -12, -8);
    }
}
