/*
 * Creates the campaign screen's whole object tree in one pass and hands its parts to the
 * components that run it. Build makes one CampaignScreenController on the root and one
 * LevelStartSP on the stations page; the private helpers fill in the references those two and each
 * tile's LevelStartBlocks need. At run time a tile's PLAY calls ShowStations, a station button
 * calls SelectStation, and the location window's PLAY calls StartLocationMetro with the station
 * selected. The pages and windows are siblings under the root, so the order in which Build creates
 * them is also their stacking order.
 */
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using static Gravelmortis.Game.Hud.HudWidgets;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// Builds the campaign screen, laid out for 1920 × 1080: the three block tiles, the stations map of a
/// block, a station's info window, the gift window, the notice and the loading screen.
/// </summary>
public static class CampaignScreen
{
    public const string ObjectName = "CampaignScreen";
    /// <summary>The menu's button that opens this screen.</summary>
    public const string OpenButton = "Campaign";
    public static string StartBlockButton(int block) => "StartBlock" + block;
    /// <summary>
    /// The index is the station's number from CampaignLayout.BlockStations, not its place along the
    /// block's path.
    /// </summary>
    public static string StationButton(int index) => "Station" + index;
    public const string PlayButton = "PlayStation";
    public const string CloseLocationButton = "CloseLocation";
    public const string BackButton = "BackToBlocks";
    public const string CloseGiftButton = "CloseGift";
    public const string LeaveButton = "LeaveCampaign";

    static readonly Color Backdrop = new(0.06f, 0.07f, 0.08f, 0.97f);
    static readonly Color MapColor = new(0.1f, 0.13f, 0.12f, 0.95f);
    static readonly Color PathColor = new(1f, 0.76f, 0.22f, 0.25f);
    /// <summary>
    /// Read by block number, as are BlockColors and BlockIcons, without a range check in Tile, so
    /// each of the three needs an entry for every block below CampaignLayout.Blocks. The controller
    /// also takes the stations page caption from here.
    /// </summary>
    public static readonly string[] BlockNameKeys = ["sp_Block1Txt_02348756", "sp_Block2Txt_02348756", "sp_Block3Txt_02348756"];
    static readonly Color[] BlockColors = [new(0.28f, 0.38f, 0.7f), new(0.8f, 0.62f, 0.3f), new(0.2f, 0.55f, 0.55f)];
    static readonly IconKind[] BlockIcons = [IconKind.Skull, IconKind.Heart, IconKind.Gear];
    /// <summary>
    /// One sprite per gift slot, in slot order. The tiles share this array, and the gift window
    /// starts with the first entry.
    /// </summary>
    static readonly Sprite[] GiftSprites = [Sprite.IconOf(IconKind.Plus), Sprite.Circle with { Name = "Grenade" }, Sprite.IconOf(IconKind.Coin)];
    /// <summary>Where each place of a block's path lies on the map, in station order.</summary>
    static readonly Vector2[] PathPoints = [new(-560, -150), new(-190, 90), new(190, -110), new(560, 130)];

