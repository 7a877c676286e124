using System.Collections;

namespace Gravelmortis.Game.Weapons;

/// <summary>The pistol: one bullet per press, no faster than the body's semi-automatic rate, and spare magazines.</summary>
public sealed class PistoleShooting : SingleShotGun
{
    protected override float ShotInterval => input.semiAutoRate;
    protected override bool RaisesShootAnim => false;
    protected override int HudReserve => cartridges;
    protected override IEnumerator Reload() => ReloadFromCartridges(reloadTime);
}
