/*
 * Runs a creature's life from spawn to removal across all clients. The client that scores a hit
 * works out the damage in BulletImpact, lowers its own health, and sends the result to all copies,
 * which take the lower value. Fire goes its own way through MSG_AttackedByFire and Ignite. All
 * paths to death meet in SetDead, which announces it, and RPC_SetCreatureDead, which applies it
 * once per client while the owner alone credits the kill and removes the body. Copies that are not
 * owned follow the position and rotation in syncData.
 */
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
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Protocol;

namespace Gravelmortis.Game.Monsters;

/// <summary>
/// A creature (devourer, troll, dog, mutant, vampire, the titan): one health for the whole body, parts
/// classified by name, no dismemberment. Every client follows the owner's health after each hit; a dead
/// creature falls by its animation and sinks into the ground.
/// </summary>
public sealed class CreatureManager : BaseCreatureManager, INetStreamed
{
    const float FollowFactor = 0.2f;
    const float LimbFactor = 0.3f;
    const float RemovalWait = 8f;
    const int SinkSteps = 400;
    const float SinkPerStep = 0.0025f;
    const float SinkInterval = 0.01f;
    const float CharredColour = 0.1f;

    // Body, set by the template.
    public float health = 99f;
    public float maxHealth = 99f;
    /// <summary>How much tougher than the configured monster this one is.</summary>
    public float healthGain = 1f;
    /// <summary>Names of the torso parts, ";"-separated.</summary>
    public string bodyPartsPattern = "";
    public Animator? animator;
    public List<RuntimeAnimatorController> animVariants = new();
    public Transform? headForSound;
    public Transform? flame;
    public List<Template?> body_blood = new();
    public List<Template?> head_blood = new();
    public List<Template?> scapula_blood = new();
    /// <summary>Skins, charred by fire.</summary>
    public List<MeshRenderer> bodySkins = new();
    public List<AudioClip> idleSFX = new(), pursuitSFX = new(), attackSFX = new(), hurtSFX = new(), onFireSFX = new(), fleshImpact = new();

    // Found on creation.
    public Rigidbody? mainBody;
    public NavMeshAgent? navAgent;
    public AudioSource? currentSound;
    public NetView? pView;
    public string[] bodyParts = [];
    public readonly Dictionary<int, float> bodyAccels = new();

    // State.
    public int lastCallerID = -1;
    public float impactDamage = 1f;
    public WeaponCalibre lastWeaponCal;
    public bool grenadeOnce;
    public bool notOnFire = true;
    public bool optimizationGranted = true;
    public bool isAttacking;
    public ZombieState zState = ZombieState.idle;
    /// <summary>
    /// Minus infinity makes the first hit pass both time limits in AnimatorProcessing.
    /// </summary>
    public float lastHitTime = float.NegativeInfinity;
    public SyncData syncData = new();
    /// <summary>The death has been applied on this client (it may be announced by more than one).</summary>
    bool deathApplied;

    /// <summary>Fire bullets for creatures; no perk sets it.</summary>
    public static bool fireBullets { get => MonsterState.Current.creatureFireBullets; set => MonsterState.Current.creatureFireBullets = value; }

    /// <summary>
    /// Without a network view the creature counts as owned, so the owner's duties still run here.
    /// </summary>
    bool IsOwnedLocally => pView == null || pView.IsMine;

    protected override void Awake()
    {
        pView = GetComponent<NetView>();
        currentSound = headForSound?.GetComponent<AudioSource>();
        navAgent = GetComponentInChildren<NavMeshAgent>(true);
        npc = GetComponentInChildren<NPCStack>(true);
        mainBody = GetComponentInChildren<Rigidbody>(true);
        // Replaces the template's health values, so healthGain must be set before Awake. For
        // example, a gain of 1, a base of 100, level 10 and a scale gain of 1 give 100 * (1 + 10 *
        // 0.01) = 110.
        health = maxHealth = healthGain * PlayerClass.MonserHP * (1f + PlayerConfigStorage.currentPlayerLevel * 0.01f * PlayerClass.MonsterHPScaleGain);
        // Seeds the stream data with the spawn pose, so a remote copy does not drift elsewhere
        // before the first update arrives.
        syncData.pos = Transform.Position;
        syncData.qu = Transform.Rotation;
        if (animator != null)
        {
            // A copy on another client is placed by the owner's stream.
            if (!IsOwnedLocally) animator.ApplyRootMotion = false;
            animator.Speed += Rng.Range(-0.1f, 0.05f);
        }
        foreach (var rb in GetComponentsInChildren<Rigidbody>(true))
        {
            bodyAccels[rb.InstanceId] = 0f;
            rb.AngularDrag = 0.5f;
            rb.Drag = 0.1f;
            rb.MaxAngularVelocity = 7f;
        }
        // Empty entries and spaces are dropped, so "a; b;" gives "a" and "b", ready for the exact
        // name match in ZoneProcessing.
        bodyParts = bodyPartsPattern.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        StartRoutine(CreatureSound());
    }

