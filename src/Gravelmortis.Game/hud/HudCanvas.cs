/*
 * Builds the HUD's object tree in code and fills the fields of HUDProcessing with the parts it has
 * to change while playing. Build creates the canvas and that component first, because the section
 * methods after it store their texts, transforms and images in it. Positions are in reference
 * units, and the offsets are measured from the anchor each element is given, with y pointing up.
 * Things that turn are made as a holder centred on the pivot point with the visible mark set off
 * from it, so turning the holder carries the mark round.
 */
using System.Numerics;
using Gravelmortis.Game.Perks;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using static Gravelmortis.Game.Hud.HudWidgets;

namespace Gravelmortis.Game.Hud;

/// <summary>
/// The local player's HUD canvas, laid out for 1920 × 1080 and scaled to the window: the radar with its
/// compass in the top-left corner, the kill counter (or the team scores and round clock online) at the
/// top, the kill feed in the top-right corner, health, armour and ammunition in the bottom-right corner,
/// alarms and the scope in the middle, and the screens that open over it. It is built switched off;
/// the body switches it on when it is the local player's.
/// </summary>
public static partial class HudCanvas
{
    public const string ObjectName = "HUDCanvas";
    static readonly Vector2 ReferenceResolution = new(1920, 1080);
    const int SortingOrder = 10;
    const float Margin = 24f;

    // Radar, top left.
    const float RadarSize = 270f;
    /// <summary>
    /// Comes to (199, -199), with y negative because it runs down from the top edge. The extra 40
    /// makes room for the outer compass ring, whose radius is (270 + 66) / 2 = 168: its edge stays
    /// 31 units inside the canvas, where without the 40 it would stick out by 9.
    /// </summary>
    static readonly Vector2 RadarCentre = new(Margin + RadarSize / 2 + 40, -(Margin + RadarSize / 2 + 40));
    static readonly Color RadarBack = new(0.02f, 0.08f, 0.05f, 0.75f);
    static readonly Color RadarGrid = new(0.4f, 1f, 0.55f, 0.22f);
    static readonly Color BeamColor = new(0.45f, 1f, 0.6f, 0.55f);
    static readonly Color EchoColor = new(1f, 0.35f, 0.25f, 0.95f);
    static readonly Color FriendlyDot = new(0.3f, 0.65f, 1f);
    static readonly Color EnemyDot = new(1f, 0.25f, 0.2f);
    static readonly Color ZombieDot = new(0.65f, 0.95f, 0.3f);
    static readonly Color CompassColor = new(1f, 0.78f, 0.3f, 0.9f);

    // Kill counter and scores, top centre.
    static readonly Color AllianceBlue = new(0.3f, 0.6f, 1f);
    static readonly Color FreedomRed = new(1f, 0.32f, 0.26f);

    // The aiming reticle, centre.
    const float ReticleSize = 90f;
    static readonly Color ReticleColor = new(1f, 1f, 1f, 0.8f);

    // The crosshair and the marks round it, centre.
    const float CrosshairSize = 80f, CrosshairGap = 9f, CrosshairArm = 20f, CrosshairThickness = 4f;
    const float HitMarkerGap = 16f, HitMarkerArm = 22f;
    const float BlowRingRadius = 230f;

    // Health, armour and ammunition, bottom right.
    const float GaugesWidth = 780f, GaugesHeight = 200f;
    const float BarScale = 1.5f;
    /// <summary>Under the kill feed while the touch controls show; desktop play moves the gauges down.</summary>
    const float TouchGaugesHeight = 720f;
    const float MagazineCentre = 100f;
    static readonly Color HealthColor = new(0.9f, 0.2f, 0.18f);
    static readonly Color ArmorColor = new(0.3f, 0.62f, 1f);
    static readonly Color BarBack = new(0f, 0f, 0f, 0.55f);
    static readonly Color RingColor = new(1f, 0.78f, 0.25f, 0.28f);

