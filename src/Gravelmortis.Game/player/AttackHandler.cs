using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.UI;
using Gravelmortis.Protocol;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Player;

/// <summary>
/// Health and armour of a soldier body: turns bullets, blasts, zombie blows and the restricted-area
/// countdown into losses, heals from medkits and pickups, and declares the body dead.
/// </summary>
public sealed class AttackHandler : Component
{
    /// <summary>The button that uses a medkit: H on the desktop, the medkit control on a touch screen.</summary>
    public const string MedkitButton = "Medkit";
    const float BloodSeconds = 3f;
    const float HeavyBloodSeconds = 5f;
    const float GrenadeLatchSeconds = 2f;
    const float BlowDelaySeconds = 0.1f;
    const int DeadzoneCountdown = 10;
    const int HitVariants = 4;
    // Blood effect templates: 0-2 light, 3 heavy, 4 very heavy, 5 death.
    const int HeavyBlood = 3;
    const int VeryHeavyBlood = 4;
    const int DeathBlood = 5;
    const float MedkitBelowShare = 0.8f;
    // Item index of the small medkit, which heals half.
    const int SmallMedkitItem = 16;
    const float TeamPollSeconds = 0.2f;
    const float RemoteBlowBlood = 0.5f;

    // Configuration.
    /// <summary>The six blood effect templates, by weight of the wound.</summary>
    public Template?[] Bloods = new Template?[6];
    /// <summary>The trigger around the body that shoulders zombies aside while sprinting.</summary>
    public Collider? hullTrigger;
    public AudioClip[] hurtSounds = [];
    public AudioClip[] deathSounds = [];
    public AudioSource? audioSource;
    /// <summary>The bar over the head that other players see.</summary>
    public SceneObject? floatingCanvas;
    public Slider? healthBar;
    public Slider? armorBar;

    // State.
    public float hp = 100f;
    public float maxHp = 100f;
    public float armor = 100f;
    public float maxArmor = 100f;
    /// <summary>Full scale of the floating bar: armour + health at start.</summary>
    public float maxHPbar = 100f;
    /// <summary>Seconds after a zombie blow before the next one can start.</summary>
    public float attackRelaxingTime = 2f;
    public bool attackInProgress;
    public bool isDead;
    /// <summary>The body's slot in the match roster.</summary>
    public int mpPlayerID = -1;
    public int mpSignature = -1;
    /// <summary>Last hit-animation variant; never repeated twice in a row.</summary>
    public int lastRnd;
    /// <summary>A grenade blast was taken in the last two seconds.</summary>
    public bool grenadeOnce;
    public bool inDeadzone;
    /// <summary>Seconds left in the restricted-area countdown.</summary>
    public int seconds = DeadzoneCountdown;
    /// <summary>A restricted area is near: the HUD warns.</summary>
    public bool nearRestrictedArea { get; private set; }

    // Class-wide.
    public static bool undead { get => PlayerState.Current.undead; set => PlayerState.Current.undead = value; }

    ZPlayerInput input = null!;
    PlayerConfigStorage? config;
    PlayerMovement? movement;
    Animator? animator;
    NetView? view;
    Routine? deadzoneCountdown;
    bool deathAnnounced;
    HitFeedback? feedback;
    /// <summary>Health and armour at the last refresh, to tell the local player's losses.</summary>
    float lastTotal = float.NaN;

    bool IsBot => input.isAI;
    bool IsOwner => input.isLocal;
    bool IsLocalHuman => input.isLocal && !input.isAI;

    protected override void Awake()
    {
        input = GetComponent<ZPlayerInput>() ?? GameObject.AddComponent<ZPlayerInput>();
        view = GetComponent<NetView>();
        config = GetComponent<PlayerConfigStorage>();
        movement = GetComponent<PlayerMovement>();
        feedback = GetComponent<HitFeedback>();
        animator = GetComponentInChildren<Animator>();
    }

    protected override void Start()
    {
        var level = config?.getCurrentLevel() ?? 1;
        hp = maxHp = PlayerClass.playerHPbase + PlayerClass.playerHPByLevelGain * (level - 1);
        if (IsLocalHuman && config != null) armor = maxArmor = config.getArmorAmount();
        floatingCanvas?.SetActive(!IsLocalHuman);
        SetBars(1f);
        if (hullTrigger != null) hullTrigger.Enabled = false;
        if (IsLocalHuman && Overlay is { } overlay) overlay.Amount = overlay.MinimumAmount = 0f;
        maxHPbar = armor + hp;
        lastTotal = armor + hp;
        if (view != null && IsOwner)
        {
            view.RPC(nameof(RPC_PropagateSignature), RpcTarget.Others, mpSignature, mpPlayerID);
            view.RPC(nameof(RPC_SetPlayerArmor), RpcTarget.Others, maxArmor, armor);
        }
        StartRoutine(ColourBarByTeam());
    }

