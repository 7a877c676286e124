using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Weapons;

/// <summary>Marks a piece of scenery with its surface material.</summary>
public sealed class MaterialType : Component
{
    public MaterialTypeEnum TypeOfMaterial { get; set; } = MaterialTypeEnum.Dirt;
}
