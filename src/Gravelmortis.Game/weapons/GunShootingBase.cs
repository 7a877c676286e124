using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Game.Weapons;

/// <summary>
/// What every hand-held gun shares: it binds to its soldier body, turns the stored weapon state into
/// firing parameters, casts one spread and worn bullet at a time, plays the shot, keeps the magazine and
/// the shared ammunition pool, and keeps a millisecond clock for the held-trigger fire loops.
/// Every copy of a body fires; only the local human player's copy spends ammunition.
/// </summary>
public abstract class GunShootingBase : Component
{
    public const int DefaultAmmoTotal = 100;
    const float BulletRange = 300f;
    /// <summary>A shot passes at most this many of its own body's colliders, stepping this far beyond each.</summary>
    const int OwnBodyPassesMax = 6;
    const float OwnBodyStep = 0.01f;
    const float MaxWear = 0.1f;
    const float MuzzleFlashSeconds = 2f;
    const float BoltDelay = 0.3f;
    const float TracerSeconds = 0.05f;
    const float LutQuietSeconds = 20f;

    // Configuration.
    /// <summary>Carrying slot of the weapon.</summary>
    public int weaponSlot;
    /// <summary>Seconds between shots; also how long a muzzle flash emits.</summary>
    public float fireRate = 0.1f;
    public float reloadTime = 1.5f;
    /// <summary>Spare magazines (magazine guns).</summary>
    public int cartridges = 3;
    public int defaultCartdidges = 3;
    /// <summary>Magazine size.</summary>
    public int ammoInCartidge = 30;
    public int currentAmmo;
    /// <summary>Magazines an ammunition pickup grants.</summary>
    public int pickCartridges = 1;
    public float aimingFOV = 40f;
    public Vector3 aimingOffset;
    public float aimingVignette = 0.2f;
    public WeaponCalibre weaponCalibre = WeaponCalibre.c_universal;
    /// <summary>Base damage of one bullet.</summary>
    public float bulletEnergy = 1f;
    /// <summary>Passed with every hit: the head-shot ratio.</summary>
    public float bulletEnergyMultiplier = 1f;
    /// <summary>Spread radius.</summary>
    public float weaponPrecision;
    /// <summary>Wear, added to the spread; kept within [0, 0.1].</summary>
    public float degradeAmount;
    public WeaponTypeEnum weaponType = WeaponTypeEnum.semi;
    /// <summary>Animator bool raised while shooting.</summary>
    public string isShootAnim = SoldierAnimator.IsShoot;
    public float pistolNumber;
    /// <summary>Factor of the ammunition-drop chance.</summary>
    public float killRate = 0.5f;
    /// <summary>Index of the weapon in the weapon configuration.</summary>
    public int thisWeaponID = -1;
    public Template? muzzleFlash;
    /// <summary>A streak from the barrel to where the bullet went, so a shot can be seen.</summary>
    public Template? tracer;
    /// <summary>Bullet origin; its forward is the barrel.</summary>
    public Transform raycasterBullets = null!;
    /// <summary>Layers a bullet hits.</summary>
    public int lmask = Layers.DefaultRaycastLayers;
    public AudioClip[] shootSounds = [];
    public AudioClip? reloadLong;
    /// <summary>Optional bolt sound after each shot.</summary>
    public AudioClip? reloadShot;
    /// <summary>Degrees the local player's view climbs with each shot.</summary>
    public float viewKick;
    /// <summary>Where the bullets go; the body's aim point.</summary>
    public Transform? aimTarget;

    // Class-wide.
    /// <summary>Current ammunition-drop chance of a dying zombie.</summary>
    public static float lutPossibility { get => GunState.Current.lutPossibility; set => GunState.Current.lutPossibility = value; }
    /// <summary>Real time of the last gun initialisation.</summary>
    public static float lastLutTime { get => GunState.Current.lastLutTime; set => GunState.Current.lastLutTime = value; }
    /// <summary>When positive, the bullets an ammunition pickup grants.</summary>
    public static int sharedRandomAmmo { get => GunState.Current.sharedRandomAmmo; set => GunState.Current.sharedRandomAmmo = value; }

