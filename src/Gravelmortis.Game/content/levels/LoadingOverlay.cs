using System.Numerics;
using Gravelmortis.Game.Match;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>The screen shown over a level while it starts, until the local player is in.</summary>
public static class LoadingOverlay
{
    public const string Name = LevelManager.LoadingOverlayName;

    const int SortingOrder = 1000;
    const int FontSize = 56;
    static readonly Vector2 ReferenceResolution = new(1920f, 1080f);
    static readonly Color Backdrop = new(0.03f, 0.03f, 0.04f, 0.92f);
    static readonly Color Caption = new(0.9f, 0.88f, 0.8f);

    public static SceneObject Build(Transform parent)
    {
        var overlay = new SceneObject(Name, parent);
        overlay.AddComponent<Canvas>(c => { c.SortingOrder = SortingOrder; c.ReferenceResolution = ReferenceResolution; c.MatchWidthOrHeight = 0.5f; });
        overlay.AddComponent<RectTransform>();
        var backdrop = RectTransform.Create("Backdrop", overlay.Transform).Stretch();
        backdrop.GameObject.AddComponent<Image>(i => i.Color = Backdrop);
        var caption = RectTransform.Create("Caption", overlay.Transform).Sized(1200f, 160f);
        caption.GameObject.AddComponent<Text>(t => { t.Value = "Loading..."; t.FontSize = FontSize; t.Alignment = TextAnchor.MiddleCenter; t.Color = Caption; });
        return overlay;
    }
}