    /// <summary>The owner picks the animation variant once the creature exists on every client (its RPC must not outrun the instantiation).</summary>
    protected override void Start() => ChooseAnimVariant();

    protected override void Update()
    {
        if (!IsOwnedLocally)
        {
            // Closes a fifth of the remaining gap per frame: a copy 1 unit off is 0.8 off after
            // one frame and 0.64 after two.
            Transform.Position = Vector3.Lerp(Transform.Position, syncData.pos, FollowFactor);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, syncData.qu, FollowFactor);
        }
        // The flag is polled, so each client kills its own copies; the isDead test keeps this to
        // one call.
        if (redeemed && !isDead)
        {
            lastCallerID = 0;
            SetDead(0);
        }
    }

    // ----- hits -----

    public override bool BulletImpact(int CallerID, Vector3 hitSource, Vector3 hitPoint, SceneObject hitTarget,
        WeaponCalibre weaponCal, Vector3 hitNormal, float bulletEnergy, float bulletEnergy2)
    {
        // A hit on a corpse reports false, so a caller sees true for the killing hit and not for
        // later ones.
        if (isDead) return false;
        // A fire hit just records who caused it; burn damage is worked out in MSG_AttackedByFire.
        if (weaponCal == WeaponCalibre.fire)
        {
            lastCallerID = CallerID;
            return false;
        }
        if (fireBullets) MSG_AttackedByFire();
        lastCallerID = CallerID;
        optimizationGranted = false;
        lastWeaponCal = weaponCal;
        // Must come first: it sets impactDamage, which both the damage tally and ZoneProcessing
        // read.
        var fatal = SetCalibreDamage(weaponCal, hitTarget, bulletEnergy, bulletEnergy2);
        PlayerSpawn.AccumulateDamage(impactDamage);
        var hitDir = MathX.SafeNormalize(hitPoint - hitSource);
        ZoneProcessing(hitTarget, hitPoint, hitDir, fatal);
        var died = DeathTest();
        // Sent after DeathTest so that it carries the final health. The sender receives it too: if
        // the creature died the call returns at once, otherwise the health is already equal and
        // the flinch is what it adds.
        if (pView != null) pView.RPC(nameof(RPC_CreatureBulletImpact), RpcTarget.All, hitDir, health, lastCallerID, (int)lastWeaponCal);
        return died;
    }

    /// <summary>Damage by calibre from the damage table; true if the calibre kills outright.</summary>
    bool SetCalibreDamage(WeaponCalibre calibre, SceneObject hitTarget, float bulletEnergy, float bulletEnergy2)
    {
        if (calibre == WeaponCalibre.grenade) Log.Info("ImpactHandler Creature GRENADE energy: " + bulletEnergy);
        var hit = CalibreDamage.Of(Victim.Creature, calibre, bulletEnergy, bulletEnergy2, IsHead(hitTarget));
        if (hit.Damage is { } damage) impactDamage = damage;
        return hit.Kills;
    }

    static bool IsHead(SceneObject part) => CalibreDamage.IsHead(part.Name);

    void ZoneProcessing(SceneObject hitTarget, Vector3 hitPoint, Vector3 hitDir, bool fatal)
    {
        PlayRandomAt(fleshImpact, hitPoint);
        if (fatal)
        {
            // With health at zero the zone code below still spawns its blood, but returns before
            // subtracting damage or playing a hurt sound.
            health = 0f;
            SpawnBlood(head_blood, hitPoint, hitDir);
        }
        float factor;
        if (IsHead(hitTarget))
        {
            factor = 1f;
            SpawnBlood(head_blood, hitPoint, hitDir);
        }
        else if (bodyParts.Contains(hitTarget.Name))
        {
            factor = 1f;
            SpawnBlood(body_blood, hitPoint, -hitDir);
        }
        else
        {
            // Parts that are neither head nor listed torso count as limbs: an impactDamage of 50
            // takes 15 health here and 50 from head or torso.
            factor = LimbFactor;
            SpawnBlood(scapula_blood, hitPoint, hitDir);
        }
        if (health <= 0f) return;
        health = Math.Clamp(health - factor * impactDamage, 0f, 999f);
        PlayRandomAt(hurtSFX, hitPoint);
    }

    /// <summary>A grenade always kills; otherwise an empty health does.</summary>
    bool DeathTest()
    {
        if (lastWeaponCal == WeaponCalibre.grenade) health = 0f;
        if (health > 0f) return false;
        SetDead(lastCallerID);
        return true;
    }

    /// <summary>The hitting client's result: every copy shows the same health (which only ever falls).</summary>
    [NetRpc]
    public void RPC_CreatureBulletImpact(Vector3 hitDir, float newHealth, int caller, int calibre)
    {
        if (isDead) return;
        // Has to precede DeathTest, because the flinch is skipped once isDead is set.
        AnimatorProcessing(hitDir);
        // Results from several clients may arrive out of order. Taking the minimum means a late
        // message with 60 cannot raise a copy that is already at 40.
        health = Math.Min(health, Math.Clamp(newHealth, 0f, 999f));
        lastCallerID = caller;
        // Stored before DeathTest, which kills on the grenade calibre whatever health is left.
        lastWeaponCal = (WeaponCalibre)calibre;
        DeathTest();
    }

    public override void GrenadeExplosion(int CallerID, Vector3 pos, float energy)
    {
        // Later blasts are ignored on this client once one has been taken.
        if (grenadeOnce || mainBody == null) return;
        grenadeOnce = true;
        var point = mainBody.Position;
        BulletImpact(CallerID, pos, point, mainBody.GameObject, WeaponCalibre.grenade, MathX.SafeNormalize(point - pos), energy, 1f);
    }

    public void AirstrikeExplosion(Vector3 pos) => RedeemerExplosion(pos);

    public void RedeemerExplosion(Vector3 pos)
    {
        lastCallerID = 0;
        SetDead(0);
    }

    // ----- fire -----

    public void MSG_AttackedByFire()
    {
        // One burn tick costs 1% of the maximum health.
        var damage = maxHealth * 0.01f;
        health = Math.Clamp(health - damage, 0f, 9999f);
        PlayerSpawn.AccumulateDamage(damage);
        var draw = Rng.Range(0, 70);
        // The draw runs from 0 to 69, so 68 and 69 ignite: about a 3% chance per tick. Below 5%
        // health, such as under 10 of 200, any draw ignites. A creature already burning does not
        // ignite again.
        if (!notOnFire || (draw < 68 && health >= 0.05f * maxHealth)) return;
        // Burning ends in death, so the health still left is credited as damage now.
        PlayerSpawn.AccumulateDamage(health);
        var deathType = Rng.Range(0, 2);
        Ignite(deathType);
        // The variation travels with the message so that the other copies play the same fire
        // animation.
        if (IsOwnedLocally) pView?.RPC(nameof(RPC_AttackedByFire), RpcTarget.Others, (float)deathType);
    }

    [NetRpc]
    public void RPC_AttackedByFire(float deathType, NetMessageInfo info)
    {
        if (notOnFire && info.FromController) Ignite((int)deathType);
    }

    void Ignite(int deathType)
    {
        // Cleared first, as this flag bars a second ignition, stops attacks in SetDistance and
        // switches the voice to the fire sounds.
        notOnFire = false;
        flame?.GameObject.SetActive(true);
        animator?.SetTrigger(MonsterAnimator.FireAttack);
        animator?.SetFloat(MonsterAnimator.FireVariation, deathType);
        StartRoutine(DeathByFireWait());
    }

    // ----- behaviour -----

    /// <summary>Creatures never sprint; they strike from 2 units and let go beyond 2.2.</summary>
    public void SetDistance(float dist)
    {
        // Attack flags are decided by the owner; other copies leave here.
        if (animator == null || !IsOwnedLocally) return;
        if (dist < 5f) animator.SetBool(MonsterAnimator.Sprint, false);
        if (!notOnFire)
        {
            animator.SetBool(MonsterAnimator.Attack, false);
            return;
        }
        // The gap between 2 and 2.2 prevents flicker: at 2.1 a running attack goes on but a new
        // one does not start. The attack type is thus drawn once per attack, not once per frame.
        if (dist < 2f && !isAttacking)
        {
            isAttacking = true;
            animator.SetFloat(MonsterAnimator.AttackType, Rng.Range(0, 3));
            currentSound?.Stop();
            animator.SetBool(MonsterAnimator.Attack, true);
        }
        if (dist > 2.2f)
        {
            isAttacking = false;
            animator.SetBool(MonsterAnimator.Attack, false);
        }
    }

    /// <summary>A hurt sound, and a flinch when hit from the front.</summary>
    public void AnimatorProcessing(Vector3 hitDir)
    {
        if (isDead) return;
        if (headForSound != null) PlayRandomAt(hurtSFX, headForSound.Position);
        if (animator == null) return;
        var forward = (animator.Transform).Forward;
        // Compares the direction back to the shooter with the facing; 0.6 admits hits from within
        // about 53 degrees of straight ahead.
        if (Vector3.Dot(-hitDir, forward) <= 0.6f) return;
        var now = Time.time;
        // The variation is redrawn after more than 4 s without a flinch, and flinches are over
        // 0.75 s apart. Hits at 0, 0.5 and 1 s flinch at 0 and 1 s with the same variation.
        if (now - lastHitTime > 4f) animator.SetFloat(MonsterAnimator.HitRandom, Rng.Range(-1, 1));
        if (now - lastHitTime > 0.75f)
        {
            animator.SetTrigger(MonsterAnimator.HitFlag);
            lastHitTime = now;
        }
    }

    // ----- death -----

    public void SetDead(int caller)
    {
        if (isDead) return;
        // Set before sending, so repeated calls on this client announce the death once.
        // RPC_SetCreatureDead therefore cannot use isDead to spot a repeat and checks deathApplied
        // instead.
        isDead = true;
        lastCallerID = caller;
        if (pView != null) pView.RPC(nameof(RPC_SetCreatureDead), RpcTarget.All, caller);
        else RPC_SetCreatureDead(caller);
    }

    /// <summary>Every client that decided the death announces it; each client applies it once.</summary>
    [NetRpc]
    public void RPC_SetCreatureDead(int caller)
    {
        if (deathApplied) return;
        // Set before the work starts, so a second announcement cannot lower the scene's count
        // twice, even if a step below throws.
        deathApplied = true;
        try
        {
            isDead = true;
            lastCallerID = caller;
            ZSpawner.zombiesTotalOnScene--;
            animator?.SetBool(MonsterAnimator.IsDead, true);
            if (navAgent != null)
            {
                if (navAgent.IsOnNavMesh) navAgent.IsStopped = true;
                // Once disabled, the planner no longer holds the body on the mesh, which lets
                // SinkAndRemove lower it.
                navAgent.Enabled = false;
            }
            // Done by the owner alone; otherwise the kill and the mission step would be counted
            // once per client.
            if (IsOwnedLocally)
            {
                PlayerSpawn.addZomFrag(caller, PlayerSpawn.CreatureVictim);
                PlayerConfigStorage.ReportMissionStep("kill_zombies");
                StartRoutine(SinkAndRemove());
            }
            RemoveFromMap();
        }
        catch (Exception e)
        {
            Log.Error("RPC_SetCreatureDead ERROR: " + e.Message);
        }
    }

    [NetRpc]
    public void RPC_SetAnimVariant(int t, NetMessageInfo info)
    {
        if (info.FromController) UseAnimVariant(t);
    }

    void ChooseAnimVariant()
    {
        if (animVariants.Count == 0) return;
        var index = Rng.Range(0, animVariants.Count);
        // The owner gets its own message as well, so its variant changes in the RPC like the
        // others'.
        if (pView == null) UseAnimVariant(index);
        else if (pView.IsMine) pView.RPC(nameof(RPC_SetAnimVariant), RpcTarget.All, index);
    }

    void UseAnimVariant(int t)
    {
        // An index outside this copy's list is ignored and the current controller stays.
        if (animator == null || t < 0 || t >= animVariants.Count) return;
        animator.Controller = animVariants[t];
        animator.CrossFade("Idle", 0f);
    }

    public void OnNetStream(NetStream stream)
    {
        if (stream.IsWriting) syncData.Write(stream, Transform, animator);
        else syncData.Read(stream, animator);
    }

    // ----- effects -----

    static void SpawnBlood(List<Template?> set, Vector3 at, Vector3 direction)
    {
        // Sets may hold empty slots; they are removed first so that the draw always lands on a
        // usable template.
        var templates = set.Where(t => t != null).ToList();
        if (templates.Count == 0) return;
        // A direction shorter than 0.001 (1e-6 squared) gives no usable rotation, so the effect
        // keeps the identity one.
        var effect = Instantiate(templates[Rng.Range(0, templates.Count)]!, at, direction.LengthSquared() > 1e-6f ? MathX.LookRotation(direction) : Quaternion.Identity);
        Destroy(effect, 1.5f);
    }

    static void PlayRandomAt(List<AudioClip> set, Vector3 at)
    {
        if (set.Count > 0) AudioSource.PlayClipAtPoint(set[Rng.Range(0, set.Count)], at);
    }

    // ----- routines -----

    /// <summary>The voice follows the creature's state until it dies.</summary>
    IEnumerator CreatureSound()
    {
        if (currentSound != null) currentSound.Pitch = 1f + Rng.Range(-0.3f, 0.1f);
        while (!isDead)
        {
            // Waiting at the top means that the continue statements below still give up a frame
            // instead of spinning.
            yield return WaitEndOfFrame.Instance;
            if (isDead || currentSound == null || animator == null) continue;
            zState = animator.GetFloat(MonsterAnimator.Speed) > 0.1f ? ZombieState.walking : ZombieState.idle;
            // Burning outranks attacking, which outranks walking. A clip that is playing finishes
            // before the new state is heard, unless SetDistance or the fire routine stops it.
            var set = !notOnFire ? onFireSFX : isAttacking ? attackSFX : zState == ZombieState.walking ? pursuitSFX : idleSFX;
            if (currentSound.IsPlaying || set.Count == 0) continue;
            currentSound.Clip = set[Rng.Range(0, set.Count)];
            currentSound.Play();
        }
    }

    /// <summary>Burns until the fire animation ends (or, for some, until the fire has done its work); then chars.</summary>
    IEnumerator DeathByFireWait()
    {
        var tStart = Time.time;
        var tExplosion = Rng.Range(5f, 7f);
        // Colours are read before charring and matched by index afterwards, so bodySkins must not
        // change while the creature burns.
        var colours = bodySkins.Select(r => r.Material.Color).ToList();
        currentSound?.Stop();
        if (currentSound != null && onFireSFX.Count > 0)
        {
            currentSound.Clip = onFireSFX[Rng.Range(0, onFireSFX.Count)];
            currentSound.Play();
        }
        var v = Rng.Range(0, 100);
        while (animator != null && animator.IsActiveAndEnabled)
        {
            yield return WaitEndOfFrame.Instance;
            // Draws of 81 to 99, 19 in 100, end the burning after 5 to 7 s; the rest wait for the
            // animator to become inactive.
            if (v > 80 && Time.time - tStart > tExplosion) break;
        }
        lastWeaponCal = WeaponCalibre.fire;
        SetDead(lastCallerID);
        for (var i = 0; i < bodySkins.Count; i++) bodySkins[i].Material.SetColor(Material.ColorProperty, colours[i] * CharredColour);
        yield return new WaitSeconds(3f);
        // Emission stops but the flame object stays active, so particles already in the air can
        // die out.
        if (flame != null)
            foreach (var particles in flame.GetComponentsInChildren<ParticleSystem>(true)) particles.EmissionEnabled = false;
    }

    /// <summary>Lies a while, sinks one unit into the ground, and is removed for everyone.</summary>
    IEnumerator SinkAndRemove()
    {
        yield return new WaitSeconds(RemovalWait);
        for (var i = 0; i < SinkSteps; i++)
        {
            // Lowers the owner's transform, which OnNetStream passes on, so other copies sink too.
            // The 400 waits of 0.01 s take at least 4 s.
            Transform.Position -= SinkPerStep * MathX.Up;
            yield return new WaitSeconds(SinkInterval);
        }
        // A network-instantiated object has to be destroyed through the session so that it
        // disappears on the other clients as well.
        if (pView != null && pView.IsNetworkInstantiated) NetSession.Current.Destroy(GameObject);
        else Destroy(GameObject);
    }
}
