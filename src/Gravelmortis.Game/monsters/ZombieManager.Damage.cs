using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Protocol;

namespace Gravelmortis.Game.Monsters;

// The damage model: how a hit is classified by part, how much health it takes and where, and when the
// zombie dies. Limb health counts hits; torso health takes the calibre's damage. What a hit looks like
// (blood, stumps, severed limbs, pushes) is in the gore half of the class.
public sealed partial class ZombieManager
{
    const float TorsoHealthCap = 999f;
    const int FakeDeathRollAbove = 85;
    const int ShinTearHealth = -3;
    const float SeveredLimbDamping = 0.2f;

    // Health per part, relative in the template and scaled by the level factor on creation.
    public float health_RightArm = 0.05f;
    public float health_RightShoulder = 0.01f;
    public float health_RightPalm = 1.05f;
    public float health_RightElbow = 0.01f;
    public float health_LeftArm = 0.01f;
    public float health_LeftShoulder = 0.01f;
    public float health_LeftPalm = 0.01f;
    public float health_LeftElbow = 0.01f;
    public float health_LeftUpLeg = 0.01f;
    public float health_LeftDownLeg = 0.01f;
    public float health_RightUpLeg = 0.09f;
    public float health_RightDownLeg = 1.01f;
    public float health_Body = 10.8f;
    public float health_upBody = 10.9f;
    public float health_hips = 10.9f;
    public float maxHealth;

    /// <summary>Damage of the current hit; calibres that set none keep the previous hit's.</summary>
    public float impactDamage = 1f;
    /// <summary>Strength of the death push.</summary>
    public float deathForceImpulse = 1f;
    public WeaponCalibre lastWeaponCal;
    /// <summary>Player credited with the kill.</summary>
    public int lastAttackerID = -1;
    /// <summary>Last fake-death roll; -1 once the zombie has used its fake death.</summary>
    public int fakeChance;
    /// <summary>Each zombie reacts to one explosion only.</summary>
    public bool grenadeOnce;
    public bool notOnFire = true;
    /// <summary>Cleared by any hit: the zombie may no longer be drawn simplified.</summary>
    public bool optimizationGranted = true;

    /// <summary>The fire-bullets perk is active.</summary>
    public static bool fireBullets { get => MonsterState.Current.zombieFireBullets; set => MonsterState.Current.zombieFireBullets = value; }

    public override bool BulletImpact(int CallerID, Vector3 hitSource, Vector3 hitPoint, SceneObject hitTarget,
        WeaponCalibre weaponCal, Vector3 hitNormal, float bulletEnergy, float bulletEnergy2)
    {
        if (isDead || isFakeDead) return false;
        RollFakeDeath();
        if (weaponCal == WeaponCalibre.fire)
        {
            // Flames work through their particle contacts; a fire "bullet" only names the attacker.
            lastAttackerID = CallerID;
            return false;
        }
        if (fireBullets) MSG_AttackedByFire();
        optimizationGranted = false;
        lastAttackerID = CallerID;
        PausePathAfterHit();
        lastWeaponCal = weaponCal;
        var fatal = SetCalibreDamage(weaponCal, hitTarget, bulletEnergy, bulletEnergy2);
        AccumulateDamage(impactDamage);
        var hitDir = MathX.SafeNormalize(hitPoint - hitSource);
        if (weaponCal == WeaponCalibre.c_50_extreme)
        {
            SniperHit(CallerID, hitPoint, hitDir, hitTarget);
            fatal = true;
        }
        BloodSpurt(hitTarget, hitPoint, hitDir, hitSource, fatal);
        return isDead;
    }

    public override void GrenadeExplosion(int CallerID, Vector3 pos, float energy)
    {
        var belly = PartBody(BodyPart.lowTorso);
        if (grenadeOnce || belly == null) return;
        grenadeOnce = true;
        // Two hits: a weak grenade empties the belly with the first and kills through the death test with the second.
        for (var i = 0; i < 2; i++)
        {
            var point = belly.Transform.Position;
            BulletImpact(CallerID, pos, point, belly, WeaponCalibre.grenade, MathX.SafeNormalize(point - pos), energy, 1f);
        }
    }

