/*
 * Holds the data from which soldiers are coloured and equipped: a record for one look, a table of
 * such looks, and the uniform colours of the two factions. A skin is chosen by its place in the
 * table and has no uniform colour of its own, since that belongs to the faction.
 */
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Soldier;

/// <summary>What a soldier wears on its head.</summary>
public enum Headgear { Helmet, Beret, Cap, Balaclava, Bandana, Bare }

/// <summary>The look of one soldier skin: face, headgear, gear colours and what it carries besides.</summary>
public sealed record SoldierSkin(
    Color SkinTone,
    Headgear Headgear,
    Color HeadgearColor,
    Color VestColor,
    Color GlovesColor,
    Color BootsColor,
    bool Backpack = false,
    bool Goggles = false,
    bool Beard = false,
    bool Radio = false);

/// <summary>The nine skins ("MH0" to "MH8") and the two faction uniforms.</summary>
public static class SoldierSkins
{
    /// <summary>
    /// These colours must stay above All: static fields are initialised in the order they are
    /// written, so the table would otherwise be filled with default values.
    /// </summary>
    static readonly Color Light = new(0.93f, 0.76f, 0.64f);
    static readonly Color Tanned = new(0.78f, 0.57f, 0.42f);
    static readonly Color Olive = new(0.62f, 0.46f, 0.33f);
    static readonly Color Dark = new(0.40f, 0.27f, 0.19f);
    static readonly Color Black = new(0.10f, 0.10f, 0.11f);

    /// <summary>
    /// The index is the skin's number in its template name, so add new skins at the end; reordering
    /// would give existing names another look. The colours after the headgear are, in order,
    /// headgear, vest, gloves and boots.
    /// </summary>
    public static readonly SoldierSkin[] All =
    [
        new(Light, Headgear.Helmet, new(0.30f, 0.34f, 0.24f), new(0.25f, 0.28f, 0.20f), Black, new(0.22f, 0.17f, 0.12f), Backpack: true),
        new(Tanned, Headgear.Beret, new(0.55f, 0.10f, 0.12f), new(0.20f, 0.20f, 0.22f), new(0.35f, 0.28f, 0.20f), Black, Beard: true),
        new(Dark, Headgear.Cap, new(0.22f, 0.24f, 0.30f), new(0.40f, 0.33f, 0.22f), Black, new(0.30f, 0.22f, 0.14f), Radio: true),
        new(Olive, Headgear.Balaclava, Black, new(0.14f, 0.15f, 0.16f), Black, Black, Goggles: true),
        new(Light, Headgear.Bandana, new(0.72f, 0.62f, 0.40f), new(0.33f, 0.36f, 0.27f), new(0.45f, 0.38f, 0.28f), new(0.25f, 0.19f, 0.13f), Beard: true, Backpack: true),
        new(Tanned, Headgear.Helmet, new(0.55f, 0.48f, 0.34f), new(0.48f, 0.42f, 0.30f), Black, new(0.35f, 0.27f, 0.18f), Goggles: true),
        new(Dark, Headgear.Beret, new(0.12f, 0.22f, 0.40f), new(0.22f, 0.26f, 0.18f), Black, Black, Radio: true, Backpack: true),
        new(Olive, Headgear.Bare, Black, new(0.30f, 0.20f, 0.14f), new(0.28f, 0.22f, 0.16f), new(0.20f, 0.15f, 0.10f), Beard: true),
        new(Light, Headgear.Cap, new(0.60f, 0.52f, 0.36f), new(0.18f, 0.20f, 0.15f), Black, new(0.28f, 0.21f, 0.14f), Goggles: true, Radio: true),
    ];

    /// <summary>Faction 0, "Alliance": woodland olive.</summary>
    public static readonly Color AllianceUniform = new(0.30f, 0.36f, 0.22f);
    /// <summary>Faction 1, "Freedom": desert khaki.</summary>
    public static readonly Color FreedomUniform = new(0.62f, 0.54f, 0.38f);
}
