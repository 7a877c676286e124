/*
 * Lays out the main menu's rewards column in code and hands its widgets to the components that run
 * it. Build first creates the AdvertManager on a canvas of its own, because the daily rewards
 * plate needs it for its two advert buttons and for DailyRewardManager. It then stacks the daily
 * rewards plate above the missions plate. The helpers DayTile and AdButton return the button
 * together with its label, so that the builders can pass both on to a manager.
 */
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using static Gravelmortis.Game.Hud.HudWidgets;

namespace Gravelmortis.Game.Content.Rewards;

/// <summary>
/// The main menu's rewards column: the seven daily reward tiles, the two free-reward advert buttons and the
/// day's three missions, with the advert manager that serves them.
/// </summary>
public static class RewardsPanel
{
    public const string RootName = "RewardsPanel";
    /// <summary>
    /// Canvas units, like the other sizes here. The plates span this width, and the tile rows and
    /// advert buttons are centred from it.
    /// </summary>
    const float Width = 600;
    const float TileWidth = 120, TileHeight = 120, TileGap = 10;
    const float MissionHeight = 80, MissionGap = 8;
    // Below the caption of each plate.
    const float CaptionHeight = 62;
    static readonly Color Silver = new(0.86f, 0.88f, 0.92f);
    static readonly Color Gold = new(1f, 0.8f, 0.25f);

    /// <summary>Builds the column at the right edge of <paramref name="canvas"/> and the advert manager beside it.</summary>
    public static RectTransform Build(Transform canvas)
    {
        // A separate object with its own canvas, so it is not a child of the column. The sorting
        // order of 500 puts it above canvases with a lower order.
        var ads = new SceneObject("AdvertManager");
        ads.AddComponent<Canvas>(c => { c.SortingOrder = 500; c.ReferenceResolution = new Vector2(1920, 1080); c.MatchWidthOrHeight = 0.5f; });
        var manager = ads.AddComponent<AdvertManager>();

        // Below the player plate at the top right, ending above a bottom banner (90 of 1080).
        var root = Group(canvas, RootName).Place(TopRight, -28, -200, Width, 746);
        BuildDailyRewards(root, manager);
        BuildMissions(root);
        return root;
    }

    /// <summary>
    /// The height of 400 is a tight fit: the second tile row ends 62 + 130 + 120 = 312 below the
    /// top, and the advert buttons begin at 400 - 16 - 60 = 324.
    /// </summary>
    static void BuildDailyRewards(RectTransform root, AdvertManager ads)
    {
        var plate = Plate(root.Transform, "DailyRewards").Place(TopLeft, 0, 0, Width, 400);
        Caption(plate, "t_DailyRewards");
        var rewards = plate.GameObject.AddComponent<DailyRewardManager>(r => r.adsManager = ads);
        var buttons = new Button?[7];
        var labels = new Text?[7];
        for (var day = 0; day < 7; day++)
        {
            // Days 0 to 3 fill the first row and days 4 to 6 the second.
            var row = day / 4;
            var column = day % 4;
            // The last gap is taken off so that the row centres on its tiles: four tiles give 4 *
            // 130 - 10 = 510 and start at x = 45, three give 380 and start at x = 110.
            var rowWidth = (row == 0 ? 4 : 3) * (TileWidth + TileGap) - TileGap;
            var x = (Width - rowWidth) / 2 + column * (TileWidth + TileGap);
            var y = -CaptionHeight - row * (TileHeight + TileGap);
            (buttons[day], labels[day]) = DayTile(plate, day, x, y);
        }
        // The arrays are set after AddComponent has returned, so DailyRewardManager can't use them
        // while it is being added. Index 0 is day 1.
        rewards.claimButtons = buttons;
        rewards.labelTexts = labels;

        // Each advert button is 600 / 2 - 30 = 270 wide. Starting at 24 and 306, they leave 12
        // between them and 24 at either side.
        var gold = AdButton(plate, "Button_free_reward", "t_FreeGold", IconKind.Coin, Silver, 24);
        gold.button.OnClick.AddListener(ads.ShowRewardedVideo);
        ads.Button_free_reward = gold.button;
        ads.adButtonText = gold.label;
        var ammo = AdButton(plate, "Button_free_ammo", "t_FreeAmmo", IconKind.Plus, Gold, Width / 2 + 6);
        ammo.button.OnClick.AddListener(ads.ShowAmmoRewardAd);
        ads.Button_free_ammo = ammo.button;
        ads.t_priceAmmo = ammo.label;
    }

