using System.Numerics;
using Gravelmortis.Game.Match;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Content.Levels;

/// <summary>The screen shown over a level while it starts, until the local player is in, with the load's progress.</summary>
public static class LoadingOverlay
{
    public const string Name = LevelManager.LoadingOverlayName;

    const int SortingOrder = 1000;
    static readonly Vector2 ReferenceResolution = new(1920f, 1080f);
    // Opaque: behind it the level is still starting, its HUD half made.
    static readonly Color Backdrop = new(0.03f, 0.03f, 0.04f, 1f);

    public static SceneObject Build(Transform parent)
    {
        var overlay = new SceneObject(Name, parent);
        overlay.AddComponent<Canvas>(c => { c.SortingOrder = SortingOrder; c.ReferenceResolution = ReferenceResolution; c.MatchWidthOrHeight = 0.5f; });
        overlay.AddComponent<RectTransform>();
        var backdrop = RectTransform.Create("Backdrop", overlay.Transform).Stretch();
        backdrop.GameObject.AddComponent<Image>(i => i.Color = Backdrop);
        Menus.LoadingScreen.Build(backdrop);
        return overlay;
    }
}
