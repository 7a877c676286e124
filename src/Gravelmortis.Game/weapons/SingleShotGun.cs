using System.Collections;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Weapons;

/// <summary>
/// The guns that fire once per press of the trigger: single-shot rifles, the shotgun, pistols and the
/// sniper rifle. A shot, and the reload an empty magazine starts, keep the gun busy until they end.
/// </summary>
public abstract class SingleShotGun : GunShootingBase
{
    // State.
    /// <summary>A shot or a reload is running.</summary>
    public bool isBusy;

    Routine? shot;

    /// <summary>Bullets one press casts.</summary>
    protected virtual int BulletsPerShot => 1;
    /// <summary>Seconds after a shot before the next press counts.</summary>
    protected virtual float ShotInterval => fireRate;
    protected virtual bool RaisesShootAnim => true;
    /// <summary>Refills an empty magazine.</summary>
    protected abstract IEnumerator Reload();

    protected override void Awake()
    {
        if (InMenuScene) return;
        Init();
        weaponType = WeaponTypeEnum.semi;
    }

    protected override void Update()
    {
        if (InMenuScene || isBusy) return;
        if (input.GetPrimaryFire(false)) shot = StartRoutine(Shot());
    }

    protected override void OnDisable()
    {
        StopRoutine(shot);
        isBusy = false;
        SetReloadAnim(false);
    }

    /// <summary>Starts a reload unless the gun is busy or its magazine is full.</summary>
    protected void ReloadWhenIdle()
    {
        if (!isBusy && ReloadWanted) shot = StartRoutine(Reloading());
    }

    IEnumerator Shot()
    {
        isBusy = true;
        if (currentAmmo <= 0)
        {
            SetShootAnim(false);
            SendReloading();
            yield return Reloading();
            yield break;
        }
        yield return WaitEndOfFrame.Instance;
        FireShot(BulletsPerShot, RaisesShootAnim);
        yield return new WaitSeconds(ShotInterval);
        isBusy = false;
        if (currentAmmo <= 0) shot = StartRoutine(Shot());
    }

    IEnumerator Reloading()
    {
        isBusy = true;
        input.forbidShoot = true;
        yield return Reload();
        isBusy = false;
        input.forbidShoot = false;
    }
}
