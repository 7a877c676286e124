/*
 * Draws the banner on a canvas of its own and keeps that one scene object for the view's whole
 * life. The constructor builds it blank and inactive, LoadAd writes a card into it, and Show and
 * Hide only switch it on and off, so a later load changes the card in place. Loading and showing
 * are independent: Show does not check that a card has loaded. Destroy is final, and the methods
 * called after it do nothing.
 */
using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Platform.Ads;

/// <summary>A house banner: a slim card at the edge of the window that lives across scene loads until destroyed.</summary>
sealed class HouseBannerView : BannerView
{
    public const string ObjectName = "HouseBanner";
    const int SortingOrder = 20_000;
    // The usual leaderboard banner, in a 1920×1080 layout.
    public const float Width = 728, Height = 90;
    /// <summary>
    /// The title gets what this leaves: 728 - 250 - 60 = 418 wide from 28, so it ends at 446, while
    /// the action box starts at 728 - 18 - 250 = 460.
    /// </summary>
    const float ActionWidth = 250;

    readonly HouseAdProvider provider;
    readonly string unitId;
    readonly SceneObject root;
    readonly RectTransform plate;
    readonly RectTransform action;
    readonly Text title, actionText;
    bool destroyed;

    public HouseBannerView(HouseAdProvider provider, string unitId, AdPosition position)
    {
        this.provider = provider;
        this.unitId = unitId;
        root = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>(c => { c.SortingOrder = SortingOrder; c.ReferenceResolution = new Vector2(1920, 1080); c.MatchWidthOrHeight = 0.5f; });
        // Serves as both anchor and pivot, so the banner's own edge meets the window's edge; the
        // offset of 6 then moves it inward, down from the top or up from the bottom.
        var edge = position == AdPosition.Top ? new Vector2(0.5f, 1) : new Vector2(0.5f, 0);
        plate = HouseAdScreen.Box(root.Transform, "Banner", new Color(0.08f, 0.09f, 0.1f, 0.96f), Sprite.Rounded(0.2f) with { Border = 2f, BorderColor = Color.White })
            .Anchors(edge).WithPivot(edge).At(0, position == AdPosition.Top ? -6 : 6).Sized(Width, Height);
        // A headline and its call to action: a card's longer text is for the full-screen adverts.
        title = HouseAdScreen.Label(plate.Transform, "Title", "", 32, TextAnchor.MiddleLeft, Color.White, bold: true).Anchors(new Vector2(0, 0.5f)).WithPivot(new Vector2(0, 0.5f)).At(28, 0).Sized(Width - ActionWidth - 60, 50).GetComponent<Text>()!;
        action = HouseAdScreen.Box(plate.Transform, "Action", new Color(1, 1, 1, 0.08f), Sprite.Rounded(0.5f) with { Border = 2f, BorderColor = Color.White })
            .Anchors(new Vector2(1, 0.5f)).WithPivot(new Vector2(1, 0.5f)).At(-18, 0).Sized(ActionWidth, 56);
        actionText = HouseAdScreen.Label(action.Transform, "Text", "", 24, TextAnchor.MiddleCenter, Color.White, bold: true).Stretch().GetComponent<Text>()!;
        root.SetActive(false);
    }

    /// <summary>
    /// The flag is tested first, so the root is not touched once it has been destroyed.
    /// </summary>
    public override bool IsShowing => !destroyed && root.ActiveSelf;

    /// <summary>Fills the banner with the next card (on the calling thread, the main one); the result arrives on a worker.</summary>
    public override void LoadAd()
    {
        if (destroyed) return;
        var dispatch = provider.Options.Dispatch;
        // The fill is decided before a card is taken, so a failed load neither uses up a card nor
        // changes the one already in the banner.
        if (!provider.Fills())
        {
            var error = HouseAdProvider.NoFill(unitId);
            dispatch(() => RaiseLoadFailed(error));
            return;
        }
        var card = provider.NextCard();
        title.Value = card.Title;
        title.Color = card.Accent;
        actionText.Value = card.CallToAction;
        // The border colour belongs to the sprite, so both sprites are made again with the card's
        // accent; 0.5 and 0.2 repeat the constructor's values to keep the shapes the same.
        action.GameObject.GetComponent<Image>()!.Sprite = Sprite.Rounded(0.5f) with { Border = 2f, BorderColor = card.Accent };
        plate.GameObject.GetComponent<Image>()!.Sprite = Sprite.Rounded(0.2f) with { Border = 2f, BorderColor = card.Accent };
        // Queued after the card is in place, so a listener that shows the banner at once shows the
        // new card.
        dispatch(RaiseLoaded);
    }

    public override void Show()
    {
        if (!destroyed) root.SetActive(true);
    }

    public override void Hide()
    {
        if (!destroyed) root.SetActive(false);
    }

    public override void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        SceneObject.Destroy(root);
    }
}