    protected override void Update()
    {
        if (isDead) return;
        if (IsLocalHuman) PlayerCombatRecord.Local.timeAlive += Time.deltaTime;
        if (hullTrigger != null) hullTrigger.Enabled = input.GetButton(ButtonNames.Sprint);
        // The medkit key and the on-screen medkit control press the same button.
        if (IsLocalHuman && input.GetButtonDown(MedkitButton)) LutMedical(0f);
        // The local player never sees a bar over their own head.
        if (undead || floatingCanvas == null || IsLocalHuman) return;
        floatingCanvas.SetActive(ZPlayerInput.isHUDEnabled);
        if (Camera.Main is { } camera) floatingCanvas.Transform.Rotation = camera.Transform.Rotation;
    }

    // ----- harm -----

    /// <summary>Applies a bullet (or blast) hit; true when health is now gone.</summary>
    public bool BulletImpact(int callerID, SceneObject? hitObj, WeaponCalibre weaponType, Vector3 hitSource, Vector3 hitPoint, Vector3 hitNormal, float energy, float multiplier)
    {
        if (isDead) return false;
        var wasAlive = hp > 0f;
        if (IsLocalHuman) feedback?.TookBlow(hitSource);
        damageByBullet(BulletDamage(weaponType, energy, multiplier));
        refreshArmorHealth();
        SpawnBlood(weaponType, hitPoint, hitNormal);
        if (hp > 0f) return false;
        SpawnEffect(DeathBlood, hitPoint, hitNormal, HeavyBloodSeconds);
        // A remote copy stays alive here until its owner's death arrives; only the killing shot counts.
        if (wasAlive) PlayerSpawn.addFrag(callerID, mpPlayerID);
        return true;
    }

    /// <summary>The blood of a hit that another client applies: the effect only.</summary>
    public void BloodSpurt(SceneObject? hitTarget, Vector3 hitPoint, Vector3 hitNormal, WeaponCalibre weaponType) =>
        SpawnBlood(weaponType, hitPoint, hitNormal);

    /// <summary>A grenade blast: one per body every two seconds, half its energy as damage.</summary>
    public void GrenadeExplosion(int callerID, Vector3 pos, float energy)
    {
        if (grenadeOnce) return;
        grenadeOnce = true;
        var centre = BodyCentre;
        BulletImpact(callerID, GameObject, WeaponCalibre.grenade, pos, centre, MathX.SafeNormalize(centre - pos), energy, 1f);
        StartRoutine(ClearGrenadeLatch());
    }

    /// <summary>A zombie blow; one is processed at a time, but every blow stops the owner firing.</summary>
    public void toGetHit(Transform? source)
    {
        if (IsLocalHuman) input.forbidShoot = true;
        if (!attackInProgress) StartRoutine(ZombieBlow(source));
    }

    /// <summary>Damage by calibre, from the damage table's soldier column.</summary>
    public static float BulletDamage(WeaponCalibre calibre, float energy, float multiplier) =>
        CalibreDamage.Of(Victim.Soldier, calibre, energy, multiplier).Damage ?? 0f;

    /// <summary>Which blood effect a calibre leaves: light ones pick one of three at random.</summary>
    public static int BloodIndex(WeaponCalibre calibre) => calibre switch
    {
        WeaponCalibre.c_556 or WeaponCalibre.c_38_pistol or WeaponCalibre.c_38_rifle or WeaponCalibre.c_universal => Rng.Range(0, 3),
        WeaponCalibre.c_44_revolver or WeaponCalibre.c_44_mgun or WeaponCalibre.c_shotgun => HeavyBlood,
        WeaponCalibre.c_50_extreme or WeaponCalibre.grenade or WeaponCalibre.redeemer => VeryHeavyBlood,
        _ => 0,
    };

    /// <summary>Armour at half or more takes a bullet whole; below that it shares the damage with health.</summary>
    public void damageByBullet(float damage)
    {
        var r = armor / maxArmor;
        if (r >= 0.5f) armor -= damage;
        else if (r > 0f)
        {
            armor -= 0.75f * damage;
            hp -= 0.25f * damage;
        }
        else
        {
            armor = 0f;
            hp -= damage;
        }
    }

