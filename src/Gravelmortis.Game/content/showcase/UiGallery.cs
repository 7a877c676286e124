/*
 * Builds the scene from a single call to Build, which makes the camera and scenery first, then a
 * canvas with three columns, a strip of shapes and a popup window. Panel and Label create one
 * element and leave its placement to the caller, while TextButton, LabelledToggle and
 * LabelledSlider place themselves in a column from a row number. Widgets react through listeners
 * that capture locals of the method that made them, so no mutable static state exists and a second
 * build starts fresh. Shapes hands some of its images to UiGalleryMotion, which moves them in its
 * Update; the rest stay as built.
 */
using System.Numerics;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Content.Showcase;

/// <summary>
/// Every UI widget on one screen, for a person to judge: buttons, toggles, sliders, a scroll list with
/// rows at anchored positions, a text field, labels in Latin, Cyrillic and Arabic with rich text and
/// missing-glyph icons, procedural sprites and icons, circular gauges and bars, a window that opens and
/// closes, and the camera's vignette and blood overlay over burning particles, with the menu music.
/// </summary>
public static class UiGallery
{
    public const string SceneName = "ui-gallery";

    /// <summary>
    /// Positions below are worked out for this size. Across, three columns end at 30 + 2 * 400 +
    /// 380 = 1210 of 1280; down, the columns end 500 below the top and the bottom strip starts 510
    /// below it, which leaves 10 units between them.
    /// </summary>
    static readonly Vector2 Reference = new(1280, 720);
    const float MusicVolume = 0.2f;
    /// <summary>
    /// ListRows is a float because it shares this declaration. The int loop counter in Lists is
    /// converted when compared with it, which is exact for such small counts.
    /// </summary>
    const float ColumnWidth = 380f, Margin = 30f, RowHeight = 30f, ListRows = 20;
    static readonly Color PanelColor = new(0.08f, 0.09f, 0.1f, 0.82f);
    static readonly Color ButtonColor = new(0.24f, 0.3f, 0.22f);
    static readonly Color Accent = new(0.95f, 0.75f, 0.2f);
    static readonly Color KeyYellow = new(1f, 0.92156863f, 0.015686275f);
    static readonly Color Gold = new(1f, 0.85f, 0f);
    static readonly Color TextColor = new(0.92f, 0.92f, 0.9f);
    /// <summary>
    /// Used for even loop indexes, whose printed number is odd because rows are numbered from 1. An
    /// alpha of 3 out of 255 leaves the red barely visible.
    /// </summary>
    static readonly Color RowOdd = Color.FromBytes(255, 0, 0, 3);

    /// <summary>
    /// Joins right-to-left script, a colour tag, a line break and a symbol that takes a surrogate
    /// pair in one string, so a single label exercises these text paths together.
    /// </summary>
    const string ArabicObjective = "<color=yellow>لقد قتلت جميع الأعداء!\nابحث عن المفتاح المخفي (🗝️) الآن لإكمال المرحلة!</color>";

    /// <summary>
    /// The order matters: Controls looks up effects on the camera that Scenery makes, and its open
    /// button captures the window, so both must exist before it runs. The window is built active
    /// and hidden at the end, and the same object is shown again later.
    /// </summary>
    public static void Build()
    {
        Scenery(out var camera);
        // A match of 0.5 sits midway between scaling by width and by height. At 1920 by 1080 both
        // ratios are 1.5, so the setting matters only when the screen is not 16:9.
        var canvas = new SceneObject("GalleryCanvas").AddComponent<Canvas>(c => { c.ReferenceResolution = Reference; c.MatchWidthOrHeight = 0.5f; });
        var root = canvas.Transform;
        // Added while its lists are still empty, which is harmless because its Update just loops
        // over them. Shapes fills them further down.
        var motion = canvas.GameObject.AddComponent<UiGalleryMotion>();
        // No Play call follows, so the start of the music rests on the source's play-on-awake
        // setting, left here at its default.
        canvas.GameObject.AddComponent<AudioSource>(s => { s.Clip = SoundSynth.MenuMusic(); s.Loop = true; s.Volume = MusicVolume; });

        var title = Label(root, "Title", "<b>UI gallery</b> — Галерея интерфейса", 30, TextAnchor.MiddleCenter, Accent);
        title.RectTransform.Anchors(new Vector2(0.5f, 1)).WithPivot(new Vector2(0.5f, 1)).At(0, -8).Sized(900, 44);
        title.GameObject.AddComponent<Outline>(o => { o.EffectColor = Color.Black; o.EffectDistance = new Vector2(2, 2); });

        var window = PopupWindow(root);
        Controls(Column(root, "Controls", 0), window, camera);
        Lists(Column(root, "Lists", 1));
        Texts(Column(root, "Texts", 2));
        Shapes(root, motion);
        window.SetActive(false);
    }

