using Gravelmortis.Game.Monsters;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Content.Monsters;

/// <summary>
/// The zombie's fall at death offers an ammunition drop: the zombie drops a box when the guns say the
/// player runs short. Once per zombie, on the frame the death lands.
/// </summary>
public sealed class DeathLoot : Component
{
    ZombieManager? manager;
    bool offered;

    protected override void Start() => manager = GetComponentInParent<ZombieManager>();

    protected override void LateUpdate()
    {
        if (offered || manager is not { isDead: true }) return;
        offered = true;
        manager.GiveLut();
    }
}
