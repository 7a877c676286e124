/*
 * Builds and runs the single full-window advert card that can be up at a time. Open ends a card
 * that is still showing, builds the new one through Build and records it in Showing. From then on
 * Update compares real time with the skip time to drive the countdown, the close button and
 * Escape. Close, Escape and a replacing Open all end in Finish, which takes the card down and
 * reports through onFinished. Box and Label also serve the banner, which builds its own canvas.
 */
using System.Globalization;
using System.Numerics;
using Gravelmortis.Platform.Input;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Platform.Ads;

/// <summary>
/// A house advert on screen: a full-window card over everything, with a countdown and a close button
/// ("AdClose") that appears once the card has been up for the skip time. Counts real time, so it runs
/// while the game is paused; Escape closes it once the close button is there.
/// </summary>
public sealed class HouseAdScreen : Component
{
    public const string ObjectName = "HouseAdvert";
    public const string CloseButtonName = "AdClose";
    /// <summary>
    /// Higher than the banner's 20,000, so the card covers a banner that is still up.
    /// </summary>
    const int SortingOrder = 30_000;

    float skipAfter;
    /// <summary>
    /// Once finished is set, Update and a second Finish do nothing, so onFinished runs at most
    /// once.
    /// </summary>
    bool rewarded, finished;
    double openedAt;
    Action<bool>? onFinished;
    Text? countdown;
    SceneObject? closeButton;

    /// <summary>The card on screen now, if any.</summary>
    public static HouseAdScreen? Showing { get; private set; }

    /// <summary>
    /// Subtracted as doubles and only then narrowed, so the count stays fine-grained late in a long
    /// session.
    /// </summary>
    public float SecondsShown => (float)(Time.realtimeSinceStartupAsDouble - openedAt);

    /// <summary>Opens a card; <paramref name="onFinished"/> gets whether it was watched to the skip time.</summary>
    internal static void Open(HouseAdCard card, bool rewarded, float skipAfter, Action<bool> onFinished)
    {
        // The card being replaced gets its callback here, with false if its skip time had not
        // passed. This must come before Showing is overwritten below, or the old card would stay
        // up with nothing pointing to it.
        Showing?.Finish();
        var root = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>(c => { c.SortingOrder = SortingOrder; c.ReferenceResolution = new Vector2(1920, 1080); c.MatchWidthOrHeight = 0.5f; });
        var screen = root.AddComponent<HouseAdScreen>();
        screen.rewarded = rewarded;
        screen.skipAfter = skipAfter;
        screen.onFinished = onFinished;
        screen.openedAt = Time.realtimeSinceStartupAsDouble;
        screen.Build(card);
        Showing = screen;
    }

    /// <summary>Closes the card as the close button does (only once it can be skipped).</summary>
    public void Close()
    {
        // The time is checked here too, because the method is public: a call 3 seconds into a 5
        // second skip time is ignored.
        if (SecondsShown >= skipAfter) Finish();
    }

    protected override void Update()
    {
        if (finished) return;
        var left = skipAfter - SecondsShown;
        var canClose = left <= 0f;
        closeButton?.SetActive(canClose);
        // Rounded up: with a skip time of 5 and 3.2 seconds shown, 1.8 are left and the text reads
        // 2. It never counts down to 0, because at that point the card can already be closed.
        if (countdown != null)
            countdown.Value = canClose
                ? rewarded ? "Reward earned" : ""
                : (rewarded ? "Reward in " : "Skip in ") + Math.Ceiling(left).ToString(CultureInfo.InvariantCulture);
        if (canClose && Input.Input.GetKeyDown(Key.Escape)) Finish();
    }

    protected override void OnDestroy()
    {
        // Covers a card destroyed without Finish. The comparison keeps the late destruction of an
        // old card from clearing the one that replaced it.
        if (Showing == this) Showing = null;
    }

    void Finish()
    {
        if (finished) return;
        finished = true;
        // Cleared before the callback runs, so a listener that opens another card does not find
        // this one still registered.
        if (Showing == this) Showing = null;
        // False only when Open replaces the card early, since Close and Escape both wait for the
        // skip time.
        var watched = SecondsShown >= skipAfter;
        SceneObject.Destroy(GameObject);
        onFinished?.Invoke(watched);
    }