    // The body.
    protected ZPlayerInput input = null!;
    protected NetView? view;
    protected PlayerMovement? movement;
    AmmoReadout? ammoReadout;
    protected WeaponManager? weaponManager;
    protected Animator? animator;
    protected ImpactHandler? impactHandler;
    AudioSource[] sources = [];
    int nextSource;
    bool initialised;
    long clockStartMs;

    /// <summary>Milliseconds since the gun was initialised; read by the fire loops.</summary>
    public int tickCounter => initialised ? (int)(Engine.Clock.RealMilliseconds - clockStartMs) : 0;
    /// <summary>The same clock in seconds.</summary>
    public float realtimeSinceStartup => tickCounter / 1000f;

    /// <summary>The shared ammunition pool of the local player.</summary>
    public static int totalAmmo
    {
        get => PrefsStore.GetInt(PlayerConfigStorage.AmmoKey, DefaultAmmoTotal);
        set => PrefsStore.SetInt(PlayerConfigStorage.AmmoKey, value);
    }

    /// <summary>Guns stay inert in the menu scene, where they are only shown.</summary>
    protected static bool InMenuScene => SceneManager.ActiveScene.BuildIndex == 0;

    protected bool IsLocalHuman => input.isLocal && !input.isAI;
    /// <summary>
    /// Whether a reload should run now: the magazine is not full, or this is another client's copy,
    /// whose magazine never empties here but which shows the owner's reloads.
    /// </summary>
    protected bool ReloadWanted => currentAmmo < ammoInCartidge || (view != null && !view.IsMine);

    // ----- life steps -----

    protected override void OnEnable()
    {
        if (InMenuScene) return;
        Init();
        ShowAmmo();
        if (movement != null && IsLocalHuman)
        {
            movement.currentAimingFOV = aimingFOV;
            movement.currentAimingOffset = aimingOffset;
            movement.vignetteAmount = aimingVignette;
        }
        GetLutPossibility();
        animator?.SetFloat(SoldierAnimator.PistolNumber, pistolNumber);
        if (movement != null) movement.currentWeaponRaycaster = raycasterBullets;
    }

    protected override void OnDestroy()
    {
        if (InMenuScene || !initialised) return;
        weaponManager?.weaponDegradeCollect(thisWeaponID, degradeAmount, true);
    }

    // ----- operations -----

    /// <summary>Binds the gun to its body, once.</summary>
    public void Init()
    {
        if (initialised) return;
        var body = Transform.Root.GameObject;
        input = GetComponentInParent<ZPlayerInput>() ?? body.GetComponent<ZPlayerInput>() ?? body.AddComponent<ZPlayerInput>();
        view = GetComponentInParent<NetView>();
        movement = GetComponentInParent<PlayerMovement>();
        weaponManager = GetComponentInParent<WeaponManager>();
        animator = input.GetComponentInChildren<Animator>();
        impactHandler = GetComponent<ImpactHandler>();
        sources = GetComponents<AudioSource>();
        raycasterBullets ??= Transform;
        SetShootAnim(false);

        lastLutTime = Time.realtimeSinceStartup;
        if (movement != null)
        {
            aimTarget = movement.aimTarget;
            movement.currentWeaponRaycaster = raycasterBullets;
        }
        currentAmmo = ammoInCartidge;
        ShowAmmo();
        clockStartMs = Engine.Clock.RealMilliseconds;
        initialised = true;
    }

    /// <summary>Turns the stored weapon state into firing parameters.</summary>
    public void SetupParameters(WeaponStruct pWpStruct, int weaponID)
    {
        var c = pWpStruct.config;
        thisWeaponID = weaponID;
        (impactHandler ?? GetComponent<ImpactHandler>())?.SetWeaponID(weaponID);
        degradeAmount = c.degradeAmountPersistent;
        ammoInCartidge = (int)(c.gainFactor * c.ammoInClip);
        fireRate = 60f / (c.firerate * c.gainFactor);
        reloadTime = c.reloadTime;
        weaponPrecision = 0.005f / c.gainFactor + (100f - c.accuracy) * 0.00167f;
        bulletEnergy = c.gainFactor * c.damage;
        bulletEnergyMultiplier = c.gainFactor * (c.damageHead / c.damage);
        // A freshly equipped gun starts with a full magazine of its configured size, not the model's.
        currentAmmo = ammoInCartidge;
    }