    // Kill feed, top right.
    // Sized to read at 1280 × 720, where the canvas is drawn at two thirds.
    const float FeedRowWidth = 740f, FeedRowHeight = 48f, FeedPhraseWidth = 160f;
    const int FeedPhraseSize = 28, FeedNameSize = 32;
    static readonly Color FeedPhraseColor = new(0.88f, 0.88f, 0.84f);

    /// <summary>Builds the HUD under the body's root, switched off, and wires the body's touch pads to it.</summary>
    public static HUDProcessing Build(Transform bodyRoot)
    {
        var obj = new SceneObject(ObjectName, bodyRoot);
        obj.AddComponent<Canvas>(c => { c.ReferenceResolution = ReferenceResolution; c.MatchWidthOrHeight = 0.5f; c.SortingOrder = SortingOrder; });
        // The sounds are set in the callback that AddComponent takes; the parts of the canvas are
        // assigned afterwards, as the sections below are built.
        var hud = obj.AddComponent<HUDProcessing>(h =>
        {
            h.winSounds = HudSounds.WinSounds;
            h.failSounds = HudSounds.FailSounds;
            h.deadzoneSound = HudSounds.DeadzoneSiren;
        });
        var root = Group(obj.Transform, "HUD").Stretch();
        hud.hudRoot = root.GameObject;

        // The order of these calls is the order of the siblings, and later siblings draw over
        // earlier ones. The screens therefore come after the radar, counters and gauges, and the
        // perk panel after the screens.
        Radar(root.Transform, hud);
        Counters(root.Transform, hud);
        KillFeed(root.Transform, hud);
        Centre(root.Transform, hud);
        // The input is looked up on the body root itself and may be missing, which TouchControls
        // accepts.
        var touch = TouchControls(root.Transform, bodyRoot.GameObject.GetComponent<ZPlayerInput>());
        hud.mobileControls = touch.GameObject;
        // The gauges start as children of the touch group, so switching that group off hides
        // health and ammunition too unless they have been moved out first. The hud.gauges field is
        // the handle for moving them.
        Gauges(touch.Transform, hud);
        Screens(root.Transform, hud);
        // A body without a perks processor simply gets no perk panel.
        if (bodyRoot.GameObject.GetComponent<PerksProcessor>() is { } perks) PerkPanel.Build(root.Transform, perks);
        obj.SetActive(false);
        return hud;
    }

