using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Weapons;

/// <summary>Marks a piece of scenery with the material bullets meet there.</summary>
public sealed class MaterialType : Component
{
    public MaterialTypeEnum TypeOfMaterial = MaterialTypeEnum.Dirt;
}
