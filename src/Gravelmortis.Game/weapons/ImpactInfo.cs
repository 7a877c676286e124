using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Weapons;

/// <summary>The impact effect of one material.</summary>
public sealed class ImpactInfo
{
    public MaterialTypeEnum MaterialType;
    public Template? ImpactEffect;
}