    /// <summary>A zombie blow, scaled by <paramref name="k"/> (it grows with the local player's level); god mode spares the local player.</summary>
    public void damageByZombie(float k)
    {
        if (IsLocalHuman && input.isGodMode) return;
        var r = armor / maxArmor;
        if (r >= 0.5f) armor -= 40f * k;
        else if (r > 0.1f && r < 0.4f)
        {
            armor -= 25f * k;
            hp -= 15f * k;
        }
        else
        {
            armor -= 10f * k;
            hp -= 30f * k;
        }
    }

    // ----- healing -----

    /// <summary>Health over its most (1 with no most set).</summary>
    public float HealthShare => maxHp > 0f ? hp / maxHp : 1f;

    public void HealImmediate(float amount)
    {
        if (hp <= 0f) return;
        hp = Math.Clamp(hp + amount, 0f, maxHp);
        Log.Info("Immediate heal applied: " + amount + " | New HP: " + hp);
        refreshArmorHealth();
    }

    public void LutArmor(float amount)
    {
        Log.Info("Armor picked");
        armor += amount;
        refreshArmorHealth();
    }

    /// <summary>Uses a medkit when one is left and health is above zero but below 80 %; the amount is not used.</summary>
    public void LutMedical(float amount)
    {
        if (config == null || config.medkitsAvailable() <= 0 || hp <= 0f || hp >= MedkitBelowShare * maxHp) return;
        var item = config.useMedkit();
        var heal = maxHp * (item == SmallMedkitItem ? PlayerClass.playerHPSmallMedkitPercent : PlayerClass.playerHPBigMedkitPercent);
        hp = Math.Clamp(hp + heal, 0f, maxHp);
        Log.Info("Medical picked, amount: " + heal + "maxHp: " + maxHp);
        refreshArmorHealth();
    }

    public float getArmorHealthPercent() => hp / maxHp * 100f;

    // ----- restricted area -----

    public void EnterDeadzone()
    {
        if (IsBot) return;
        Log.Info("Entering dead zone");
        inDeadzone = true;
        // A count still running from an earlier visit would tick twice as fast beside the new one.
        StopRoutine(deadzoneCountdown);
        deadzoneCountdown = StartRoutine(DeadzoneCountdownRoutine());
    }

    public void LeftDeadzone()
    {
        if (IsBot) return;
        inDeadzone = false;
        seconds = DeadzoneCountdown;
        StopRoutine(deadzoneCountdown);
        deadzoneCountdown = null;
    }

    public void EnterProximity() => nearRestrictedArea = true;

    public void LeftProximity() => nearRestrictedArea = false;

    // ----- health bookkeeping -----

    /// <summary>Keeps health and armour in range and declares the body dead once health is gone.</summary>
    public void refreshArmorHealth()
    {
        if (isDead) Log.Info("refreshArmorHealth: Player already dead!");
        hp = Math.Clamp(hp, 0f, maxHp);
        armor = Math.Clamp(armor, 0f, maxArmor);
        RecordLoss();
        if (IsLocalHuman && Overlay is { } overlay)
        {
            overlay.Amount += (100f - hp) * 0.5f / 100f + 0.5f;
            overlay.MinimumAmount = (100f - hp) * 0.3f / 100f;
        }
        SetBars((hp + armor) / maxHPbar);
        if (hp > 0f) return;
        SetBars(0f);
        if (!IsOwner || isDead || deathAnnounced) return;
        // Announced once: a blow or countdown on a dying body must not kill it twice.
        deathAnnounced = true;
        if (view != null) view.RPC(nameof(RPC_SetPlayerDead), RpcTarget.All);
        else Die();
    }

    // ----- RPCs -----

    // Only the client that controls this body may change it; anything else is logged and dropped.

    [NetRpc]
    public void RPC_PropagateSignature(int sig, int id, NetMessageInfo info)
    {
        if (!FromController(info)) return;
        mpSignature = sig;
        mpPlayerID = id;
    }

    [NetRpc]
    public void RPC_SetPlayerArmor(float maxArm, float arm, NetMessageInfo info)
    {
        if (!FromController(info)) return;
        armor = arm;
        maxArmor = maxArm;
        maxHPbar = hp + maxArm;
    }

    [NetRpc]
    public void RPC_SetPlayerDead(NetMessageInfo info)
    {
        if (FromController(info)) Die();
    }

    bool FromController(NetMessageInfo info)
    {
        if (info.FromController) return true;
        Log.Warning("AttackHandler: " + Name + " ignores an RPC from " + info.Sender + ", who does not control it");
        return false;
    }