    /// <summary>The screen's root, stretched over <paramref name="parent"/>; its tiles and map find the menu's player configuration.</summary>
    public static SceneObject Build(Transform? parent)
    {
        var root = Panel(parent, ObjectName, Backdrop, Sprite.Rectangle).Stretch();
        // The backdrop takes pointer hits itself, so a click between the controls does not reach
        // what lies behind the screen.
        root.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        var controller = root.GameObject.AddComponent<CampaignScreenController>();
        // Read once for the caption and the tile names, which keep this language for as long as
        // the screen exists. The block caption differs: the controller looks it up again on each
        // ShowStations.
        var language = PrefsStore.GetInt(LocalizationTable.LanguageKey);

        var blocks = Group(root.Transform, "BlocksPage").Stretch();
        Label(blocks.Transform, "Caption", LocalizationTable.Get("t_Caption_SPselector", language), 64, TextAnchor.MiddleCenter, Accent, bold: true)
            .RectTransform.Place(TopCentre, 0, -40, 900, 90);
        // Made before the tiles because each one is given a reference to it, and after the blocks
        // page so that it lies over them.
        var gift = GiftWindow(root.Transform);
        for (var b = 0; b < CampaignLayout.Blocks; b++) Tile(blocks.Transform, b, gift, controller, language);
        TextButton(blocks.Transform, LeaveButton, "BACK", controller.Leave, 260, 70).GetComponent<RectTransform>()!.Place(BottomLeft, 40, 40, 260, 70);

        var stations = Group(root.Transform, "StationsPage").Stretch();
        // Sits on the stations page itself, so it is switched on and off together with that page.
        // Map, LocationWindow and the lines below set its references.
        var sp = stations.GameObject.AddComponent<LevelStartSP>();
        controller.blocksPage = blocks.GameObject;
        controller.stationsPage = stations.GameObject;
        controller.stations = sp;
        // Starts empty; ShowStations writes the block's name when a block is opened.
        controller.blockCaption = Label(stations.Transform, "BlockCaption", "", 56, TextAnchor.MiddleCenter, Accent, bold: true);
        controller.blockCaption.RectTransform.Place(TopCentre, 0, -40, 900, 80);
        Map(stations.Transform, sp, controller);
        TextButton(stations.Transform, BackButton, "BACK", controller.ShowBlocks, 260, 70).GetComponent<RectTransform>()!.Place(BottomLeft, 40, 40, 260, 70);

        LocationWindow(root.Transform, sp, controller);
        // The controller and LevelStartSP share this one notice, so a message from either replaces
        // the other's. It hangs from the root rather than a page, which lets the level-up greeting
        // appear while the block tiles are showing.
        sp.infoWnd = Notice(root.Transform);
        controller.notice = sp.infoWnd;
        // Created last, so it covers the pages, the windows and the notice.
        sp.loadingScreen = Loading(root.Transform);
        // The screen opens on the block tiles. ShowBlocks sets the same state whenever the
        // controller is enabled.
        stations.GameObject.SetActive(false);
        gift.SetActive(false);
        return root.GameObject;
    }