    /// <summary>Fires one bullet along the barrel toward the aim point, spread by precision and wear.</summary>
    public void ShootCast()
    {
        GetLutPossibility();
        degradeAmount = Math.Clamp(degradeAmount, 0f, MaxWear);
        weaponManager?.weaponDegradeCollect(thisWeaponID, degradeAmount, false);

        var origin = raycasterBullets.Position;
        var toTarget = aimTarget == null ? raycasterBullets.Forward : MathX.SafeNormalize(aimTarget.Position - origin);
        var direction = toTarget + (weaponPrecision + degradeAmount) * Rng.InsideUnitSphere;
        var hit = CastPastOwnBody(origin, direction, out var info);
        if (IsLocalHuman) PlayerCombatRecord.Local.shotsFired++;
        var end = hit ? info.Point : origin + MathX.SafeNormalize(direction) * BulletRange;
        ShowTracer(origin, end);
        impactHandler?.BulletImpactCaller(hit ? info.Collider.GameObject : null, weaponCalibre, hit, origin,
            hit ? info.Point : end, hit ? info.Normal : Vector3.Zero, bulletEnergy, bulletEnergyMultiplier);
    }

    /// <summary>
    /// The bullet's flight: it passes through its own soldier's body (which stands on the soldiers' layer,
    /// as every soldier a bullet may hit does), so a shot never hits the one who fired it.
    /// </summary>
    bool CastPastOwnBody(Vector3 origin, Vector3 direction, out RaycastHit info)
    {
        var way = MathX.SafeNormalize(direction);
        var from = origin;
        var left = BulletRange;
        var self = Transform.Root;
        for (var i = 0; i < OwnBodyPassesMax && left > 0f; i++)
        {
            if (!Physics.Raycast(from, way, out info, left, lmask)) return false;
            if (info.Collider.Transform.Root != self) return true;
            var step = info.Distance + OwnBodyStep;
            from += way * step;
            left -= step;
        }
        info = default;
        return false;
    }

    /// <summary>The shot sound, the zombies' hearing, and the ammunition the shot costs.</summary>
    public void PlayShootSound()
    {
        if (sources.Length > 0 && shootSounds.Length > 0)
        {
            AudioSource shot;
            if (reloadShot != null && sources.Length > 1)
            {
                shot = sources[0];
                StartRoutine(PlayBoltLater(sources[1]));
            }
            else
            {
                shot = sources[nextSource % sources.Length];
                nextSource = (nextSource + 1) % 2;
            }
            shot.Clip = shootSounds[Rng.Range(0, shootSounds.Length)];
            shot.Pitch = 1f + 0.1f * Rng.Range(-1f, 1f);
            shot.Volume = 1f + 0.05f * Rng.Range(-1f, 1f);
            shot.Play();
        }
        ZombiePlayMakerAction.lastShootPlace = Transform.Position;
        ZombiePlayMakerAction.lastShootTime = Time.realtimeSinceStartup;
        if (!IsLocalHuman) return;
        currentAmmo -= 1;
        // A magazine gun can fire on an empty pool; the pool itself never goes below zero.
        totalAmmo = Math.Max(0, totalAmmo - 1);
        ShowAmmo();
    }

    public void PlayReload()
    {
        if (reloadLong == null || sources.Length == 0) return;
        sources[0].PlayOneShot(reloadLong);
    }

    /// <summary>Offline, or outside a room, ammunition runs out; online the pools refill.</summary>
    public static bool IsAmmoLimited()
    {
        var session = NetSession.Current;
        return session.OfflineMode || !session.InRoom;
    }

    /// <summary>The chance that a dying zombie drops ammunition: none for 20 s after a gun is readied.</summary>
    public float GetLutPossibility()
    {
        if (Time.realtimeSinceStartup - lastLutTime < LutQuietSeconds) lutPossibility = 0f;
        else lutPossibility = 20f / (killRate * (currentAmmo + ammoInCartidge * cartridges));
        return lutPossibility;
    }

    public void MSG_AmmoPicked()
    {
        totalAmmo += sharedRandomAmmo > 0 ? sharedRandomAmmo : pickCartridges * ammoInCartidge;
    }

