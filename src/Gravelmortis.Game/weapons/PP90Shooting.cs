using System.Collections;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Weapons;

/// <summary>
/// The PP-90 sub-machine gun: fires while the trigger is held, like the automatic rifle, but loads
/// spare magazines instead of drawing on the shared pool.
/// </summary>
public sealed class PP90Shooting : TriggerLoopGun
{
    // Configuration.
    /// <summary>Smoke from the barrel while firing.</summary>
    public ParticleSystem? poofSfx;

    protected override int HudReserve => cartridges;

    protected override void QuietEffects() => poofEm = false;

    /// <summary>The smoke's emission switch.</summary>
    public bool poofEm
    {
        get => poofSfx?.EmissionEnabled ?? false;
        set { if (poofSfx != null) poofSfx.EmissionEnabled = value; }
    }

    protected override IEnumerator Shooting()
    {
        while (true)
        {
            if (input.forbidShoot)
            {
                yield return WaitPhysicsStep.Instance;
                continue;
            }
            if (input.GetPrimaryFire(true))
            {
                t = realtimeSinceStartup;
                Fire();
                var rest = fireRate - (realtimeSinceStartup - t);
                yield return rest > 0f ? new WaitRealSeconds(rest) : null;
            }
            else
            {
                poofEm = false;
                SetShootAnim(false);
                yield return WaitPhysicsStep.Instance;
            }
        }
    }

    void Fire()
    {
        if (currentAmmo > 0)
        {
            poofEm = true;
            FireShot(1, raiseAnim: true);
            if (currentAmmo > 0) return;
        }
        poofEm = false;
        SetShootAnim(false);
        if (!isReloading) reloading = StartRoutine(Reload());
    }

    IEnumerator Reload()
    {
        currentAmmo = 0;
        isReloading = true;
        yield return ReloadFromCartridges(reloadTime);
        isReloading = false;
    }
}