    /// <summary>
    /// Builds the dial from back to front: compass rings, dark disc, range rings, marker container,
    /// sweep, compass and finally the player's arrow. Adding a part in another place changes what
    /// covers it.
    /// </summary>
    static void Radar(Transform root, HUDProcessing hud)
    {
        var panel = Group(root, "Radar").Anchors(TopLeft).At(RadarCentre.X, RadarCentre.Y).Sized(RadarSize, RadarSize);
        // The two rings are 314 and 336 units across, both wider than the 270 dial, so they show
        // round its rim. They are stored as separate transforms and can turn independently.
        var back1 = Decoration(panel.Transform, "CompassBack1", RadarSize + 44, 0.05f, CompassColor.WithAlpha(0.3f), 12);
        var back2 = Decoration(panel.Transform, "CompassBack2", RadarSize + 66, 0.03f, CompassColor.WithAlpha(0.2f), 6);
        hud.compassBack1 = back1.Transform;
        hud.compassBack2 = back2.Transform;
        Panel(panel.Transform, "Back", RadarBack, Sprite.Circle).Stretch();
        // The range rings stand at about two thirds and one third of the dial's radius: 178 and 89
        // units across against 270.
        Panel(panel.Transform, "Range1", RadarGrid, Sprite.Ring(0.02f)).Sized(RadarSize * 0.66f, RadarSize * 0.66f);
        Panel(panel.Transform, "Range2", RadarGrid, Sprite.Ring(0.04f)).Sized(RadarSize * 0.33f, RadarSize * 0.33f);
        Panel(panel.Transform, "Rim", RadarGrid.WithAlpha(0.6f), Sprite.Ring(0.025f)).Stretch();

        var container = Group(panel.Transform, "radarContainer").Stretch();
        // The container is stretched over the dial, so a marker's offset from its middle is its
        // offset from the player's arrow.
        hud.radarContainer = container;
        // These entries are recipes, not objects on the dial; a marker of a kind comes into being
        // when its template's function runs. The keys must stay the constants of HUDProcessing,
        // which looks the kinds up by them.
        hud.radarMarkers[HUDProcessing.EnemyMarker] = MarkerTemplate("EnemyMarker", EnemyDot, Sprite.Triangle, 16);
        hud.radarMarkers[HUDProcessing.FriendlyMarker] = MarkerTemplate("FriendlyMarker", FriendlyDot, Sprite.Circle, 14);
        hud.radarMarkers[HUDProcessing.ZombieMarker] = MarkerTemplate("ZombieMarker", ZombieDot, Sprite.Circle, 9);

        // The sweep: a beam from the centre and the echo riding it near the rim.
        var sweep = Group(panel.Transform, "SweepRadar").Stretch();
        // The beam group has no size and sits at the dial's centre, so it is purely a pivot:
        // turning it swings the line and the echo together.
        var beam = Group(sweep.Transform, "Beam").Sized(0, 0);
        // The pivot at the middle of the line's lower end makes it start at the centre and reach
        // outward 270 / 2 - 4 = 131 units, just short of the rim.
        Panel(beam.Transform, "BeamLine", BeamColor, Sprite.Rectangle).WithPivot(new Vector2(0.5f, 0)).Sized(3, RadarSize / 2 - 4);
        var echo = Panel(beam.Transform, "Echo", EchoColor, Sprite.Circle).At(0, 85).Sized(14, 14);
        sweep.GameObject.AddComponent<radarProcessing>(r => { r.radar = beam.Transform; r.marker = echo; });

        // The compass: north's letter on a turning scale, and a pointer to the location's centre.
        var scale = Group(panel.Transform, "compassScale").Stretch();
        // The letter stands 139 units above the centre, 4 beyond the rim, and rides round the dial
        // as the scale turns.
        Label(scale.Transform, "North", "N", 30, TextAnchor.MiddleCenter, CompassColor, bold: true).RectTransform.At(0, RadarSize / 2 + 4).Sized(40, 40);
        hud.compassScale = scale.Transform;
        var pointer = Group(panel.Transform, "compassMarker").Stretch();
        // Unturned, the pointer lies below the dial, 135 + 18 = 153 units from the centre. Code
        // that sets the angle of compassMarker has to count from the bottom, not the top.
        var tip = Panel(pointer.Transform, "Pointer", CompassColor, Sprite.Triangle).At(0, -(RadarSize / 2 + 18)).Sized(22, 18);
        // The half turn flips the triangle to suit its place under the centre.
        tip.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        hud.compassMarker = pointer.Transform;

        // Added last so that markers and the sweep pass beneath the player's arrow.
        Panel(panel.Transform, "Player", Color.White, Sprite.Triangle).Sized(16, 18);
    }

    /// <summary>A thin ring with ticks, so that its turning shows.</summary>
    static RectTransform Decoration(Transform parent, string name, float size, float thickness, Color color, int ticks)
    {
        var ring = Panel(parent, name, color, Sprite.Ring(thickness)).Sized(size, size);
        for (var i = 0; i < ticks; i++)
        {
            var holder = Group(ring.Transform, "Tick" + i).Stretch();
            // Turning a full-size holder spaces the ticks evenly without trigonometry: 12 ticks
            // give steps of 30 degrees, 4 give 90.
            holder.Transform.LocalEulerAngles = new Vector3(0, 0, 360f / ticks * i);
            // Ticks are drawn stronger than their ring, with the alpha capped at 1: a ring at 0.3
            // has ticks at 0.75. The mark is 10 long and centred 5 inside the edge, so its outer
            // end touches the edge.
            Panel(holder.Transform, "Mark", color.WithAlpha(MathF.Min(1f, color.A * 2.5f)), Sprite.Rectangle).At(0, size / 2 - 5).Sized(4, 10);
        }
        return ring;
    }