    /// <summary>A reload asked for by the body (the reload button, or a remote copy's reload).</summary>
    public virtual void MSG_Reloading(bool state) { }

    // ----- shared by the fire modes -----

    /// <summary>What the HUD shows beside the magazine: the shared pool, or a magazine gun's spare magazines.</summary>
    protected virtual int HudReserve => totalAmmo;

    /// <summary>Puts the magazine and the reserve where the local player's HUD reads them.</summary>
    protected void ShowAmmo()
    {
        if (input == null || !IsLocalHuman) return;
        (ammoReadout ??= AmmoReadout.Of(input.GameObject)).Show(currentAmmo, HudReserve);
    }

    protected void SetShootAnim(bool state) => animator?.SetBool(isShootAnim, state);
    protected void SetReloadAnim(bool state) => animator?.SetBool(SoldierAnimator.IsReload, state);

    /// <summary>A muzzle flash at the ray origin, facing back along the barrel, for two seconds.</summary>
    protected void SpawnMuzzleFlash()
    {
        if (muzzleFlash == null) return;
        var flash = Instantiate(muzzleFlash, raycasterBullets.Position, MathX.LookRotation(-raycasterBullets.Forward));
        foreach (var ps in flash.GetComponentsInChildren<ParticleSystem>()) ps.Duration = fireRate;
        Destroy(flash, MuzzleFlashSeconds);
    }

    /// <summary>One shot: the sound, the bullets and the flash.</summary>
    protected void FireShot(int bullets, bool raiseAnim)
    {
        PlayShootSound();
        for (var i = 0; i < bullets; i++) ShootCast();
        SpawnMuzzleFlash();
        if (raiseAnim) SetShootAnim(true);
        if (movement != null && IsLocalHuman) movement.rotationY -= viewKick;
    }

    /// <summary>Tells the other copies of this body that this gun reloads (only online, only from the owner).</summary>
    protected void SendReloading()
    {
        if (view != null && view.IsMine && !IsAmmoLimited()) view.RPC("RPC_Reloading", Protocol.RpcTarget.Others, false);
    }

    /// <summary>Refills the magazine from the shared pool; an empty pool refills itself online.</summary>
    /// <remarks>The pool is the local player's: other bodies' guns reload without reading or touching it.</remarks>
    protected IEnumerator ReloadFromPool()
    {
        var pool = IsLocalHuman ? totalAmmo : ammoInCartidge;
        if (pool > 0)
        {
            PlayReload();
            SetReloadAnim(true);
            yield return new WaitSeconds(reloadTime);
            SetReloadAnim(false);
            currentAmmo = Math.Min(ammoInCartidge, IsLocalHuman ? totalAmmo : ammoInCartidge);
            ShowAmmo();
            if (IsLocalHuman) input.forbidShoot = false;
        }
        else
        {
            if (!IsAmmoLimited()) totalAmmo += 2 * ammoInCartidge;
            yield return WaitPhysicsStep.Instance;
        }
    }

    /// <summary>Loads a spare magazine if one is left; with none the reload time passes and the gun stays empty.</summary>
    protected IEnumerator ReloadFromCartridges(float seconds)
    {
        if (cartridges <= 0)
        {
            yield return new WaitSeconds(seconds);
            yield break;
        }
        PlayReload();
        SetReloadAnim(true);
        cartridges -= 1;
        yield return new WaitSeconds(seconds);
        SetReloadAnim(false);
        currentAmmo = ammoInCartidge;
        ShowAmmo();
        if (IsLocalHuman) input.forbidShoot = false;
    }

    void ShowTracer(Vector3 from, Vector3 to)
    {
        if (tracer == null) return;
        var length = Vector3.Distance(from, to);
        if (length < 0.5f) return;
        var streak = Instantiate(tracer, (from + to) * 0.5f, MathX.LookRotation(to - from));
        streak.Transform.LocalScale = new Vector3(1f, 1f, length);
        Destroy(streak, TracerSeconds);
    }

    IEnumerator PlayBoltLater(AudioSource source)
    {
        yield return new WaitSeconds(BoltDelay);
        source.Clip = reloadShot;
        source.Play();
    }
}