    /// <summary>
    /// Columns start at x = 30, 430 and 830 for index 0, 1 and 2. The pivot is the top left corner,
    /// so y runs negative downwards, and a top of -60 clears the title, which ends 52 below the
    /// screen's top. Children position themselves against this panel in the same way.
    /// </summary>
    static Transform Column(Transform root, string name, int index)
    {
        var panel = Panel(root, name, PanelColor, Sprite.Rounded(0.04f));
        panel.Anchors(new Vector2(0, 1)).WithPivot(new Vector2(0, 1)).At(Margin + index * (ColumnWidth + 20f), -60).Sized(ColumnWidth, 440);
        return panel.Transform;
    }

    /// <summary>
    /// Vertical plan inside the 440-high column: buttons from 50 to 144, toggles from 170 to 202,
    /// sliders from 230 to 344. The helpers hold these offsets, so a third line of buttons would
    /// run into the toggles.
    /// </summary>
    static void Controls(Transform column, SceneObject window, Camera camera)
    {
        Heading(column, "Buttons, toggles, sliders");
        // Captured by the click listener, so the count lives as long as the button does. The
        // increment comes before the value is read, and the first click shows "Clicks: 1".
        var clicks = 0;
        var counter = TextButton(column, "CountButton", "Clicks: 0", 0);
        // Finds the label that TextButton puts under the button. The exclamation mark only
        // silences the compiler; without a label the first click would throw.
        var counterLabel = counter.GetComponentInChildren<Text>()!;
        counter.OnClick.AddListener(() => counterLabel.Value = "Clicks: " + ++clicks);
        TextButton(column, "DisabledButton", "Disabled", 1).Interactable = false;
        var open = TextButton(column, "OpenWindow", "Open window", 2);
        open.OnClick.AddListener(() => window.SetActive(true));
        var sound = TextButton(column, "SoundButton", "Play a sound", 3);
        // A source of its own, so clicks leave the clip, loop and volume of the music source on
        // the canvas alone. It has no clip to start with, hence no play on awake.
        var speaker = column.GameObject.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        var shot = 0;
        // Even counts give the gunshot and odd ones the metal impact, beginning with the gunshot.
        // The synth is called at the click, not while the scene is built.
        sound.OnClick.AddListener(() => speaker.PlayOneShot(shot++ % 2 == 0 ? SoundSynth.Gunshot() : SoundSynth.Impact(Surface.Metal)));

        // Both effects must already be on the camera. They are used inside the toggle callbacks,
        // so a missing one would show up as an exception at the first toggle and not here.
        var vignette = camera.GetComponent<Vignette>()!;
        var blood = camera.GetComponent<BloodOverlay>()!;
        LabelledToggle(column, "VignetteToggle", "Vignette", 0, true, on => vignette.Enabled = on);
        // Switching on restores the two values Scenery gave the overlay, so change them together.
        // Switching off clears the minimum along with the amount, so neither one keeps blood on
        // the screen.
        LabelledToggle(column, "BloodToggle", "Blood overlay", 1, true, on => { blood.Amount = on ? 0.8f : 0f; blood.MinimumAmount = on ? 0.25f : 0f; });

        var volume = LabelledSlider(column, "VolumeSlider", "Volume", 0, 0f, 1f, false, 0.8f);
        // Attached after LabelledSlider has set 0.8, so building the gallery leaves the global
        // listener volume as it was; the next change of the slider sets it.
        volume.OnValueChanged.AddListener(v => AudioListener.Volume = v);
        LabelledSlider(column, "SensSlider", "Sensitivity", 1, 0f, 10f, true, 2f);
    }