    /// <summary>
    /// The size and look are captured here, and each run of the function makes a new panel without
    /// a parent; whoever runs it must put the panel in place.
    /// </summary>
    static Template MarkerTemplate(string name, Color color, Sprite sprite, float size) =>
        new(name, () => Panel(null, name, color, sprite).Sized(size, size).GameObject);

    /// <summary>
    /// Builds the single-player and the online panel on the same spot at the top centre and leaves
    /// both switched on. The stored spPanel and mpPanel let the HUD show the one that fits the
    /// mode.
    /// </summary>
    static void Counters(Transform root, HUDProcessing hud)
    {
        var sp = Plate(root, "SinglePlayerPanel").Place(TopCentre, 0, -Margin, 360, 104);
        hud.spPanel = sp.GameObject;
        Icon(sp.Transform, "Skull", IconKind.Skull, TextColor, 48).Anchors(new Vector2(0, 0.5f)).At(44, 12);
        hud.fragCounterText = Label(sp.Transform, "FragCounter", "0/0", 52, TextAnchor.MiddleCenter, TextColor, bold: true);
        hud.fragCounterText.RectTransform.Place(TopCentre, 24, -6, 260, 60);
        hud.fragsLeftText = Label(sp.Transform, "FragsLeft", "", 22, TextAnchor.MiddleCenter, Accent);
        hud.fragsLeftText.RectTransform.Place(new Vector2(0.5f, 0), 0, 8, 340, 30);

        var mp = Plate(root, "MultiplayerPanel").Place(TopCentre, 0, -Margin, 420, 96);
        hud.mpPanel = mp.GameObject;
        hud.blueScoreText = Label(mp.Transform, "OwnScore", "0", 56, TextAnchor.MiddleCenter, AllianceBlue, bold: true);
        hud.blueScoreText.RectTransform.Place(new Vector2(0, 0.5f), 10, 0, 120, 80);
        hud.roundClockText = Label(mp.Transform, "RoundClock", "00:00", 44, TextAnchor.MiddleCenter, TextColor, bold: true);
        hud.roundClockText.RectTransform.Sized(160, 80);
        hud.redScoreText = Label(mp.Transform, "OtherScore", "0", 56, TextAnchor.MiddleCenter, FreedomRed, bold: true);
        hud.redScoreText.RectTransform.Place(new Vector2(1, 0.5f), -10, 0, 120, 80);
    }

    /// <summary>
    /// Makes three rows, each a phrase label with the two names as its children. Only the phrase
    /// goes into chatStrings, so the names are reached through it by their object names, and hiding
    /// the phrase hides the whole row.
    /// </summary>
    static void KillFeed(Transform root, HUDProcessing hud)
    {
        var feed = Group(root, "KillFeed").Place(TopRight, -Margin, -Margin, FeedRowWidth, FeedRowHeight * 3);
        hud.chatStrings = new Text[3];
        for (var row = 0; row < 3; row++)
        {
            var phrase = Label(feed.Transform, "Row" + row, "", FeedPhraseSize, TextAnchor.MiddleCenter, FeedPhraseColor);
            // Placed by its right edge, the phrase is moved 290 units left, which centres its 160
            // units in the 740 wide feed. Rows step down by 52.
            phrase.RectTransform.Place(TopRight, -(FeedRowWidth - FeedPhraseWidth) / 2, -row * (FeedRowHeight + 4), FeedPhraseWidth, FeedRowHeight);
            var side = (FeedRowWidth - FeedPhraseWidth) / 2 - 10;
            // The killer's right edge is pinned to the phrase's left edge and the victim's left
            // edge to its right one, so names of any length stay next to the phrase and spread
            // outward. Their width is 290 - 10 = 280.
            Label(phrase.Transform, "killer", "", FeedNameSize, TextAnchor.MiddleRight, TextColor, bold: true).RectTransform
                .Anchors(new Vector2(0, 0.5f)).WithPivot(new Vector2(1, 0.5f)).Sized(side, FeedRowHeight);
            Label(phrase.Transform, "victim", "", FeedNameSize, TextAnchor.MiddleLeft, TextColor, bold: true).RectTransform
                .Anchors(new Vector2(1, 0.5f)).WithPivot(new Vector2(0, 0.5f)).Sized(side, FeedRowHeight);
            hud.chatStrings[row] = phrase;
        }
    }