    public void AirstrikeExplosion(Vector3 pos) => RedeemerExplosion(pos);

    public void RedeemerExplosion(Vector3 pos)
    {
        lastAttackerID = 0;
        var belly = PartBody(BodyPart.lowTorso);
        var hips = PartBody(BodyPart.hips);
        if (grenadeOnce || belly == null || hips == null) return;
        SetDead(0);
        grenadeOnce = true;
        var distance = Vector3.Distance(pos, belly.Transform.Position);
        var dir = MathX.SafeNormalize(MathX.SafeNormalize(hips.Transform.Position - pos) + MathX.Up);
        // The blast travels at 50 units per second.
        StartRoutine(AddForceToLimb3(dir * BlastStrength(distance), pos, Vector3.Zero, hips, distance * 0.02f, true));
    }

    /// <summary>Push of a redeemer or air strike by distance: full close by, falling off as 900 / b, a nudge far away.</summary>
    public static float BlastStrength(float distance)
    {
        if (distance < 0.1f) return 30f / distance;
        if (distance <= 30f) return 30f;
        if (distance <= 300f) return 900f / distance;
        return 3f;
    }

    /// <summary>One flame particle contact or fire-bullet hit: 1% of the zombie's health, and a chance to ignite.</summary>
    public void MSG_AttackedByFire()
    {
        var damage = maxHealth * 0.01f;
        health_Body = ClampTorso(health_Body - damage);
        AccumulateDamage(damage);
        var draw = Rng.Range(0, 70);
        if (!notOnFire || (draw < 68 && health_Body >= 0.05f * maxHealth)) return;
        AccumulateDamage(health_Body);
        var deathType = Rng.Range(0, 2);
        Ignite(deathType);
        if (IsOwnedLocally) SendRpc(nameof(RPC_AttackedByFire), RpcTarget.Others, (float)deathType);
    }

    /// <summary>The owner set this zombie on fire.</summary>
    [NetRpc]
    public void RPC_AttackedByFire(float deathType, NetMessageInfo info)
    {
        if (!notOnFire || !info.FromController) return;
        Ignite((int)deathType);
    }

    void RollFakeDeath()
    {
        if (fakeChance < 0) return;
        fakeChance = Rng.Range(1, 100);
        if (fakeChance <= FakeDeathRollAbove) return;
        SetControllerFloat(MonsterAnimator.DeathVariant, Rng.Range(0, 4));
        SetControllerTrigger(MonsterAnimator.FakeDie);
        isFakeDead = true;
        fakeChance = -1;
        StartRoutine(fakeDeadTimeout());
    }

    /// <summary>Sets the hit's damage by calibre from the damage table; true if the calibre kills outright.</summary>
    bool SetCalibreDamage(WeaponCalibre calibre, SceneObject hitTarget, float bulletEnergy, float bulletEnergy2)
    {
        // Calibres without a row (c_noll, c_45_desert, fire) reuse the previous hit's damage.
        var hit = CalibreDamage.Of(Victim.Zombie, calibre, bulletEnergy, bulletEnergy2, CalibreDamage.IsHead(hitTarget.Name));
        if (hit.Damage is { } damage) impactDamage = damage;
        if (hit.DeathImpulse is { } impulse) deathForceImpulse = impulse;
        return hit.Kills;
    }

