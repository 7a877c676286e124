using System.Collections;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Weapons;

/// <summary>
/// The flamethrower: a stream of flame while the trigger is held, one fire ray per tick, burning
/// through its fuel magazines; its fuel count stands in for the shared pool while it fires.
/// </summary>
public sealed class FirethrowerShooting : TriggerLoopGun
{
    const float ReloadSeconds = 2f;
    const int MaxFuel = 999;
    const float FadeInShare = 0.5f, FadeOutShare = 0.2f;
    const float PitchBase = 0.9f, PitchSpread = 0.2f;

    // Configuration.
    /// <summary>The flame.</summary>
    public ParticleSystem? ps;
    public AudioClip? ejectionSound;
    /// <summary>The looping roar of the flame.</summary>
    public AudioSource? throwSource;

    protected override void QuietEffects() => fireSfx = false;

    protected override void FixedUpdate()
    {
        if (throwSource == null) return;
        if (fireSfx)
        {
            throwSource.Volume += (1f - throwSource.Volume) * FadeInShare;
            throwSource.Pitch = PitchBase + Rng.Range(0f, PitchSpread);
        }
        else throwSource.Volume -= throwSource.Volume * FadeOutShare;
    }

    /// <summary>The flame's emission switch.</summary>
    public bool fireSfx
    {
        get => ps?.EmissionEnabled ?? false;
        set
        {
            if (ps == null || ps.EmissionEnabled == value) return;
            ps.EmissionEnabled = value;
            if (value && ejectionSound != null) GetComponent<AudioSource>()?.PlayOneShot(ejectionSound);
        }
    }

    protected override IEnumerator Shooting()
    {
        while (true)
        {
            if (ps != null) ps.Transform.Rotation = raycasterBullets.Rotation;
            if (input.forbidShoot || isReloading)
            {
                fireSfx = false;
                yield return WaitPhysicsStep.Instance;
                continue;
            }
            if (input.GetPrimaryFire(true))
            {
                t = realtimeSinceStartup;
                Burn();
                var rest = fireRate - (realtimeSinceStartup - t);
                yield return rest > 0f ? new WaitRealSeconds(rest) : null;
            }
            else
            {
                fireSfx = false;
                yield return WaitEndOfFrame.Instance;
            }
        }
    }

    /// <summary>One tick of flame: a fire ray and a unit of fuel.</summary>
    void Burn()
    {
        if (currentAmmo > 0)
        {
            fireSfx = true;
            ShootCast();
            if (IsLocalHuman)
            {
                currentAmmo = Math.Clamp(currentAmmo - 1, 0, MaxFuel);
                totalAmmo = currentAmmo;
                ShowAmmo();
            }
            if (currentAmmo > 0) return;
        }
        fireSfx = false;
        reloading = StartRoutine(Reload());
    }

    IEnumerator Reload()
    {
        isReloading = true;
        SetShootAnim(false);
        yield return ReloadFromCartridges(ReloadSeconds);
        isReloading = false;
    }
}
