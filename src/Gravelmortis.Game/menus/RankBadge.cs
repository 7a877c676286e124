using System.Globalization;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;
using static Gravelmortis.Game.Hud.HudWidgets;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// A rank badge drawn for a level: a medal in the colour of its tier (every five levels: bronze,
/// silver, gold, steel, crimson) with the level in the middle and one to five stars for the place in the tier.
/// </summary>
public sealed class RankBadge : Component
{
    public const int LevelsPerTier = 5;
    static readonly Color[] TierColors =
    [
        new(0.72f, 0.45f, 0.2f), new(0.75f, 0.77f, 0.8f), new(1f, 0.78f, 0.25f), new(0.45f, 0.62f, 0.75f), new(0.8f, 0.18f, 0.16f),
    ];

    /// <summary>The level shown; with <see cref="FollowPlayer"/> the player's current level.</summary>
    public int level = 1;
    public bool FollowPlayer;
    int shown = -1;

    public static Color TierColor(int level) => TierColors[Math.Clamp((Math.Max(level, 1) - 1) / LevelsPerTier, 0, TierColors.Length - 1)];
    public static int Stars(int level) => (Math.Max(level, 1) - 1) % LevelsPerTier + 1;

    protected override void Start() => Redraw();

    protected override void Update()
    {
        if (FollowPlayer && MainMenu.instance?.pI is { } pI) level = pI.getCurrentLevel();
        if (level != shown) Redraw();
    }

    public void Show(int newLevel)
    {
        level = newLevel;
        Redraw();
    }

    void Redraw()
    {
        shown = level;
        foreach (var child in Transform.Children.ToArray()) SceneObject.Destroy(child.GameObject);
        var size = GetComponent<RectTransform>()?.SizeDelta.X ?? 100f;
        var colour = TierColor(level);
        Panel(Transform, "Ring", (colour * 0.55f).WithAlpha(1f), Sprite.Circle).Stretch();
        Panel(Transform, "Medal", colour, Sprite.Circle).Stretch(size * 0.07f);
        Panel(Transform, "Core", new Color(0.08f, 0.09f, 0.08f), Sprite.Circle).Stretch(size * 0.2f);
        Label(Transform, "Number", level.ToString(CultureInfo.InvariantCulture), (int)(size * 0.32f), TextAnchor.MiddleCenter, colour, bold: true).RectTransform.Stretch();
        var stars = Stars(level);
        var star = size * 0.2f;
        for (var i = 0; i < stars; i++)
        {
            var x = (i - (stars - 1) / 2f) * star * 0.9f;
            Icon(Transform, "Star", IconKind.Star, Color.White, star).Anchors(new System.Numerics.Vector2(0.5f, 0f)).At(x, star * 0.35f);
        }
    }
}