    /// <summary>
    /// Builds one block's tile and gives its LevelStartBlocks the widgets it updates: picture, lock
    /// sign, countdown, star bar, gifts and PLAY button.
    /// </summary>
    static void Tile(Transform page, int block, SceneObject giftWindow, CampaignScreenController controller, int language)
    {
        // Blocks 0, 1 and 2 land at x = -600, 0 and 600; with a width of 560 that leaves 40 units
        // between tiles.
        var tile = Plate(page, "Block" + block).Place(Centre, (block - 1) * 600, -20, 560, 700);
        tile.Anchors(Centre).WithPivot(Centre);
        var blocks = tile.GameObject.AddComponent<LevelStartBlocks>(t =>
        {
            t.blockIdx = block;
            t.giftWindow = giftWindow;
            t.giftSprites = GiftSprites;
            // Key numbers count from 1 while gift slots count from 0: block 1 gets giftBlock1_1,
            // giftBlock1_2 and giftBlock1_3, and slot 0 goes with the first.
            t.giftInfoKey = new[] { 1, 2, 3 }.Select(n => "giftBlock" + block + "_" + n).ToArray();
            // Each tile receives the sprites of all the blocks, not just its own, named Block0,
            // Block1 and so on.
            t.blocksSprites = Enumerable.Range(0, CampaignLayout.Blocks).Select(i => Sprite.Rounded(0.12f) with { Name = "Block" + i }).ToArray();
            t.lockedSprite = Sprite.Rounded(0.12f) with { Name = "BlockLocked", Border = 3f, BorderColor = new Color(1f, 1f, 1f, 0.2f) };
        });
        // Build calls Tile with rising block numbers, so a tile's position in this list equals its
        // block number.
        controller.tiles.Add(blocks);
        Label(tile.Transform, "Name", LocalizationTable.Get(BlockNameKeys[block], language), 44, TextAnchor.MiddleCenter, TextColor, bold: true)
            .RectTransform.Place(TopCentre, 0, -20, 500, 60);

        var picture = Panel(tile.Transform, "Picture", BlockColors[block], Sprite.Rounded(0.12f)).Place(TopCentre, 0, -90, 500, 250);
        blocks.iconImage = picture.GameObject.GetComponent<Image>();
        Icon(picture.Transform, "Emblem", BlockIcons[block], new Color(1f, 1f, 1f, 0.35f), 150);

        // The shade, padlock and level captions share this one parent, so hiding or showing it
        // changes the lock as a whole without touching the picture below.
        var lockSign = Group(picture.Transform, "LockSign").Stretch();
        Panel(lockSign.Transform, "Shade", new Color(0f, 0f, 0f, 0.6f), Sprite.Rounded(0.12f)).Stretch();
        Icon(lockSign.Transform, "Lock", IconKind.Lock, TextColor, 90).Place(Centre, -110, 20, 90, 90);
        Label(lockSign.Transform, "LevelCaption", "LEVEL", 28, TextAnchor.MiddleCenter, DimText).RectTransform.Place(Centre, 20, 45, 160, 40);
        blocks.lockLevel = Label(lockSign.Transform, "LockLevel", "", 56, TextAnchor.MiddleCenter, Accent, bold: true);
        blocks.lockLevel.RectTransform.Place(Centre, 20, -10, 160, 70);
        var badge = Panel(lockSign.Transform, "Badge", Accent, Sprite.Shield).Place(Centre, 150, 0, 90, 100);
        blocks.lockBadge = badge.GameObject.GetComponent<Image>();
        var badgeLevel = Label(badge.Transform, "BadgeLevel", "", 36, TextAnchor.MiddleCenter, Color.White, bold: true);
        badgeLevel.RectTransform.Stretch();
        // One call sets both the number and the tier colour, so the two cannot disagree. The
        // callback needs lockBadge, which is assigned above.
        blocks.showBadge = level =>
        {
            badgeLevel.Value = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            blocks.lockBadge!.Color = RankBadge.TierColor(level);
        };

        Label(tile.Transform, "EventCaption", "EVENT ENDS IN", 24, TextAnchor.MiddleLeft, DimText).RectTransform.Place(TopLeft, 30, -355, 260, 40);
        blocks.countdown = Label(tile.Transform, "Countdown", LevelStartBlocks.NoCountdown, 32, TextAnchor.MiddleRight, TextColor, bold: true);
        blocks.countdown.RectTransform.Place(TopRight, -30, -355, 240, 40);

        Icon(tile.Transform, "StarIcon", IconKind.Star, StarSprites.Gold, 40).Place(TopLeft, 30, -412, 40, 40);
        var track = Panel(tile.Transform, "Progress", new Color(0f, 0f, 0f, 0.55f), Sprite.Rounded(0.5f)).Place(TopLeft, 84, -424, 440, 16);
        var fill = Panel(track.Transform, "Fill", StarSprites.Gold, Sprite.Rounded(0.5f)).Stretch();
        // The range matches the gift slots below, which are labelled 3, 6 and 9 stars: a value of
        // 6 fills two thirds of the bar, level with the second gift's price.
        blocks.blockProgress = track.GameObject.AddComponent<Slider>(s => { s.MinValue = 0; s.MaxValue = 9; s.FillRect = fill; s.WholeNumbers = true; });
        // The slider only displays progress; the player must not be able to drag it.
        blocks.blockProgress.Interactable = false;

        var icons = new List<Image>();
        var checks = new List<Image>();
        for (var i = 0; i < 3; i++)
        {
            // Slots start at x = 40, 205 and 370, so the last one ends at 520, inside the tile's
            // width of 560.
            var slot = Panel(tile.Transform, "Gift" + block + "_" + i, new Color(0f, 0f, 0f, 0.45f), Sprite.Rounded(0.2f)).Place(TopLeft, 40 + i * 165, -470, 150, 110);
            slot.GameObject.GetComponent<Image>()!.RaycastTarget = true;
            // Each listener needs its own copy. The loop variable is shared by the lambdas and
            // would be 3 by the time a click came.
            var index = i;
            slot.GameObject.AddComponent<Button>().OnClick.AddListener(() => blocks.giftButtonPressed(index));
            var icon = Panel(slot.Transform, "Icon", TextColor, GiftSprites[i]).Place(Centre, 0, 10, 60, 60);
            icon.Anchors(Centre).WithPivot(Centre);
            icons.Add(icon.GameObject.GetComponent<Image>()!);
            Label(slot.Transform, "Stars", (3 * (i + 1)) + " ★", 22, TextAnchor.MiddleCenter, DimText).RectTransform.Place(new Vector2(0.5f, 0), 0, 4, 140, 30);
            var check = Icon(slot.Transform, "Checkmark", IconKind.Check, new Color(0.4f, 1f, 0.35f), 50).Place(TopRight, -4, -4, 50, 50);
            checks.Add(check.GameObject.GetComponent<Image>()!);
        }
        // Icons and checkmarks are stored in slot order, so entry i belongs to the button that
        // reports index i.
        blocks.giftIcons = [.. icons];
        blocks.giftCheckmarks = [.. checks];

        var startBlock = block;
        blocks.startBtn = TextButton(tile.Transform, StartBlockButton(block), "PLAY", () => controller.ShowStations(startBlock), 300, 70);
        blocks.startBtn.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), 0, 30, 300, 70);
    }

    /// <summary>
    /// Draws the path and a picture with a click area for each station, then hands both arrays to
    /// LevelStartSP. The blocks share one map, and their stations occupy the same points.
    /// </summary>
    static void Map(Transform page, LevelStartSP sp, CampaignScreenController controller)
    {
        var map = Panel(page, "Map", MapColor, Sprite.Rounded(0.04f) with { Border = 2f, BorderColor = PanelEdge }).Sized(1500, 640);
        map.At(0, -10);
        // Each segment joins a point to the next, so four points give three segments. They are
        // created before the stations and therefore lie beneath them.
        for (var p = 0; p + 1 < PathPoints.Length; p++)
        {
            var a = PathPoints[p];
            var b = PathPoints[p + 1];
            var mid = (a + b) / 2;
            var length = Vector2.Distance(a, b);
            var segment = Panel(map.Transform, "Path" + p, PathColor, Sprite.Rectangle).Sized(length, 10).At(mid.X, mid.Y);
            // Turns the bar along the line between its points, with Atan2's radians converted to
            // degrees. The first segment runs from (-560, -150) to (-190, 90): centre (-375, -30),
            // length about 441, angle about 33 degrees.
            segment.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI);
        }
        // Both arrays are indexed by station number. A number that no block lists stays null, and
        // one listed twice would keep only the later widgets.
        var buttons = new Button[CampaignLayout.StationButtons];
        var images = new Image[CampaignLayout.StationButtons];
        for (var block = 0; block < CampaignLayout.Blocks; block++)
        {
            var order = CampaignLayout.BlockStations[block];
            for (var s = 0; s < order.Length; s++)
            {
                var index = order[s];
                // The place in the path picks the point, so the first station of every block sits
                // at (-560, -150). A block may have at most as many stations as PathPoints has
                // entries; a longer one would throw here.
                var at = PathPoints[s];
                var image = Panel(map.Transform, "StationImg" + index, Color.White, Sprite.Ring(0.22f)).Sized(130, 130).At(at.X, at.Y);
                var inner = Panel(image.Transform, "Core", Color.White, Sprite.Circle).Sized(70, 70);
                inner.GameObject.AddComponent<StationFade>();
                // Shows the place within the block, counted from 1, so the numbering restarts in
                // each block whatever the station index is.
                Label(image.Transform, "Number", (s + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40, TextAnchor.MiddleCenter, new Color(0.1f, 0.1f, 0.1f), bold: true, outline: false).RectTransform.Stretch();
                images[index] = image.GameObject.GetComponent<Image>()!;

                // A separate click area with zero alpha, slightly larger than the ring (140
                // against 130) and created after it, so it lies on top while the ring shows
                // through.
                var hit = Panel(map.Transform, StationButton(index), new Color(1f, 1f, 1f, 0f), Sprite.Circle).Sized(140, 140).At(at.X, at.Y);
                hit.GameObject.GetComponent<Image>()!.RaycastTarget = true;
                // Worked out from block and place, not from the station index. It is declared
                // inside the loop, so each listener keeps its own value.
                var argument = CampaignLayout.StationArgument(block, s);
                var button = hit.GameObject.AddComponent<Button>();
                button.OnClick.AddListener(() => sp.SelectStation(argument));
                buttons[index] = button;
            }
        }
        sp.stationBtn = buttons;
        sp.stationImg = images;
        controller.map = map.GameObject;
    }

    /// <summary>
    /// Builds the single station window that serves all stations; LevelStartSP gets its labels and
    /// stars to fill in for the one selected.
    /// </summary>
    static void LocationWindow(Transform root, LevelStartSP sp, CampaignScreenController controller)
    {
        var shade = Panel(root, "LocationWindow", new Color(0f, 0f, 0f, 0.6f), Sprite.Rectangle).Stretch();
        // The full-screen shade catches clicks, so the map's buttons cannot be pressed while the
        // window is open.
        shade.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        var window = Plate(shade.Transform, "Window").Sized(900, 600);
        window.GameObject.GetComponent<Image>()!.Color = PanelColor.WithAlpha(0.95f);
        sp.locName = Label(window.Transform, "LocName", "", 52, TextAnchor.MiddleCenter, Accent, bold: true);
        sp.locName.RectTransform.Place(TopCentre, 0, -30, 820, 70);
        var stars = new Image[3];
        // Stars 0, 1 and 2 stand at x = -110, 0 and 110, and start with the empty sprite.
        for (var i = 0; i < 3; i++)
            stars[i] = Panel(window.Transform, "LocStar" + i, StarSprites.Gold, StarSprites.Empty).Place(TopCentre, (i - 1) * 110, -115, 90, 90).GameObject.GetComponent<Image>()!;
        sp.Stars = stars;
        sp.locDescription = Label(window.Transform, "LocDescription", "", 34, TextAnchor.MiddleCenter, TextColor);
        sp.locDescription.RectTransform.Place(TopCentre, 0, -240, 820, 90);
        sp.attemptsText = Label(window.Transform, "Attempts", "", 30, TextAnchor.MiddleCenter, DimText);
        sp.attemptsText.RectTransform.Place(TopCentre, 0, -340, 820, 50);
        TextButton(window.Transform, CloseLocationButton, "CLOSE", () => shade.GameObject.SetActive(false), 300, 70)
            .GetComponent<RectTransform>()!.Place(BottomLeft, 60, 40, 300, 70);
        // SelectedArgument is read when the button is clicked, not when it is built, so PLAY
        // starts the station selected last.
        TextButton(window.Transform, PlayButton, "PLAY", () => sp.StartLocationMetro(sp.SelectedArgument), 300, 70)
            .GetComponent<RectTransform>()!.Place(BottomRight, -60, 40, 300, 70);
        // The reference is to the shade, not the plate inside it, so activating it brings up the
        // window and its click blocking together.
        sp.locWindow = shade.GameObject;
        shade.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the gift window shared by the tiles. Only its root object is returned, so code that
    /// fills the caption, icon or text has to find them beneath it; check such lookups before
    /// renaming these children.
    /// </summary>
    static SceneObject GiftWindow(Transform root)
    {
        var shade = Panel(root, "GiftWindow", new Color(0f, 0f, 0f, 0.6f), Sprite.Rectangle).Stretch();
        shade.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        var window = Plate(shade.Transform, "Window").Sized(700, 480);
        window.GameObject.GetComponent<Image>()!.Color = PanelColor.WithAlpha(0.95f);
        Label(window.Transform, "t_GiftWindowCaption", "", 48, TextAnchor.MiddleCenter, Accent, bold: true).RectTransform.Place(TopCentre, 0, -30, 640, 70);
        Panel(window.Transform, "Icon", TextColor, GiftSprites[0]).Place(TopCentre, 0, -120, 120, 120);
        Label(window.Transform, "t_GiftText", "", 40, TextAnchor.MiddleCenter, TextColor, bold: true).RectTransform.Place(TopCentre, 0, -270, 640, 60);
        TextButton(window.Transform, CloseGiftButton, "OK", () => shade.GameObject.SetActive(false), 260, 70)
            .GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), 0, 36, 260, 70);
        return shade.GameObject;
    }

    /// <summary>
    /// Builds the notice plate. It has no shade behind it, so the rest of the screen stays
    /// clickable while it shows.
    /// </summary>
    static InfoWindow2Handler Notice(Transform root)
    {
        var window = Plate(root, "InfoWindow2").Place(TopCentre, 0, -140, 760, 200);
        window.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        window.GameObject.GetComponent<Image>()!.Color = PanelColor.WithAlpha(0.95f);
        var caption = Label(window.Transform, "Caption", "", 34, TextAnchor.MiddleCenter, DimText);
        caption.RectTransform.Place(TopCentre, 0, -20, 700, 50);
        var text = Label(window.Transform, "Text", "", 52, TextAnchor.MiddleCenter, Color.White, bold: true);
        text.RectTransform.Place(TopCentre, 0, -80, 700, 90);
        var handler = window.GameObject.AddComponent<InfoWindow2Handler>(h => { h.caption = caption; h.text = text; });
        // The button is on the plate itself, so a click on any part of it goes to the handler.
        window.GameObject.AddComponent<Button>().OnClick.AddListener(handler.eventClick);
        window.GameObject.SetActive(false);
        return handler;
    }

    static SceneObject Loading(Transform root)
    {
        var screen = Panel(root, "LoadingScreen", new Color(0.03f, 0.03f, 0.04f, 0.97f), Sprite.Rectangle).Stretch();
        // Takes pointer hits over the full screen, so nothing underneath can be pressed during
        // loading.
        screen.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        LoadingScreen.Build(screen);
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }
}