    /// <summary>
    /// The list takes 50 to 300 below the column's top, the text field 320 to 360 and the number
    /// label 375 to 405.
    /// </summary>
    static void Lists(Transform column)
    {
        Heading(column, "Scroll list, text field");
        var view = Panel(column, "RoomList", new Color(0, 0, 0, 0.35f), Sprite.Rectangle);
        view.Anchors(new Vector2(0, 1)).WithPivot(new Vector2(0, 1)).At(10, -50).Sized(ColumnWidth - 20, 250);
        // The content is 605 high in a view of 250, so without the mask the lower rows would be
        // drawn over the text field and past the column.
        view.GameObject.AddComponent<RectMask>();
        var content = RectTransform.Create("Content", view.Transform).Anchors(new Vector2(0, 1), new Vector2(1, 1)).WithPivot(new Vector2(0.5f, 1));
        // The anchors span the view's width, so a width delta of 0 means exactly as wide as the
        // view. The height is a 5-unit top gap plus 20 rows of 30, which is 605, and leaves 355 to
        // scroll.
        content.SizeDelta = new Vector2(0, 5 + RowHeight * ListRows);
        for (var k = 0; k < ListRows; k++)
        {
            var row = Panel(content.Transform, "Row" + k, Color.White, Sprite.Rounded(0.2f));
            row.Anchors(new Vector2(0, 1)).WithPivot(new Vector2(0, 1)).Sized(ColumnWidth - 40, 26);
            // Row 0 sits at -5 and row 19 at -575. Rows are 26 high on a pitch of 30, so 4 units
            // separate them and the last one ends at 601, inside the 605 of the content.
            row.AnchoredPosition = new Vector2(5, -5 - RowHeight * k);
            var button = row.GameObject.AddComponent<Button>();
            // The row's image is white, which leaves its look to the button's Normal colour.
            button.Colors = k % 2 == 0 ? ColorBlock.Default with { Normal = RowOdd } : ColorBlock.Default with { Normal = new Color(0.3f, 0.32f, 0.35f) };
            var text = (k + 1) + ". ";
            // Padding lines the parts up by character count, at 6 and at 24. For k = 4 it gives
            // "5." padded to 6, then "map2-0" padded to 24, then "Strelok". PadRight does not
            // shorten, so a longer part would push the next one along.
            text = text.PadRight(6) + "map" + (k % 3 + 1) + "-" + k % 4;
            text = text.PadRight(24) + (k % 2 == 0 ? "Strelok" : "Призрак");
            Label(row.Transform, "Text", text, 15, TextAnchor.MiddleLeft, TextColor).RectTransform.Stretch(6);
        }
        view.GameObject.AddComponent<ScrollList>(s => s.Content = content);

        var field = Panel(column, "NameField", new Color(0.95f, 0.95f, 0.92f), Sprite.Rounded(0.2f));
        field.Anchors(new Vector2(0, 1)).WithPivot(new Vector2(0, 1)).At(10, -320).Sized(ColumnWidth - 20, 40);
        // Placeholder and typed text share the same inset, size and alignment, so what is typed
        // appears exactly where the hint was. Neither takes the pointer, so clicks reach the
        // field's panel, which carries the TextField.
        var placeholder = Label(field.Transform, "Placeholder", "Type a nickname…", 18, TextAnchor.MiddleLeft, new Color(0.4f, 0.4f, 0.4f));
        placeholder.RectTransform.Stretch(8);
        placeholder.RaycastTarget = false;
        var typed = Label(field.Transform, "Text", "", 18, TextAnchor.MiddleLeft, new Color(0.1f, 0.1f, 0.1f));
        typed.RectTransform.Stretch(8);
        typed.RaycastTarget = false;
        field.GameObject.AddComponent<TextField>(f => { f.TextComponent = typed; f.Placeholder = placeholder; f.CharacterLimit = 20; });

        // One number is whole and the other has a fraction, so the label shows how the grouping
        // treats both.
        var grouped = Label(column, "Numbers", "Silver " + NumberFormat.Grouped(1234567) + "   Gold " + NumberFormat.Grouped(25000.4), 18, TextAnchor.MiddleLeft, Gold);
        grouped.RectTransform.Anchors(new Vector2(0, 1)).WithPivot(new Vector2(0, 1)).At(10, -375).Sized(ColumnWidth - 20, 30);
    }

