using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Weapons;

/// <summary>The redeemer's falling bomb; what it destroys is the perk's work, the bomb only reports its contacts.</summary>
public sealed class RedeemerBomb : Component
{
    void OnParticleCollision(SceneObject other) => Log.Info("redeemer coll");
}