    /// <summary>The heart of the model: what a hit on one part does, by the part's name hash.</summary>
    void BloodSpurt(SceneObject hitTarget, Vector3 hitPoint, Vector3 hitDir, Vector3 hitSource, bool fatal)
    {
        PlayFleshImpact(hitPoint);
        var hash = Body.Hash(hitTarget.Name);
        if (hash == body.head) HeadHit(hitPoint, hitDir, fatal);
        else if (hash == body.upTorso) UpperTorsoOrHipsHit(ref health_upBody, hitTarget, hitPoint, hitDir, hitSource);
        else if (hash == body.hips) UpperTorsoOrHipsHit(ref health_hips, hitTarget, hitPoint, hitDir, hitSource);
        else if (hash == body.lowTorso) BellyHit(hitTarget, hitPoint, hitDir, hitSource, fatal);
        else if (hash == body.leftShoulder) UpperArmHit(ref health_LeftShoulder, Side.Left, hitTarget, hitPoint, hitDir, fatal);
        else if (hash == body.rightShoulder) UpperArmHit(ref health_RightShoulder, Side.Right, hitTarget, hitPoint, hitDir, fatal);
        else if (hash == body.leftUpLeg) ThighHit(ref health_LeftUpLeg, Side.Left, hitTarget, hitPoint, hitDir, fatal);
        else if (hash == body.rightUpLeg) ThighHit(ref health_RightUpLeg, Side.Right, hitTarget, hitPoint, hitDir, fatal);
        else if (hash == body.leftLeg) ShinHit(ref health_LeftDownLeg, Side.Left, hitTarget, hitPoint, hitDir, fatal);
        else if (hash == body.rightLeg) ShinHit(ref health_RightDownLeg, Side.Right, hitTarget, hitPoint, hitDir, fatal);
        else if (hash == body.leftArm) ForearmHit(ref health_LeftArm, Side.Left, hitTarget, hitPoint, hitDir, fatal);
        else if (hash == body.rightArm) ForearmHit(ref health_RightArm, Side.Right, hitTarget, hitPoint, hitDir, fatal);
        else LiteHit(hitPoint, hitDir);
    }

    void HeadHit(Vector3 hitPoint, Vector3 hitDir, bool fatal)
    {
        HeadBurst(hitPoint);
        var luckyShot = Rng.Range(0, 20) == 19;
        if (fatal || luckyShot)
        {
            CancelOptimizationOnHit(true);
            optimizationGranted = false;
            SetSkinActive(SkinIndex.NeckStump, true);
            OmniSpurtLimited(hitPoint, hitDir);
            head_Skin?.GameObject.SetActive(false);
            hair_Skin?.GameObject.SetActive(false);
            if (Rng.Range(0, 10) >= 8)
            {
                Invoke(nameof(SetDeadInvoked), 1.5f);
            }
            else
            {
                SetDead(lastAttackerID);
                var head = PartBody(BodyPart.head)!;
                StartRoutine(AddForceToLimb3(MathX.SafeNormalize(hitDir + MathX.Up) * 30f, head.Transform.Position, Vector3.Zero, head, 0f, false));
            }
        }
        HeadBloodFlow(hitPoint);
    }

    void UpperTorsoOrHipsHit(ref float health, SceneObject hitTarget, Vector3 hitPoint, Vector3 hitDir, Vector3 hitSource)
    {
        TorsoHitSpurt(hitPoint, hitDir);
        AnimatorProcessing(hitDir, false);
        if (health <= 0f) return;
        health = ClampTorso(health - impactDamage);
        checkDeath(hitDir, hitPoint, hitTarget, hitSource);
    }

    void BellyHit(SceneObject hitTarget, Vector3 hitPoint, Vector3 hitDir, Vector3 hitSource, bool fatal)
    {
        TorsoHitSpurt(hitPoint, hitDir);
        AnimatorProcessing(hitDir, false);
        if (health_Body <= 0f)
        {
            checkDeath(hitDir, hitPoint, hitTarget, hitSource);
            return;
        }
        health_Body = fatal ? 0f : ClampTorso(health_Body - impactDamage);
        if (health_Body > 0f) return;
        optimizationGranted = false;
        CancelOptimizationOnHit(true);
        OmniSpurtLimited(hitPoint, hitDir);
        BellyBurst(hitPoint);
        // A torn-open belly takes a while to finish the zombie.
        Invoke(nameof(SetDeadInvoked), 5f + Rng.Range(0f, 5f));
    }