    static void Texts(Transform column)
    {
        Heading(column, "Text");
        // Running top edge shared with Line, which moves it down by the height plus 6. The calls
        // below put lines at -50, -104, -136, -198 and -230, so their order is the order on
        // screen.
        var y = -50f;
        // The height is given and not measured from the text, so a longer string or bigger size
        // needs a larger height here or it will reach into the next line.
        void Line(string name, string text, int size, float height, TextAnchor align = TextAnchor.UpperLeft)
        {
            var label = Label(column, name, text, size, align, TextColor);
            label.RectTransform.Anchors(new Vector2(0, 1)).WithPivot(new Vector2(0, 1)).At(10, y).Sized(ColumnWidth - 20, height);
            y -= height + 6f;
        }
        Line("Rich", "<color=yellow>Yellow</color>, <b>bold</b>, <color=#44FF44>green</color> and <color=red>red</color> in one line", 18, 48);
        Line("Cyrillic", "Привет, солдат! Уровень 12 — «Альянс»", 18, 26);
        Line("Arabic", ArabicObjective, 18, 56, TextAnchor.UpperRight);
        Line("Symbols", "Key 🗝️  medkit ✚  ammo ▼  skull 💀  gem 💎", 18, 26);
        Line("Wrapped", "A long line wraps at the width of its rectangle and keeps its words whole where it can.", 16, 44);

        var reminder = Label(column, "KeyGoalMessage", "Find the key     ", 30, TextAnchor.MiddleCenter, KeyYellow);
        reminder.RectTransform.Anchors(new Vector2(0.5f, 0)).WithPivot(new Vector2(0.5f, 0)).At(0, 20).Sized(ColumnWidth - 20, 60);
        reminder.GameObject.AddComponent<Outline>(o => { o.EffectColor = Color.Black; o.EffectDistance = new Vector2(2, 2); });
        KeyIcon(reminder.Transform);
    }

    /// <summary>The key drawn from gold rectangles, as the level key reminder shows it.</summary>
    static void KeyIcon(Transform parent)
    {
        // The parts overlap so the key reads as one piece. The head spans x -26 to -4 and the
        // shaft -7.5 to 17.5; the teeth span y -11 to -1 and so start inside the shaft, which
        // reaches down to -3.
        var icon = RectTransform.Create("UIKeyIcon", parent).At(120, 0).Sized(60, 60);
        void Block(string name, Transform p, float x, float y, float w, float h, Color c) =>
            Panel(p, name, c, Sprite.Rectangle).At(x, y).Sized(w, h);
        var head = Panel(icon.Transform, "Head", Gold, Sprite.Rectangle).At(-15, 0).Sized(22, 22);
        // Painted black over the head, not cut out of it. As a child of the head it moves along
        // with it.
        Block("Hole", head.Transform, 0, 0, 8, 8, Color.Black);
        Block("Shaft", icon.Transform, 5, 0, 25, 6, Gold);
        Block("Tooth1", icon.Transform, 10, -6, 5, 10, Gold);
        Block("Tooth2", icon.Transform, 18, -6, 5, 10, Gold);
    }