    void Build(HouseAdCard card)
    {
        var shade = Box(Transform, "Shade", new Color(0.02f, 0.02f, 0.03f, 0.94f), Sprite.Rectangle).Stretch();
        shade.GameObject.GetComponent<Image>()!.RaycastTarget = true; // nothing under the advert takes a click
        var plate = Box(shade.Transform, "Card", new Color(0.09f, 0.1f, 0.11f, 1f), Sprite.Rounded(0.06f) with { Border = 4f, BorderColor = card.Accent }).Sized(1180, 620);
        Box(plate.Transform, "Stripe", card.Accent, Sprite.Rectangle).Anchors(new Vector2(0, 1), new Vector2(1, 1)).WithPivot(new Vector2(0.5f, 1)).At(0, -24).Sized(-48, 10);
        Label(plate.Transform, "Sponsor", "GRAVELMORTIS  ·  ADVERT", 26, TextAnchor.UpperLeft, new Color(0.7f, 0.72f, 0.7f)).Anchors(new Vector2(0, 1)).WithPivot(new Vector2(0, 1)).At(48, -52).Sized(700, 40);
        Label(plate.Transform, "Title", card.Title, 88, TextAnchor.MiddleCenter, card.Accent, bold: true).At(0, 120).Sized(1080, 130);
        Label(plate.Transform, "Body", card.Body, 38, TextAnchor.MiddleCenter, new Color(0.94f, 0.94f, 0.9f)).At(0, -20).Sized(1000, 160);
        if (card.CallToAction.Length > 0)
        {
            var cta = Box(plate.Transform, "AdCallToAction", card.Accent, Sprite.Rounded(0.3f)).At(0, -190).Sized(460, 84);
            cta.GameObject.GetComponent<Image>()!.RaycastTarget = true;
            Label(cta.Transform, "Text", card.CallToAction, 36, TextAnchor.MiddleCenter, new Color(0.05f, 0.05f, 0.05f), bold: true).Stretch();
            cta.GameObject.AddComponent<Button>();
        }
        // Empty until Update writes it. Its right edge lies 130 in from the plate's, clear of the
        // close button, which takes up 40 to 108.
        countdown = Label(plate.Transform, "Countdown", "", 30, TextAnchor.MiddleRight, new Color(0.85f, 0.85f, 0.8f)).Anchors(new Vector2(1, 1)).WithPivot(new Vector2(1, 1)).At(-130, -46).Sized(360, 48).GetComponent<Text>();
        var close = Box(plate.Transform, CloseButtonName, new Color(0.85f, 0.85f, 0.8f), Sprite.Circle).Anchors(new Vector2(1, 1)).WithPivot(new Vector2(1, 1)).At(-40, -36).Sized(68, 68);
        close.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        Box(close.Transform, "Cross", new Color(0.1f, 0.1f, 0.1f), Sprite.IconOf(IconKind.Cross)).Stretch(14);
        close.GameObject.AddComponent<Button>().OnClick.AddListener(Close);
        closeButton = close.GameObject;
        // Hidden until an Update finds the skip time over, even when that time is zero.
        closeButton.SetActive(false);
    }

    /// <summary>
    /// Images start out ignoring clicks; a caller whose box must take them turns RaycastTarget on
    /// afterwards, as the shade and the close button do.
    /// </summary>
    internal static RectTransform Box(Transform parent, string name, Color color, Sprite sprite)
    {
        var rect = RectTransform.Create(name, parent);
        rect.GameObject.AddComponent<Image>(i => { i.Color = color; i.Sprite = sprite; i.RaycastTarget = false; });
        return rect;
    }

    internal static RectTransform Label(Transform parent, string name, string text, int size, TextAnchor align, Color color, bool bold = false)
    {
        var rect = RectTransform.Create(name, parent);
        rect.GameObject.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = size;
            t.Alignment = align;
            t.Color = color;
            t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
            t.RaycastTarget = false;
        });
        return rect;
    }
}
