using System.Collections;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Weapons;

/// <summary>
/// A gun that watches its trigger in one routine for as long as it is drawn (the automatic rifle, the
/// PP-90, the flamethrower): the routine starts when the gun is drawn and stops with any reload when
/// it is put away.
/// </summary>
public abstract class TriggerLoopGun : GunShootingBase
{
    // State.
    /// <summary>Clock value when the trigger was seen.</summary>
    public float t;
    public bool isReloading;

    Routine? shooting;
    protected Routine? reloading;

    protected override void Awake()
    {
        if (InMenuScene) return;
        Init();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (InMenuScene) return;
        isReloading = false;
        QuietEffects();
        shooting = StartRoutine(Shooting());
    }

    protected override void OnDisable()
    {
        StopRoutine(shooting);
        StopRoutine(reloading);
        isReloading = false;
        QuietEffects();
        SetReloadAnim(false);
    }

    /// <summary>Switches off the gun's firing effects (smoke, flame).</summary>
    protected abstract void QuietEffects();

    /// <summary>The trigger loop.</summary>
    protected abstract IEnumerator Shooting();
}