    /// <summary>
    /// The label is returned empty, for DailyRewardManager to receive through labelTexts.
    /// </summary>
    static (Button, Text) DayTile(RectTransform plate, int day, float x, float y)
    {
        var tile = Panel(plate.Transform, "Day" + (day + 1), ButtonColor, Sprite.Rounded(0.18f) with { Border = 2f, BorderColor = PanelEdge })
            .Place(TopLeft, x, y, TileWidth, TileHeight);
        // The button added at the end is clicked through this image, so the image has to take
        // raycasts.
        tile.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        Label(tile.Transform, "Day", LocalizationTable.Text("s_BonusDay") + " " + (day + 1), 22, TextAnchor.MiddleCenter, DimText, bold: true)
            .RectTransform.Place(TopCentre, 0, -6, TileWidth, 30);
        // Day 1 shows the gold plus of the free ammo button, the other days the silver coin of the
        // free gold button.
        Icon(tile.Transform, "Icon", day == 0 ? IconKind.Plus : IconKind.Coin, day == 0 ? Gold : Silver, 44).At(0, 6);
        var label = Label(tile.Transform, "Label", "", 24, TextAnchor.MiddleCenter, TextColor, bold: true);
        label.RectTransform.Place(new Vector2(0.5f, 0), 0, 6, TileWidth, 32);
        return (tile.GameObject.AddComponent<Button>(), label);
    }

    static (Button button, Text label) AdButton(RectTransform plate, string name, string captionKey, IconKind icon, Color iconColor, float x)
    {
        var rect = Panel(plate.Transform, name, new Color(0.16f, 0.3f, 0.18f, 0.95f), Sprite.Rounded(0.3f) with { Border = 2f, BorderColor = PanelEdge })
            .Place(BottomLeft, x, 16, Width / 2 - 30, 60);
        rect.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        Icon(rect.Transform, "Icon", icon, iconColor, 36).Anchors(new Vector2(0, 0.5f)).At(34, 0);
        var label = Label(rect.Transform, "Text", LocalizationTable.Text(captionKey), 26, TextAnchor.MiddleCenter, TextColor, bold: true);
        // Shifted right to keep the centred text clear of the icon at the left edge.
        label.RectTransform.Stretch().At(22, 0);
        return (rect.GameObject.AddComponent<Button>(), label);
    }

    static void BuildMissions(RectTransform root)
    {
        // Starts 12 below the 400-high rewards plate and ends at 412 + 334 = 746, the height Build
        // gives the column. Change these numbers together.
        var plate = Plate(root.Transform, "DailyMissions").Place(TopLeft, 0, -412, Width, 334);
        Caption(plate, "t_DailyMissions");
        var missions = plate.GameObject.AddComponent<DailyMissionManager>(m => m.missionPool = DailyMissionPool.Create());
        // Sized by the manager's own slot count, so the indexes match its slots. The plate height
        // is fixed, though: three rows end at 62 + 3 * 80 + 2 * 8 = 318 of 334, and a fourth would
        // not fit.
        var descriptions = new Text?[DailyMissionManager.Slots];
        var progress = new Text?[DailyMissionManager.Slots];
        var buttons = new Button?[DailyMissionManager.Slots];
        var rewards = new Text?[DailyMissionManager.Slots];
        for (var slot = 0; slot < DailyMissionManager.Slots; slot++)
        {
            var row = Panel(plate.Transform, "Mission" + slot, new Color(0, 0, 0, 0.35f), Sprite.Rounded(0.2f))
                .Place(TopLeft, 20, -CaptionHeight - slot * (MissionHeight + MissionGap), Width - 40, MissionHeight);
            descriptions[slot] = Label(row.Transform, "Description", "", 26, TextAnchor.MiddleLeft, TextColor, bold: true);
            descriptions[slot]!.RectTransform.Place(TopLeft, 18, -4, 380, 38);
            progress[slot] = Label(row.Transform, "Progress", "", 24, TextAnchor.MiddleLeft, Accent);
            progress[slot]!.RectTransform.Place(BottomLeft, 18, 4, 130, 34);
            rewards[slot] = Label(row.Transform, "Reward", "", 24, TextAnchor.MiddleLeft, TextColor, bold: true);
            rewards[slot]!.RectTransform.Place(BottomLeft, 150, 4, 160, 34);
            // The click action passed here is empty; the button reaches DailyMissionManager
            // through claimButtons below.
            var claim = TextButton(row.Transform, "MissionClaim" + slot, LocalizationTable.Text("t_MissionClaim"), () => { }, 150, 58);
            claim.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), -16, 0, 150, 58);
            buttons[slot] = claim;
        }
        missions.missionDescriptionTexts = descriptions;
        missions.missionProgressTexts = progress;
        missions.claimButtons = buttons;
        missions.missionRewardTexts = rewards;
    }

    static void Caption(RectTransform plate, string key) =>
        Label(plate.Transform, "Caption", LocalizationTable.Text(key), 34, TextAnchor.MiddleLeft, Accent, bold: true)
            .RectTransform.Place(TopLeft, 22, -12, Width - 44, 48);
}
