using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Weapons;

/// <summary>What a gun model is made of, in metres: the parts a builder turns into primitives.</summary>
public sealed record GunShape
{
    public float ReceiverLength { get; init; } = 0.35f;
    public float ReceiverHeight { get; init; } = 0.07f;
    public float ReceiverWidth { get; init; } = 0.045f;
    public float BarrelLength { get; init; } = 0.3f;
    public float BarrelThickness { get; init; } = 0.022f;
    /// <summary>0 for none.</summary>
    public float StockLength { get; init; } = 0.22f;
    /// <summary>How far the magazine hangs below the receiver; 0 for none.</summary>
    public float MagazineDepth { get; init; } = 0.14f;
    /// <summary>A round drum instead of a straight magazine.</summary>
    public bool Drum { get; init; }
    public bool Scope { get; init; }
    /// <summary>A fuel tank under the barrel (the flamethrower).</summary>
    public bool Tank { get; init; }
    /// <summary>A cylinder in front of the grip (the revolver).</summary>
    public bool Cylinder { get; init; }
    public Color Body { get; init; } = WeaponModels.Gunmetal;
    public Color Furniture { get; init; } = WeaponModels.Polymer;
}
