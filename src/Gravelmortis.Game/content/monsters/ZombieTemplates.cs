/*
 * Holds the four looks as shared read-only records and turns them into spawnable templates. Each
 * initializer states just what differs from the ZombieLook defaults, so changing a default there
 * also changes the looks that don't set it. Register pairs a look's TemplateName with a factory
 * that has ZombieBodyBuilder build a body from that look.
 */
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Monsters;

/// <summary>The four zombies the spawners draw from: a man, a fat one, a soldier and a woman.</summary>
public static class ZombieTemplates
{
    public static readonly ZombieLook Man = new("ZMan_mult_mob")
    {
        Shirt = new Color(0.42f, 0.36f, 0.3f),
        Trousers = new Color(0.2f, 0.23f, 0.32f),
        BareForearms = true,
    };

    public static readonly ZombieLook Fat = new("ZFat_mult_mob")
    {
        TorsoWidth = 0.5f,
        TorsoDepth = 0.3f,
        Belly = 0.12f,
        ShoulderHalfWidth = 0.28f,
        HipHalfWidth = 0.13f,
        LimbThickness = 0.13f,
        Skin = new Color(0.58f, 0.6f, 0.47f),
        Shirt = new Color(0.78f, 0.76f, 0.68f),
        Trousers = new Color(0.3f, 0.26f, 0.2f),
        Hair = new Color(0.4f, 0.38f, 0.35f),
        BareForearms = true,
    };

    public static readonly ZombieLook Soldier = new("ZSoldier_mult_mob")
    {
        TorsoWidth = 0.41f,
        ShoulderHalfWidth = 0.24f,
        Skin = new Color(0.42f, 0.5f, 0.4f),
        Shirt = new Color(0.3f, 0.35f, 0.2f),
        Trousers = new Color(0.27f, 0.31f, 0.19f),
        Shoes = new Color(0.08f, 0.07f, 0.06f),
        Hair = new Color(0.24f, 0.29f, 0.16f),
        Helmet = true,
    };

    /// <summary>
    /// Trousers is left at the record's default, as Dress puts a skirt over the thighs instead.
    /// </summary>
    public static readonly ZombieLook Woman = new("ZWoman_mult_mob")
    {
        HipHeight = 0.9f,
        TorsoWidth = 0.32f,
        TorsoDepth = 0.19f,
        ShoulderHalfWidth = 0.19f,
        HipHalfWidth = 0.1f,
        LimbThickness = 0.085f,
        HeadSize = 0.22f,
        Skin = new Color(0.55f, 0.6f, 0.5f),
        Shirt = new Color(0.55f, 0.12f, 0.14f),
        Hair = new Color(0.35f, 0.2f, 0.1f),
        LongHair = true,
        BareForearms = true,
        Dress = true,
    };

    public static void Register()
    {
        // A look missing from this array is not registered here. The loop variable is new on each
        // pass, so each factory keeps its own look, and no body is built until a factory runs.
        foreach (var look in new[] { Man, Fat, Soldier, Woman })
            Templates.Register(look.TemplateName, () => ZombieBodyBuilder.Create(look));
    }
}