    void RecordLoss()
    {
        if (!IsLocalHuman) return;
        var total = hp + armor;
        if (total < lastTotal) PlayerCombatRecord.Local.damageTaken += lastTotal - total;
        lastTotal = total;
    }

    /// <summary>The death sequence, once per body.</summary>
    void Die()
    {
        if (isDead) return;
        if (IsLocalHuman) PlayerCombatRecord.Local.deaths++;
        isDead = true;
        input.isDead = true;
        animator?.SetBool(SoldierAnimator.IsDead, true);
        animator?.SetLayerWeight(1, 0f);
        SetBars(0f);
        GetComponent<NPCStack>()?.RemoveNPC();
        PlayAny(deathSounds);
    }

    // ----- helpers -----

    /// <summary>The blood over the local player's screen, on the main camera.</summary>
    static BloodOverlay? Overlay
    {
        get
        {
            var camera = Camera.Main;
            if (camera == null) return null;
            return camera.GetComponent<BloodOverlay>() ?? camera.GameObject.AddComponent<BloodOverlay>();
        }
    }

    void SetBars(float value)
    {
        healthBar?.SetValueWithoutNotify(value);
        armorBar?.SetValueWithoutNotify(value);
    }

    void PlayAny(AudioClip[] clips)
    {
        if (clips.Length > 0) audioSource?.PlayOneShot(clips[Rng.Range(0, clips.Length)]);
    }

    /// <summary>The middle of the body, where blasts strike.</summary>
    Vector3 BodyCentre => Transform.Position + MathX.Up;

    void SpawnBlood(WeaponCalibre calibre, Vector3 point, Vector3 normal)
    {
        SpawnEffect(BloodIndex(calibre), point, normal, BloodSeconds);
        if (calibre == WeaponCalibre.c_50_extreme) SpawnEffect(VeryHeavyBlood, point, normal, HeavyBloodSeconds);
    }

    void SpawnEffect(int index, Vector3 point, Vector3 normal, float lifetime)
    {
        var template = Bloods[index];
        if (template == null) return;
        Destroy(Instantiate(template, point, MathX.LookRotation(normal)), lifetime);
    }

    // ----- routines -----

    // Friends see a blue armour bar over this body, enemies a red health bar. The side is watched, not
    // read once: a remote copy learns its team from its owner after it has started.
    IEnumerator ColourBarByTeam()
    {
        while (config is { isReady: false }) yield return new WaitSeconds(TeamPollSeconds);
        bool? friendlyShown = null;
        while (!isDead)
        {
            var friendly = (config?.currentTeamID ?? -1) == LocalPlayerProperties.Int("teamID");
            if (friendly != friendlyShown)
            {
                healthBar?.GameObject.SetActive(!friendly);
                armorBar?.GameObject.SetActive(friendly);
                friendlyShown = friendly;
            }
            yield return new WaitSeconds(TeamPollSeconds);
        }
    }

    IEnumerator ClearGrenadeLatch()
    {
        yield return new WaitSeconds(GrenadeLatchSeconds);
        grenadeOnce = false;
    }

    IEnumerator ZombieBlow(Transform? source)
    {
        attackInProgress = true;
        if (IsLocalHuman && source != null) feedback?.TookBlow(source.Position);
        if (IsOwner)
        {
            damageByZombie(1f + PlayerClass.CreatureAttackScaleGain * 0.01f * PlayerConfigStorage.currentPlayerLevel);
            refreshArmorHealth();
        }
        else if (IsLocalHuman && Overlay is { } overlay) overlay.Amount += RemoteBlowBlood;
        PlayAny(hurtSounds);
        yield return new WaitSeconds(BlowDelaySeconds);
        lastRnd = NextHitVariant();
        animator?.SetFloat(SoldierAnimator.HitVariant, lastRnd);
        movement?.toGetHit(source, hp);
        yield return new WaitSeconds(attackRelaxingTime);
        attackInProgress = false;
        input.forbidShoot = false;
    }

    int NextHitVariant()
    {
        var variant = Rng.Range(0, HitVariants - 1);
        return variant >= lastRnd ? variant + 1 : variant;
    }

    IEnumerator DeadzoneCountdownRoutine()
    {
        seconds = DeadzoneCountdown;
        while (inDeadzone)
        {
            yield return new WaitSeconds(1f);
            seconds--;
            if (seconds > 0) continue;
            Log.Info("YOU ARE DEAD!");
            hp = 0f;
            armor = 0f;
            refreshArmorHealth();
            yield break;
        }
    }
}