    /// <summary>
    /// Stacks the marks and messages of the middle of the screen. The texts start empty except for
    /// the proximity warning, whose wording is fixed.
    /// </summary>
    static void Centre(Transform root, HUDProcessing hud)
    {
        hud.zoomMarker = Scope(root);
        Crosshair(root, hud);
        HitMarker(root, hud);
        BlowMarker(root, hud);
        hud.weaponNameText = Label(root, "WeaponName", "", 40, TextAnchor.MiddleCenter, TextColor, bold: true);
        hud.weaponNameText.RectTransform.At(0, -170).Sized(800, 60);
        hud.deadzoneAlarm = Label(root, "DeadzoneAlarm", "", 52, TextAnchor.MiddleCenter, new Color(1f, 0.2f, 0.15f), bold: true);
        hud.deadzoneAlarm.RectTransform.At(0, 250).Sized(1000, 140);
        // Shares its position with the deadzone alarm, so the two would overlap if shown with text
        // at the same time.
        hud.proximityAlarm = Label(root, "ProximityAlarm", ProximityText, 38, TextAnchor.MiddleCenter, new Color(1f, 0.62f, 0.1f), bold: true);
        hud.proximityAlarm.RectTransform.At(0, 250).Sized(1000, 100);
        hud.startCountDownText = Label(root, "StartCountDown", "", 64, TextAnchor.MiddleCenter, TextColor, bold: true);
        hud.startCountDownText.RectTransform.At(0, 120).Sized(1200, 120);
        hud.fpsLabel = Label(root, "FPS", "", 20, TextAnchor.LowerLeft, DimText);
        hud.fpsLabel.RectTransform.Place(BottomLeft, 10, 6, 120, 28);
    }

    const string ProximityText = "TURN BACK!\nRESTRICTED AREA AHEAD";

    /// <summary>The aiming reticle: a thin ring with four ticks round a red dot.</summary>
    static SceneObject Scope(Transform root)
    {
        var reticle = Group(root, "ZoomMarker").Sized(ReticleSize, ReticleSize);
        Panel(reticle.Transform, "Ring", ReticleColor, Sprite.Ring(0.05f)).Stretch();
        for (var i = 0; i < 4; i++)
        {
            var holder = Group(reticle.Transform, "Tick" + i).Stretch();
            holder.Transform.LocalEulerAngles = new Vector3(0, 0, 90 * i);
            // Centred 55 units out and 22 long, a tick runs from 44 to 66 and so crosses the
            // ring's edge at 45.
            Panel(holder.Transform, "Mark", ReticleColor, Sprite.Rectangle).At(0, ReticleSize / 2 + 10).Sized(3, 22);
        }
        Panel(reticle.Transform, "Dot", new Color(1f, 0.15f, 0.1f), Sprite.Circle).Sized(8, 8);
        reticle.GameObject.SetActive(false);
        return reticle.GameObject;
    }

    /// <summary>Four short lines round a gap and a dot; it sits at the canvas point the aim test gives.</summary>
    static void Crosshair(Transform root, HUDProcessing hud)
    {
        // Anchored to the bottom-left corner, unlike the other centre marks, so that a canvas
        // point can be used directly as its position. With a centre anchor the same point would
        // land half a screen away.
        var mark = Group(root, "Crosshair").Anchors(BottomLeft).Sized(CrosshairSize, CrosshairSize);
        var lines = new List<Image>();
        for (var i = 0; i < 4; i++)
        {
            var holder = Group(mark.Transform, "Arm" + i).Stretch();
            holder.Transform.LocalEulerAngles = new Vector3(0, 0, 90 * i);
            var line = Panel(holder.Transform, "Line", HUDProcessing.CrosshairColor, Sprite.Rectangle).At(0, CrosshairGap + CrosshairArm / 2).Sized(CrosshairThickness, CrosshairArm);
            // The dark edge keeps the arm readable against a bright background.
            line.GameObject.AddComponent<Outline>(o => { o.EffectColor = Shadow; o.EffectDistance = new Vector2(1, -1); });
            lines.Add(line.GameObject.GetComponent<Image>()!);
        }
        // The dot joins the four arms as the last of five images, so colouring the array colours
        // the whole crosshair.
        lines.Add(Panel(mark.Transform, "Dot", HUDProcessing.CrosshairColor, Sprite.Circle).Sized(5, 5).GameObject.GetComponent<Image>()!);
        hud.crosshairMark = mark;
        hud.crosshairLines = lines.ToArray();
    }