    void UpperArmHit(ref float health, Side side, SceneObject hitTarget, Vector3 hitPoint, Vector3 hitDir, bool fatal)
    {
        AnimatorProcessing(hitDir, false);
        var sprays = side == Side.Left ? 2 : 1;
        for (var i = 0; i < sprays; i++) LegAndShoulderSpurt(hitPoint, hitDir, hitTarget, false);
        if (!LimbTakesHit(ref health, fatal)) return;
        optimizationGranted = false;
        CancelOptimizationOnHit(true);
        if (side == Side.Left)
            ShoulderDestruction(hitTarget, LeftArm_Skin, LeftShoulder_Skin, LeftElbow_Skin, LeftPalm_Skin, LeftElbow_Phys, LeftPalm_Phys, bodies[(int)BodyPart.leftShoulder]);
        else
            ShoulderDestruction(hitTarget, RightArm_Skin, RightShoulder_Skin, RightElbow_Skin, RightPalm_Skin, RightElbow_Phys, RightPalm_Phys, bodies[(int)BodyPart.rightShoulder]);
        OmniSpurtLimited(hitPoint, hitDir);
        SetLimbDamping(hitTarget);
    }

    void ThighHit(ref float health, Side side, SceneObject hitTarget, Vector3 hitPoint, Vector3 hitDir, bool fatal)
    {
        LegAndShoulderSpurt(hitPoint, hitDir, hitTarget, true);
        AnimatorProcessing(hitDir, false);
        if (!LimbTakesHit(ref health, fatal)) return;
        CancelOptimizationOnHit(true);
        UpLegDestruction(hitTarget, side == Side.Left ? LeftUpLeg_Skin : RightUpLeg_Skin, (int)side, false);
        OmniSpurtLimited(hitPoint, hitDir);
        SetLimbDamping(hitTarget);
    }

    void ShinHit(ref float health, Side side, SceneObject hitTarget, Vector3 hitPoint, Vector3 hitDir, bool fatal)
    {
        LiteHit(hitPoint, hitDir);
        AnimatorProcessing(hitDir, false);
        var downLegSkin = side == Side.Left ? LeftDownLeg_Skin : RightDownLeg_Skin;
        var footSkin = side == Side.Left ? LeftFoot_Skin : RightFoot_Skin;
        var downLegPhys = side == Side.Left ? LeftDownLeg_Phys : RightDownLeg_Phys;
        if (health > 0f)
        {
            // First the shin is cut to a stump (on the part skins, or the intact full skin would hide it)...
            if (!LimbTakesHit(ref health, fatal)) return;
            CancelOptimizationOnHit(true);
            DownLegDestruction(hitTarget, downLegSkin, footSkin, downLegPhys, hitDir, (int)side, false);
            OmniSpurtLimited(hitPoint, hitDir);
        }
        else
        {
            // ...then further hits tear what is left of it off, and the zombie crawls.
            optimizationGranted = false;
            CancelOptimizationOnHit(true);
            if (fatal) health = ShinTearHealth;
            else if (health > ShinTearHealth)
            {
                health -= 1f;
                return;
            }
            DownLegDestruction(hitTarget, downLegSkin, footSkin, downLegPhys, hitDir, (int)side, true);
        }
        SetLimbDamping(hitTarget);
    }

    void ForearmHit(ref float health, Side side, SceneObject hitTarget, Vector3 hitPoint, Vector3 hitDir, bool fatal)
    {
        LiteHit(hitPoint, hitDir);
        if (!LimbTakesHit(ref health, fatal)) return;
        CancelOptimizationOnHit(true);
        if (side == Side.Left)
            PalmHalfDestruction(hitTarget, LeftArm_Skin, LeftPalm_Skin, LeftPalm_Phys, bodies[(int)BodyPart.leftArm], (int)side);
        else
            PalmHalfDestruction(hitTarget, RightArm_Skin, RightPalm_Skin, RightPalm_Phys, bodies[(int)BodyPart.rightArm], (int)side);
        OmniSpurtLimited(hitPoint, hitDir);
        SetLimbDamping(hitTarget);
    }

    /// <summary>A limb hit takes 1 whatever the calibre (a fatal one all); true when it has just reached 0.</summary>
    static bool LimbTakesHit(ref float health, bool fatal)
    {
        if (health <= 0f) return false;
        health = fatal ? 0f : health - 1f;
        return health <= 0f;
    }

