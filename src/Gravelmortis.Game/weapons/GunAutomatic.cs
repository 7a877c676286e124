using System.Collections;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Weapons;

/// <summary>
/// The automatic rifle: fires for as long as the trigger is held, at its fire rate by the gun's own
/// clock, and refills its magazine from the shared pool.
/// </summary>
public sealed class GunAutomatic : TriggerLoopGun
{
    /// <summary>A reload by the button only happens below this share of a full magazine.</summary>
    const float ReloadBelowShare = 0.8f;

    // Configuration.
    /// <summary>Smoke from the barrel while firing.</summary>
    public ParticleSystem? poofSfx;

    protected override void Awake()
    {
        base.Awake();
        if (!InMenuScene) weaponType = WeaponTypeEnum.auto;
    }

    protected override void QuietEffects() => poofEm = false;

    /// <summary>The smoke's emission switch.</summary>
    public bool poofEm
    {
        get => poofSfx?.EmissionEnabled ?? false;
        set { if (poofSfx != null) poofSfx.EmissionEnabled = value; }
    }

    public override void MSG_Reloading(bool state)
    {
        // A second press while the magazine is going in would start it again from empty.
        if (!isReloading && ReloadWanted) StartReload();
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
                yield return WaitEndOfFrame.Instance;
                if (Fire()) yield return WaitEndOfFrame.Instance;
                poofEm = false;
                var rest = fireRate - (realtimeSinceStartup - t);
                if (rest > 0f) yield return new WaitRealSeconds(rest);
            }
            else
            {
                yield return WaitEndOfFrame.Instance;
                poofEm = false;
                SetShootAnim(false);
            }
        }
    }

    /// <summary>One shot if the magazine has one; true while bullets remain after it.</summary>
    bool Fire()
    {
        if (input.forbidShoot) return false;
        if (currentAmmo > 0)
        {
            FireShot(1, raiseAnim: true);
            if (currentAmmo > 0) return true;
        }
        poofEm = false;
        SetShootAnim(false);
        if (!isReloading)
        {
            StartReload();
            SendReloading();
        }
        return false;
    }

    void StartReload() => reloading = StartRoutine(Reload());

    IEnumerator Reload()
    {
        if (currentAmmo >= ReloadBelowShare * ammoInCartidge) yield break;
        currentAmmo = 0;
        isReloading = true;
        SetShootAnim(false);
        yield return ReloadFromPool();
        isReloading = false;
    }
}
