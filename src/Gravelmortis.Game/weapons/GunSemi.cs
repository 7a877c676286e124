using System.Collections;

namespace Gravelmortis.Game.Weapons;

/// <summary>The single-shot rifle: one bullet per press, the magazine refilled from the shared pool.</summary>
public class GunSemi : SingleShotGun
{
    protected override IEnumerator Reload() => ReloadFromPool();

    public override void MSG_Reloading(bool state) => ReloadWhenIdle();
}
