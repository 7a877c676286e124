using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Data;

/// <summary>What a gun model is made of, in metres and colours: the parts a builder turns into meshes.</summary>
public sealed record GunShape
{
    public static readonly Color Gunmetal = new(0.13f, 0.13f, 0.14f);
    public static readonly Color Polymer = new(0.07f, 0.07f, 0.07f);
    public static readonly Color Walnut = new(0.36f, 0.2f, 0.1f);
    public static readonly Color Olive = new(0.28f, 0.3f, 0.2f);
    public static readonly Color Sand = new(0.62f, 0.55f, 0.4f);
    public static readonly Color Chrome = new(0.62f, 0.63f, 0.65f);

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
    public Color Body { get; init; } = Gunmetal;
    public Color Furniture { get; init; } = Polymer;
}