    /// <summary>
    /// Two rows share the strip: sprites hang 14 from its top and end at 78, gauges stand 14 from
    /// its bottom and reach up to 86 below the top, so 8 units stay free between them.
    /// </summary>
    static void Shapes(Transform root, UiGalleryMotion motion)
    {
        var strip = Panel(root, "Shapes", PanelColor, Sprite.Rounded(0.08f));
        strip.Anchors(new Vector2(0.5f, 0)).WithPivot(new Vector2(0.5f, 0)).At(0, 20).Sized(1220, 190);
        // Left edge of the next element, shared by both rows and advanced by hand. Six shapes of
        // 64 with gaps of 14 bring it to 488, where the icons start.
        var x = 20f;
        void Shape(string name, Sprite sprite, Color color, float size = 64)
        {
            Panel(strip.Transform, name, color, sprite).Anchors(new Vector2(0, 1)).WithPivot(new Vector2(0, 1)).At(x, -14).Sized(size, size);
            x += size + (size < 64 ? 8f : 14f);
        }
        Shape("Circle", Sprite.Circle, new Color(0.3f, 0.6f, 0.9f));
        Shape("Ring", Sprite.Ring(0.25f), Accent);
        Shape("Rounded", Sprite.Rounded(0.3f), new Color(0.5f, 0.8f, 0.4f));
        Shape("Star", Sprite.Star(5) with { Border = 3f }, Gold);
        Shape("Shield", Sprite.Shield with { Border = 3f }, new Color(0.75f, 0.3f, 0.25f));
        Shape("Triangle", Sprite.Triangle, new Color(0.7f, 0.7f, 0.75f));
        // A new IconKind appears here without an edit and takes 36 + 8 = 44 units. From 488,
        // sixteen icons fit inside the 1220-wide strip.
        foreach (var kind in Enum.GetValues<IconKind>()) Shape("Icon" + kind, Sprite.IconOf(kind), TextColor, 36);

        // Back to the left edge for the lower row. Three gauges then take it to 350 and the
        // spinner to 470, where the bars begin.
        x = 20f;
        for (var k = 0; k < 3; k++)
        {
            var gauge = Panel(strip.Transform, "Gauge" + k, k == 2 ? new Color(0.9f, 0.35f, 0.3f) : new Color(0.35f, 0.85f, 0.45f), Sprite.Ring(0.3f));
            gauge.Anchors(Vector2.Zero).WithPivot(Vector2.Zero).At(x, 14).Sized(90, 90);
            var image = gauge.GetComponent<Image>()!;
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Radial360;
            image.FillAmount = k == 0 ? 0.25f : 0.6f;
            // Just the third gauge is animated, so its 0.6 lasts until the first Update. The other
            // two hold still at a quarter and at 0.6 for comparison.
            if (k == 2) motion.Gauges.Add(image);
            x += 110f;
        }
        var spinner = Panel(strip.Transform, "Spinner", Accent, Sprite.Star(7));
        // The pivot is the centre because UiGalleryMotion rotates this rect; with a corner pivot
        // it would swing round that corner. Hence also the half-size offsets: x + 45, and 14 + 45
        // = 59.
        spinner.Anchors(Vector2.Zero).WithPivot(new Vector2(0.5f, 0.5f)).At(x + 45, 59).Sized(90, 90);
        motion.Rings.Add(spinner);
        x += 120f;
        foreach (var (name, amount, color) in new[] { ("Health", 0.72f, new Color(0.85f, 0.2f, 0.2f)), ("Armor", 0.4f, new Color(0.3f, 0.55f, 0.95f)) })
        {
            var back = Panel(strip.Transform, name + "Back", new Color(0, 0, 0, 0.5f), Sprite.Rectangle);
            back.Anchors(Vector2.Zero).WithPivot(Vector2.Zero).At(x, name == "Health" ? 70 : 40).Sized(173 * 2, 14);
            var bar = Panel(back.Transform, name + "Bar", color, Sprite.Rectangle).Stretch();
            var image = bar.GetComponent<Image>()!;
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Horizontal;
            // A starting value only: the bar joins motion.Bars, whose Update overwrites the fill
            // with values between 0.2 and 0.9.
            image.FillAmount = amount;
            motion.Bars.Add(image);
        }
        var tall = Panel(strip.Transform, "Level", new Color(0.9f, 0.8f, 0.3f), Sprite.Rounded(0.3f));
        // The bars end at 470 + 346 = 816, so x + 370 = 840 leaves a gap of 24. This level is not
        // handed to the motion component and keeps its 0.65.
        tall.Anchors(Vector2.Zero).WithPivot(Vector2.Zero).At(x + 370, 14).Sized(30, 90);
        var level = tall.GetComponent<Image>()!;
        level.Type = ImageType.Filled;
        level.FillMethod = FillMethod.Vertical;
        level.FillAmount = 0.65f;
    }

    /// <summary>
    /// The shade stretches over the canvas and is the parent of the box, so one SetActive on the
    /// returned object shows or hides the whole window.
    /// </summary>
    static SceneObject PopupWindow(Transform root)
    {
        var shade = Panel(root, "Window", new Color(0, 0, 0, 0.55f), Sprite.Rectangle).Stretch();
        var box = Panel(shade.Transform, "Box", new Color(0.16f, 0.18f, 0.2f, 0.97f), Sprite.Rounded(0.06f) with { Border = 2f, BorderColor = Accent });
        box.Sized(520, 260);
        var caption = Label(box.Transform, "Caption", "<b>A window</b>", 26, TextAnchor.MiddleCenter, Accent);
        caption.RectTransform.Anchors(new Vector2(0.5f, 1)).WithPivot(new Vector2(0.5f, 1)).At(0, -16).Sized(480, 40);
        var body = Label(box.Transform, "Body", "Windows open and close as a whole; while one is shown it catches the pointer before the gallery under it.", 18, TextAnchor.MiddleCenter, TextColor);
        body.RectTransform.Sized(460, 90);
        var close = TextButton(box.Transform, "Close", "Close", 0);
        // Replaces the grid position TextButton chose for cell 0 with bottom centre; the 170 by 42
        // size stays.
        close.GetComponent<RectTransform>()!.Anchors(new Vector2(0.5f, 0)).WithPivot(new Vector2(0.5f, 0)).At(0, 18);
        close.OnClick.AddListener(() => shade.GameObject.SetActive(false));
        return shade.GameObject;
    }

