/*
 * Hangs a small world-space canvas above the given root and puts two sliders on it, returned with
 * the canvas so the caller can set their values and choose which one to show. Both bars stretch
 * over the same rectangle and so cover each other exactly.
 */
using System.Numerics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Content.Soldier;

/// <summary>The small bar over another soldier's head: red health for enemies, blue armour for friends (they show the same value).</summary>
public static class FloatingBar
{
    const float HeightAboveFeet = 2.15f;
    static readonly Vector2 Size = new(70f, 8f);
    static readonly Color Back = new(0f, 0f, 0f, 0.6f);
    static readonly Color HealthColor = new(0.85f, 0.12f, 0.1f);
    static readonly Color ArmorColor = new(0.15f, 0.45f, 0.95f);

    public static (SceneObject Canvas, Slider Health, Slider Armor) Build(Transform root)
    {
        var canvas = SceneObject.Create("FloatingBar", root, new Vector3(0, HeightAboveFeet, 0));
        canvas.AddComponent<Canvas>(c => { c.RenderMode = CanvasRenderMode.WorldSpace; c.WorldSize = Size; });
        canvas.AddComponent<RectTransform>(r => r.SizeDelta = Size);
        return (canvas, Bar("HealthBar", canvas.Transform, HealthColor), Bar("ArmorBar", canvas.Transform, ArmorColor));
    }

    /// <summary>
    /// Starts full and serves for display: it is not interactable and its images ignore the
    /// pointer.
    /// </summary>
    static Slider Bar(string name, Transform canvas, Color fill)
    {
        var bar = RectTransform.Create(name, canvas).Stretch();
        bar.GameObject.AddComponent<Image>(i => { i.Color = Back; i.RaycastTarget = false; });
        // An inset of 1 on each side leaves a dark rim, so a full fill measures 68 by 6 inside the
        // 70 by 8 bar.
        var area = RectTransform.Create("Fill Area", bar.Transform).Stretch(1f);
        var fillRect = RectTransform.Create("Fill", area.Transform).Stretch();
        fillRect.GameObject.AddComponent<Image>(i => { i.Color = fill; i.RaycastTarget = false; });
        var slider = bar.GameObject.AddComponent<Slider>(s => { s.FillRect = fillRect; s.Value = 1f; });
        slider.Interactable = false;
        return slider;
    }
}
