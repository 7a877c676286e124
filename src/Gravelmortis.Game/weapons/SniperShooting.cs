using System.Collections;

namespace Gravelmortis.Game.Weapons;

/// <summary>The sniper rifle: one heavy bullet per press at its fire rate, and spare magazines.</summary>
public sealed class SniperShooting : SingleShotGun
{
    protected override int HudReserve => cartridges;
    protected override IEnumerator Reload() => ReloadFromCartridges(reloadTime);
}