    /// <summary>The death test of torso hits: the weakest torso part at 0 kills, and so does a grenade.</summary>
    public void checkDeath(Vector3 hitDir, Vector3 hitPoint, SceneObject rg, Vector3 src)
    {
        if (isDead) return;
        var weakest = MathF.Min(health_Body, MathF.Min(health_upBody, health_hips));
        if (weakest > 0f && lastWeaponCal != WeaponCalibre.grenade) return;
        SetDead(lastAttackerID);
        var towardsCentre = MathX.SafeNormalize(CentreOfMass(rg) - hitPoint);
        var push = MathX.SafeNormalize(towardsCentre + 0.75f * MathX.SafeNormalize(hitDir) + MathX.Up);
        var strength = Math.Clamp(deathForceImpulse * 1.5f, 0f, 80f);
        StartRoutine(AddForceToLimb3(push * strength, hitPoint, src, rg, 0f, true));
    }

    /// <summary>A sniper round bursts the body it hits and passes on to the next enemy in line.</summary>
    void SniperHit(int callerID, Vector3 hitPoint, Vector3 hitDir, SceneObject hitTarget)
    {
        if (body.IsTorso(Body.Hash(hitTarget.Name)))
            StartRoutine(SniperProcessing(hitPoint, hitDir, 50f, 0f));
        else
            BurstTorsoBehindLimb(hitPoint, hitDir);
        StartRoutine(SniperPropagation(hitPoint, hitDir, callerID));
    }

    public void SniperExplosion(Vector3 pos, Vector3 dir) => StartRoutine(SniperProcessing(pos, dir, 50f, 0f));

    static float ClampTorso(float health) => Math.Clamp(health, 0f, TorsoHealthCap);

    enum Side { Left = -1, Right = 1 }

    /// <summary>Bursts the body: every limb cut, the shins torn off, the belly opened, then the parts flung apart.</summary>
    public IEnumerator SniperProcessing(Vector3 pos, Vector3 dir, float force, float upMod)
    {
        if (isDead) yield break;
        CancelOptimizationOnHit(true);
        yield return WaitPhysicsStep.Instance;
        // The shins come twice: the first hit cuts them, the second tears them off.
        BodyPart[] order =
        [
            BodyPart.leftArm, BodyPart.rightArm, BodyPart.leftShoulder, BodyPart.rightShoulder,
            BodyPart.leftLeg, BodyPart.rightLeg, BodyPart.leftUpLeg, BodyPart.rightUpLeg,
            BodyPart.leftLeg, BodyPart.rightLeg, BodyPart.lowTorso,
        ];
        foreach (var part in order)
        {
            var target = PartBody(part);
            if (target == null) continue;
            var at = target.Transform.Position;
            BloodSpurt(target, at, MathX.SafeNormalize(at - pos), Vector3.Zero, true);
        }
        SetDead(lastAttackerID);
        yield return WaitPhysicsStep.Instance;
        ExplodeParts(force, pos, 4f, upMod);
        yield return WaitPhysicsStep.Instance;
    }

    /// <summary>A sniper round through a limb still bursts the torso right behind it.</summary>
    void BurstTorsoBehindLimb(Vector3 hitPoint, Vector3 hitDir)
    {
        foreach (var hit in Physics.RaycastAll(hitPoint - 0.5f * hitDir, hitDir, 1f))
        {
            var part = hit.Transform.GameObject;
            if (!part.CompareTag(Tags.Enemy) || !body.IsTorso(Body.Hash(part.Name))) continue;
            SniperExplosion(hit.Point, hitDir);
            return;
        }
    }

    /// <summary>The round passes on to the next enemy in line, which propagates it again.</summary>
    public IEnumerator SniperPropagation(Vector3 hitPoint, Vector3 hitDir, int callerID)
    {
        yield return new WaitSeconds(0.2f);
        var origin = hitPoint + 0.5f * hitDir;
        if (!Physics.Raycast(origin, hitDir, out secondHit, 50f)) yield break;
        var next = secondHit.Transform.GameObject;
        if (!next.CompareTag(Tags.Enemy)) yield break;
        var monster = next.Transform.Root.GetComponent<BaseCreatureManager>();
        monster?.BulletImpact(callerID, origin, secondHit.Point, next, WeaponCalibre.c_50_extreme, secondHit.Normal, 1f, 1f);
    }

    /// <summary>Scratch result of the sniper's second ray.</summary>
    public RaycastHit secondHit;
}