    /// <summary>Four diagonal strokes round the centre: a shot hurt an enemy (red when it killed).</summary>
    static void HitMarker(Transform root, HUDProcessing hud)
    {
        var marker = Group(root, "HitMarker").Sized(CrosshairSize, CrosshairSize);
        var lines = new List<Image>();
        for (var i = 0; i < 4; i++)
        {
            var holder = Group(marker.Transform, "Stroke" + i).Stretch();
            // Starting at 45 degrees puts the strokes at 45, 135, 225 and 315, between the
            // crosshair's arms. They run from 16 to 38 units from the centre.
            holder.Transform.LocalEulerAngles = new Vector3(0, 0, 45 + 90 * i);
            lines.Add(Panel(holder.Transform, "Line", Color.White, Sprite.Rectangle).At(0, HitMarkerGap + HitMarkerArm / 2).Sized(4, HitMarkerArm).GameObject.GetComponent<Image>()!);
        }
        hud.hitMarker = marker.GameObject;
        hud.hitMarkerLines = lines.ToArray();
        marker.GameObject.SetActive(false);
    }

    /// <summary>A red wedge on a ring round the centre, turned toward where the last blow came from.</summary>
    static void BlowMarker(Transform root, HUDProcessing hud)
    {
        var holder = Group(root, "BlowMarker").Sized(BlowRingRadius * 2, BlowRingRadius * 2);
        // With the holder unturned the wedge is straight above the centre. The holder is what gets
        // turned, while the wedge's image is stored separately so its colour can change without
        // touching the angle.
        var wedge = Panel(holder.Transform, "Wedge", Color.Red, Sprite.Triangle).At(0, BlowRingRadius).Sized(90, 46);
        hud.blowMarker = holder;
        hud.blowMarkerImage = wedge.GameObject.GetComponent<Image>();
        holder.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the plate with two bars on the left, two item counters below them and the ammunition
    /// block on the right. Its starting height is the one for touch play.
    /// </summary>
    static void Gauges(Transform parent, HUDProcessing hud)
    {
        var gauges = Plate(parent, "Gauges").Place(BottomRight, -Margin, TouchGaugesHeight, GaugesWidth, GaugesHeight);
        hud.gauges = gauges;
        hud.healthBar = Bar(gauges.Transform, "Health", IconKind.Heart, HealthColor, -30, out hud.healthText);
        hud.armorBar = Bar(gauges.Transform, "Armor", IconKind.Gem, ArmorColor, -78, out hud.armorText);

        hud.noAmmoWarning = Label(gauges.Transform, "NoAmmo", "NO AMMO", 34, TextAnchor.MiddleCenter, new Color(1f, 0.25f, 0.2f), bold: true).GameObject;
        // The positive y lifts the warning out of the plate: it covers 8 to 52 units above the top
        // edge, clear of the numbers inside.
        hud.noAmmoWarning.GetComponent<RectTransform>()!.Place(TopRight, -20, 52, 240, 44);
        hud.noAmmoWarning.AddComponent<BlinkText>();

        var ammo = Group(gauges.Transform, "Ammo").Place(new Vector2(1, 0.5f), -16, 10, 320, 150);
        Panel(ammo.Transform, "Divider", PanelEdge, Sprite.Rectangle).Place(new Vector2(0, 0.5f), 0, 0, 2, 130);
        // Both rings and the magazine count share one centre, 100 units from the block's left
        // side. The count is their sibling, not their child, so it stays upright while they turn.
        var ring = Decoration(ammo.Transform, "Ring1", 136, 0.05f, RingColor, 8).Anchors(new Vector2(0, 0.5f)).At(MagazineCentre, 0);
        var ring2 = Decoration(ammo.Transform, "Ring2", 164, 0.03f, RingColor, 4).Anchors(new Vector2(0, 0.5f)).At(MagazineCentre, 0);
        hud.ring1 = ring.Transform;
        hud.ring2 = ring2.Transform;
        hud.currentAmmoText = Label(ammo.Transform, "Magazine", "0", 80, TextAnchor.MiddleCenter, TextColor, bold: true);
        hud.currentAmmoText.RectTransform.Anchors(new Vector2(0, 0.5f)).At(MagazineCentre, 0).Sized(150, 100);
        hud.totalAmmoText = Label(ammo.Transform, "Reserve", "000", 44, TextAnchor.MiddleLeft, DimText, bold: true);
        // Starts at 190, just past the outer ring, which reaches 100 + 82 = 182.
        hud.totalAmmoText.RectTransform.Place(new Vector2(0, 0.5f), MagazineCentre + 90, -10, 110, 60);
        hud.fireModeText = Label(ammo.Transform, "FireMode", "_", 22, TextAnchor.UpperLeft, Accent, bold: true);
        hud.fireModeText.RectTransform.Place(new Vector2(1, 0.5f), 0, 40, 30, 70);

        hud.grenadesText = Counter(gauges.Transform, "Grenades", IconKind.Star, 20);
        hud.medkitsText = Counter(gauges.Transform, "Medkits", IconKind.Plus, 160);
    }

    /// <summary>A bar of the health component's numbers: 173 × 6 units at full, drawn larger.</summary>
    static RectTransform Bar(Transform parent, string name, IconKind icon, Color color, float y, out Text? number)
    {
        var row = Group(parent, name).Place(TopLeft, 20, y, 400, 40);
        Icon(row.Transform, "Icon", icon, color, 34).Anchors(new Vector2(0, 0.5f)).At(17, 0);
        var track = Panel(row.Transform, "Track", BarBack, Sprite.Rounded(0.5f)).Place(new Vector2(0, 0.5f), 46, 0, HUDProcessing.BarLength + 4, HUDProcessing.BarHeight + 4);
        // The track is scaled rather than built larger, so the fill inside keeps its plain units
        // and its width can be set straight from BarLength.
        track.Transform.LocalScale = new Vector3(BarScale, BarScale, 1);
        // Pinned by its left end, the fill shrinks toward the icon, and the 2 unit inset leaves a
        // border of the track showing round it.
        var fill = Panel(track.Transform, "Fill", color, Sprite.Rounded(0.5f)).Place(new Vector2(0, 0.5f), 2, 0, HUDProcessing.BarLength, HUDProcessing.BarHeight);
        number = Label(row.Transform, "Value", "100", 30, TextAnchor.MiddleLeft, TextColor, bold: true);
        // The number belongs to the unscaled row, so the track's scale has to be counted in by
        // hand: 46 + 177 * 1.5 + 12 = 323.5.
        number.RectTransform.Place(new Vector2(0, 0.5f), 46 + (HUDProcessing.BarLength + 4) * BarScale + 12, 0, 80, 40);
        // The caller gets the fill, not the row, because its width is what shows the value.
        return fill;
    }

    /// <summary>
    /// Returns the count's text for the HUD to update; the icon and group are not kept. At 120
    /// wide, counters placed at 20 and 160 stand 20 units apart.
    /// </summary>
    static Text Counter(Transform parent, string name, IconKind icon, float x)
    {
        var group = Group(parent, name).Place(BottomLeft, x, 14, 120, 48);
        Icon(group.Transform, "Icon", icon, Accent, 36).Anchors(new Vector2(0, 0.5f)).At(18, 0);
        var count = Label(group.Transform, "Count", "0", 34, TextAnchor.MiddleLeft, TextColor, bold: true);
        count.RectTransform.Place(new Vector2(0, 0.5f), 44, 0, 76, 48);
        return count;
    }
}
