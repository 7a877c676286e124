using System.Numerics;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Content.Soldier;

/// <summary>The two on-screen pads of touch play: move on the left, look on the right, each a plate with a thumb that follows the finger.</summary>
public static class TouchPads
{
    const float PlateSize = 230f;
    const float ThumbSize = 96f;
    const float Margin = 60f;
    static readonly Color PlateColor = new(1f, 1f, 1f, 0.16f);
    static readonly Color ThumbColor = new(1f, 1f, 1f, 0.42f);

    /// <summary>The pads' canvas, wired to the input; only the local player keeps it.</summary>
    public static SceneObject Build(Transform root, ZPlayerInput input)
    {
        var canvas = new SceneObject("TouchPads", root);
        canvas.AddComponent<Canvas>(c => c.SortingOrder = 5);
        canvas.AddComponent<RectTransform>(r => r.Stretch());
        var leftCentre = new Vector2(Margin + PlateSize / 2, Margin + PlateSize / 2);
        (input.leftTP_back, input.leftTP_thumb) = Pad("Move", canvas.Transform, leftCentre, fromRight: false);
        (input.rightTP_back, input.rightTP_thumb) = Pad("Look", canvas.Transform, leftCentre, fromRight: true);
        return canvas;
    }

    static (RectTransform Plate, RectTransform Thumb) Pad(string name, Transform canvas, Vector2 inset, bool fromRight)
    {
        // Plate and thumb are siblings anchored at the bottom-left, so the input can place the thumb at a finger.
        var corner = fromRight ? new Vector2(1f, 0f) : Vector2.Zero;
        var at = fromRight ? new Vector2(-inset.X, inset.Y) : inset;
        var plate = Disc(name + "Plate", canvas, corner, at, PlateSize, PlateColor);
        var thumb = Disc(name + "Thumb", canvas, corner, at, ThumbSize, ThumbColor);
        return (plate, thumb);
    }

    static RectTransform Disc(string name, Transform canvas, Vector2 anchor, Vector2 at, float size, Color color)
    {
        var rect = RectTransform.Create(name, canvas).Anchors(anchor).At(at.X, at.Y).Sized(size, size);
        rect.GameObject.AddComponent<Image>(i => { i.Sprite = Sprite.Circle; i.Color = color; i.RaycastTarget = false; });
        return rect;
    }
}