    /// <summary>
    /// The sky colour is set first because the camera copies it as its background at the end. The
    /// camera's two effects are added here for Controls to find.
    /// </summary>
    static void Scenery(out Camera camera)
    {
        RenderSettings.SkyColor = new Color(0.18f, 0.2f, 0.26f);
        var sun = new SceneObject("Sun") { Tag = Tags.MainLight };
        sun.Transform.Rotation = MathX.Euler(50f, 20f, 0f);
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 0.8f; });
        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(40, 0.1f, 40);
        // Lowered by half its 0.1 thickness, so the top of a unit-high mesh lies at y = 0, where
        // the fire stands.
        ground.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
        ground.AddComponent<MeshRenderer>(r => r.Material = new Material(new Color(0.3f, 0.28f, 0.25f)));

        var fire = new SceneObject("Fire");
        // Tips the emission cone from forward to straight up.
        fire.Transform.Rotation = MathX.Euler(-90f, 0f, 0f);
        fire.AddComponent<ParticleSystem>(p =>
        {
            // With lifetimes of at most 1.2 seconds, 90 a second means about 108 live particles at
            // the peak.
            p.RateOverTime = 90f;
            p.StartLifetime = new MinMax(0.6f, 1.2f);
            p.StartSpeed = new MinMax(1.5f, 3f);
            p.StartSize = new MinMax(0.3f, 0.6f);
            p.StartColor = new Color(1f, 0.75f, 0.2f, 0.9f);
            // The end alpha is 0, so flames fade out instead of vanishing at the end of their
            // life.
            p.EndColor = new Color(0.6f, 0.1f, 0.05f, 0f);
            p.EndSizeFactor = 0.3f;
            p.ConeAngle = 15f;
            p.Radius = 0.3f;
            p.GravityModifier = -0.1f;
            p.SimulationSpace = ParticleSpace.World;
        });

        var cameraObject = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cameraObject.Transform.Position = new Vector3(0, 2.2f, -6.5f);
        // Aims from the current position, so the position must be set first. A drop of 0.8 over
        // 6.5 tilts the view about 7 degrees down.
        cameraObject.Transform.LookAt(new Vector3(0, 1.4f, 0));
        camera = cameraObject.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.BackgroundColor = RenderSettings.SkyColor; });
        cameraObject.AddComponent<Vignette>(v => v.Intensity = 0.45f);
        cameraObject.AddComponent<BloodOverlay>(b => { b.Amount = 0.8f; b.MinimumAmount = 0.25f; b.FadeSpeed = 0.2f; });
    }

    // ----- building blocks -----

    static void Heading(Transform column, string text)
    {
        // Takes 10 to 40 below the column's top, which is why the columns start their content at
        // 50.
        var label = Label(column, "Heading", "<b>" + text + "</b>", 20, TextAnchor.MiddleLeft, Accent);
        label.RectTransform.Anchors(new Vector2(0, 1)).WithPivot(new Vector2(0, 1)).At(12, -10).Sized(ColumnWidth - 24, 30);
    }

    /// <summary>
    /// The image keeps its default pointer setting, so callers turn it off for parts that should
    /// let clicks through to their parent.
    /// </summary>
    static RectTransform Panel(Transform parent, string name, Color color, Sprite sprite)
    {
        var rect = RectTransform.Create(name, parent);
        rect.GameObject.AddComponent<Image>(i => { i.Color = color; i.Sprite = sprite; });
        return rect;
    }

    /// <summary>
    /// Labels are made without a raycast target, so a caption lying on a button does not take the
    /// click from it.
    /// </summary>
    static Text Label(Transform parent, string name, string text, int size, TextAnchor align, Color color)
    {
        var rect = RectTransform.Create(name, parent);
        return rect.GameObject.AddComponent<Text>(t => { t.Value = text; t.FontSize = size; t.Alignment = align; t.Color = color; t.RaycastTarget = false; });
    }

    static Button TextButton(Transform parent, string name, string caption, int row)
    {
        var rect = Panel(parent, name, ButtonColor, Sprite.Rounded(0.3f) with { Border = 2f, BorderColor = new Color(0, 0, 0, 0.5f) });
        // The row is a cell number, filled left to right with two cells to a line; the division is
        // between integers. Cell 3 gives x = 12 + 180 = 192 and y = -50 - 52 = -102.
        rect.Anchors(new Vector2(0, 1)).WithPivot(new Vector2(0, 1)).At(12 + row % 2 * 180, -50 - row / 2 * 52).Sized(170, 42);
        Label(rect.Transform, "Text", caption, 18, TextAnchor.MiddleCenter, TextColor).RectTransform.Stretch();
        return rect.GameObject.AddComponent<Button>();
    }

    static void LabelledToggle(Transform parent, string name, string caption, int row, bool on, Action<bool> changed)
    {
        var rect = Panel(parent, name, new Color(0.9f, 0.9f, 0.88f), Sprite.Rounded(0.25f));
        // Here the row number moves the toggle sideways, not down. Box, gap and caption take 32 +
        // 8 + 130 = 170 of the 180 pitch.
        rect.Anchors(new Vector2(0, 1)).WithPivot(new Vector2(0, 1)).At(12 + row * 180, -170).Sized(32, 32);
        var check = Panel(rect.Transform, "Checkmark", new Color(0.15f, 0.55f, 0.2f), Sprite.IconOf(IconKind.Check)).Stretch(3).GetComponent<Image>()!;
        check.RaycastTarget = false;
        var label = Label(rect.Transform, "Label", caption, 17, TextAnchor.MiddleLeft, TextColor);
        label.RectTransform.Anchors(new Vector2(1, 0.5f)).WithPivot(new Vector2(0, 0.5f)).At(8, 0).Sized(130, 30);
        var toggle = rect.GameObject.AddComponent<Toggle>(t => t.Checkmark = check);
        // Set silently and before the listener is attached, so building does not run the callback.
        // The caller must pass a value that matches the real state of what the toggle controls.
        toggle.SetIsOnWithoutNotify(on);
        toggle.OnValueChanged.AddListener(changed);
    }

    static Slider LabelledSlider(Transform parent, string name, string caption, int row, float min, float max, bool whole, float value)
    {
        var y = -230 - row * 70;
        Label(parent, name + "Caption", caption, 17, TextAnchor.MiddleLeft, TextColor).RectTransform
            .Anchors(new Vector2(0, 1)).WithPivot(new Vector2(0, 1)).At(12, y).Sized(200, 24);
        var track = Panel(parent, name, new Color(0, 0, 0, 0.5f), Sprite.Rounded(0.5f));
        track.Anchors(new Vector2(0, 1)).WithPivot(new Vector2(0, 1)).At(12, y - 30).Sized(280, 14);
        var fill = Panel(track.Transform, "Fill", Accent, Sprite.Rounded(0.5f)).Stretch();
        // Fill and handle let the pointer through, so drags reach the track, which carries the
        // Slider.
        fill.GetComponent<Image>()!.RaycastTarget = false;
        var handle = Panel(track.Transform, "Handle", Color.White, Sprite.Circle).Sized(26, 26);
        handle.GetComponent<Image>()!.RaycastTarget = false;
        var valueLabel = Label(track.Transform, "Value", "", 17, TextAnchor.MiddleLeft, TextColor);
        valueLabel.RectTransform.Anchors(new Vector2(1, 0.5f)).WithPivot(new Vector2(0, 0.5f)).At(14, 0).Sized(70, 24);
        var slider = track.GameObject.AddComponent<Slider>(s => { s.MinValue = min; s.MaxValue = max; s.WholeNumbers = whole; s.FillRect = fill; s.HandleRect = handle; });
        // Attached before the value is set below, because the label starts empty and gets its
        // first text from that change. Fractions use the invariant culture, so 0.8 reads "0.80" on
        // every system.
        slider.OnValueChanged.AddListener(v => valueLabel.Value = whole ? NumberFormat.Grouped(v) : v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        slider.Value = value;
        return slider;
    }
}
