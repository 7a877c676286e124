/*
 * Turns the damage model's verdicts into blood, hidden skins, loose limbs and pushes on the
 * ragdoll. When a part gives way, the damage code calls CancelOptimizationOnHit, then a
 * destruction method, then SetLimbDamping. That order matters: the swap switches on the whole
 * bodySkins list and would bring back a skin hidden before it. An active physical duplicate marks
 * its piece as already off, so the methods that tear pieces loose return early on it. Pushes run
 * as routines across physics steps and share the per-body counts in bodyAccels.
 */
using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

// Gore: how the damage model's decisions become visible and physical. The intact zombie is drawn with
// one full skin; the first damaging hit swaps in the part skins, which can then be hidden one by one.
// Severable limbs have hidden physical duplicates that are switched on and set free when they come off.
// Everything here is local to the client that processed the hit.
public sealed partial class ZombieManager
{
    const int MaxPushesPerBody = 3;
    const float PushAcceleration = 50f;
    /// <summary>
    /// Cap on the push before PushAcceleration multiplies it, so an unattenuated push peaks at 30 *
    /// 50 = 1500.
    /// </summary>
    const float MaxPushForce = 30f;
    const float OmniSpurtInterval = 1f;

    // Blood templates by role.
    const int BloodTorsoExit = 0, BloodHeadBurst = 1, BloodTorsoEntry = 2, BloodOmni = 4, BloodFlow = 5, BloodLight = 6, BloodTrail = 8;
    /// <summary>
    /// Seconds until a spawned effect is destroyed; SpawnBlood takes 0 to mean no timed removal.
    /// </summary>
    const float SprayLifetime = 1.5f, BurstLifetime = 5f;

    /// <summary>Part skins by role in <see cref="bodySkins"/>.</summary>
    public static class SkinIndex
    {
        /// <summary>
        /// These numbers are positions in bodySkins, so reordering that list means changing them
        /// too.
        /// </summary>
        public const int UpperBody = 0, NeckStump = 1, Head = 2;
        public const int LeftShoulder = 3, LeftElbow = 4, LeftArm = 5, LeftPalm = 6;
        public const int RightShoulder = 7, RightElbow = 8, RightArm = 9, RightPalm = 10;
        public const int IntactBelly = 11, OpenBelly = 12;
        public const int LeftFoot = 13, LeftDownLeg = 15, LeftUpLeg = 16;
        public const int RightFoot = 17, RightDownLeg = 19, RightUpLeg = 20;
        public const int Dead = 21;
        public const int Count = 22;
    }

    /// <summary>Renderers of the optimised full-body skin, drawn while the zombie is intact.</summary>
    public List<MeshRenderer> fullSkin = new();
    /// <summary>
    /// May be shorter than SkinIndex.Count or hold nulls; lookups treat both as a missing skin.
    /// </summary>
    public List<Transform?> bodySkins = new();
    public List<Template?> bloods = new();
    /// <summary>Organ pieces shown when the belly bursts.</summary>
    public List<Transform> liver = new();

    public Transform? RightArm_Skin, RightShoulder_Skin, RightElbow_Skin, RightPalm_Skin;
    public Transform? LeftArm_Skin, LeftShoulder_Skin, LeftElbow_Skin, LeftPalm_Skin;
    public Transform? RightUpLeg_Skin, RightDownLeg_Skin, RightFoot_Skin;
    public Transform? LeftUpLeg_Skin, LeftDownLeg_Skin, LeftFoot_Skin;
    public Transform? head_Skin;
    public Transform? hair_Skin;

    // Hidden physical duplicates of what can come off.
    public Transform? RightElbow_Phys, RightPalm_Phys, LeftElbow_Phys, LeftPalm_Phys, RightDownLeg_Phys, LeftDownLeg_Phys;

    /// <summary>Pushes received per rigid body (by instance id): a corpse cannot be flung by repeated hits.</summary>
    public readonly Dictionary<int, float> bodyAccels = new();
    /// <summary>
    /// Negative infinity lets the first spurt through whatever the clock reads.
    /// </summary>
    public float omniSpurtLastTime = float.NegativeInfinity;
    /// <summary>The part skins have been switched on for good.</summary>
    public bool optCanceled;

    /// <summary>
    /// Caches list entries under their role names; an entry beyond the end of a short list becomes
    /// null. Run it again if bodySkins changes, or the destruction methods will hide the old skins.
    /// </summary>
    void TakeLimbSkins()
    {
        Transform? Skin(int i) => i < bodySkins.Count ? bodySkins[i] : null;
        LeftShoulder_Skin = Skin(SkinIndex.LeftShoulder);
        LeftElbow_Skin = Skin(SkinIndex.LeftElbow);
        LeftArm_Skin = Skin(SkinIndex.LeftArm);
        LeftPalm_Skin = Skin(SkinIndex.LeftPalm);
        RightShoulder_Skin = Skin(SkinIndex.RightShoulder);
        RightElbow_Skin = Skin(SkinIndex.RightElbow);
        RightArm_Skin = Skin(SkinIndex.RightArm);
        RightPalm_Skin = Skin(SkinIndex.RightPalm);
        LeftFoot_Skin = Skin(SkinIndex.LeftFoot);
        LeftDownLeg_Skin = Skin(SkinIndex.LeftDownLeg);
        LeftUpLeg_Skin = Skin(SkinIndex.LeftUpLeg);
        RightFoot_Skin = Skin(SkinIndex.RightFoot);
        RightDownLeg_Skin = Skin(SkinIndex.RightDownLeg);
        RightUpLeg_Skin = Skin(SkinIndex.RightUpLeg);
        head_Skin = Skin(SkinIndex.Head);
    }

    /// <summary>
    /// Zeroes the push counts, so each body can take its full number of pushes again. It also
    /// overwrites the drag that SetLimbDamping gave a damaged limb.
    /// </summary>
    public void setBodyDrag()
    {
        foreach (var rb in bodies)
        {
            bodyAccels[rb.InstanceId] = 0f;
            rb.AngularDrag = 0.5f;
            rb.Drag = 0.1f;
            rb.MaxAngularVelocity = 7f;
        }
    }

    /// <summary>
    /// With false it only hides the part skins and may be called again. With true it also hides the
    /// full skin and latches optCanceled, after which both forms do nothing, so skins hidden by
    /// later damage stay hidden.
    /// </summary>
    public void CancelOptimizationOnHit(bool state)
    {
        if (optCanceled) return;
        foreach (var skin in bodySkins) skin?.GameObject.SetActive(state);
        if (!state) return;
        optCanceled = true;
        // From now on the part skins are what is seen; the blob shadow stays under the body.
        foreach (var r in fullSkin) r.Enabled = false;
    }

    void SetSkinActive(int index, bool active)
    {
        if (index < bodySkins.Count) bodySkins[index]?.GameObject.SetActive(active);
    }

    // ----- blood -----

    SceneObject? SpawnBlood(int index, Vector3 at, Quaternion rotation, float lifetime, Transform? parent = null)
    {
        var template = index < bloods.Count ? bloods[index] : null;
        // A missing template only costs the effect; callers that use the result must accept null.
        if (template == null) return null;
        var effect = Instantiate(template, at, rotation);
        if (parent != null) effect.Transform.SetParent(parent, worldPositionStays: true);
        if (lifetime > 0f) Destroy(effect, lifetime);
        return effect;
    }

    /// <summary>
    /// A near-zero direction has no heading to turn to, so it gives the identity rotation.
    /// </summary>
    static Quaternion Look(Vector3 direction) =>
        direction.LengthSquared() < MathX.Epsilon ? Quaternion.Identity : MathX.LookRotation(direction);

    /// <summary>
    /// Limits the big spurt to one per second for this zombie. SniperProcessing cuts all the limbs
    /// within one step, and this keeps that to a single spurt at most.
    /// </summary>
    public void OmniSpurtLimited(Vector3 hitPoint, Vector3 hitDir)
    {
        var now = Time.realtimeSinceStartup;
        if (now - omniSpurtLastTime < OmniSpurtInterval) return;
        omniSpurtLastTime = now;
        SpawnBlood(BloodOmni, hitPoint, Look(hitDir), BurstLifetime);
    }

    public void TorsoHitSpurt(Vector3 hitPoint, Vector3 hitDir)
    {
        var up = MathX.Up;
        // A draw of 5 or more sprays back towards the source of the shot, a lower one onwards
        // along its path; both get a random tilt and sideways spread.
        if (Rng.Range(0, 10) > 4)
            SpawnBlood(BloodTorsoEntry, hitPoint, Look(-hitDir + Rng.Range(0f, 0.5f) * up + Rng.Range(-0.3f, 0.3f) * Vector3.Cross(up, hitDir)), SprayLifetime);
        else
            SpawnBlood(BloodTorsoExit, hitPoint, Look(hitDir + Rng.Range(-0.5f, 0f) * up + Rng.Range(-0.3f, 0.3f) * Vector3.Cross(hitDir, up)), SprayLifetime);
    }

    public void LegAndShoulderSpurt(Vector3 hitPoint, Vector3 hitDir, SceneObject bodyPart, bool isFlow)
    {
        var up = MathX.Up;
        var side = Rng.Range(-1f, 1f);
        SpawnBlood(BloodLight, hitPoint, Look(-hitDir + Rng.Range(-0.5f, 0.5f) * up + side * Vector3.Cross(up, hitDir)), SprayLifetime);
        // Only a draw above 90 adds a flowing wound, and only for callers that ask for it: thighs
        // do, upper arms don't.
        if (!isFlow || Rng.Range(0, 100) <= 90) return;
        // A flowing wound stays on the limb.
        SpawnBlood(BloodFlow, hitPoint, Look(side * MathX.Left + Rng.Range(-1f, 1f) * MathX.Forward), 0f, bodyPart.Transform);
    }

    /// <summary>
    /// Sprays onwards along the shot, where LegAndShoulderSpurt sprays back. BloodSpurt also falls
    /// back to it for parts it has no case for.
    /// </summary>
    public void LiteHit(Vector3 hitPoint, Vector3 hitDir)
    {
        var up = MathX.Up;
        SpawnBlood(BloodLight, hitPoint, Look(hitDir + Rng.Range(-0.5f, 0.5f) * up + Rng.Range(-1f, 1f) * Vector3.Cross(up, hitDir)), SprayLifetime);
    }

    void HeadBurst(Vector3 hitPoint)
    {
        var s = Rng.OnUnitSphere;
        // Dropping Y keeps the burst level, in a random compass direction.
        SpawnBlood(BloodHeadBurst, hitPoint, Look(new Vector3(s.X, 0f, s.Z)), BurstLifetime);
    }

    void HeadBloodFlow(Vector3 hitPoint)
    {
        var head = PartBody(BodyPart.head);
        if (head == null) return;
        SpawnBlood(BloodFlow, hitPoint - 0.1f * MathX.Up, Look(Rng.Range(-1f, 1f) * MathX.Left + Rng.Range(-1f, 1f) * MathX.Forward), 0f, head.Transform);
    }

    /// <summary>
    /// BellyHit calls this when its hit brings health_Body to 0; later belly hits go to checkDeath
    /// instead.
    /// </summary>
    void BellyBurst(Vector3 hitPoint)
    {
        SetSkinActive(SkinIndex.IntactBelly, false);
        SetSkinActive(SkinIndex.OpenBelly, true);
        for (var i = 0; i < liver.Count; i++)
        {
            var piece = liver[i];
            piece.GameObject.SetActive(true);
            // Pieces 0 to 2 are only shown and stay attached; with five pieces, 3 and 4 fly out.
            if (i < 3) continue;
            // The rest spill out: free of the body, flung from the wound, trailing blood.
            piece.SetParent(Transform.Root, worldPositionStays: true);
            // The blast centre is a random point one unit from the wound, drawn anew for each
            // piece, so they scatter in different directions.
            piece.GetComponent<Rigidbody>()?.AddExplosionForce(20f, hitPoint + Rng.OnUnitSphere, 2f, 1f, ForceMode.Impulse);
            SpawnBlood(BloodTrail, piece.Position, Rng.Rotation, 0f, piece);
        }
    }

    // ----- severed limbs -----

    public void ShoulderDestruction(SceneObject hitTarget, Transform? armSkin, Transform? shoulderSkin, Transform? elbowSkin, Transform? palmSkin,
        Transform? elbowPhys, Transform? palmPhys, Rigidbody handRigidbody)
    {
        // An active forearm duplicate means the arm is already off; repeating the work would
        // reattach the hand and add more blood.
        if (elbowPhys == null || elbowPhys.GameObject.ActiveSelf) return;
        foreach (var skin in new[] { armSkin, shoulderSkin, elbowSkin, palmSkin }) skin?.GameObject.SetActive(false);
        elbowPhys.GameObject.SetActive(true);
        var elbowJoint = elbowPhys.GetComponent<Joint>();
        if (elbowJoint != null) StartRoutine(SetJointLimit(elbowJoint, 400f, 300f));
        SpawnBlood(BloodFlow, elbowPhys.Position, Rng.Rotation, 0f, elbowPhys);
        handRigidbody.GameObject.Layer = Layers.NoCollision;
        // Moves the forearm from its bone to the top of the same hierarchy, so the arm's animation
        // no longer carries it.
        elbowPhys.SetParent(elbowPhys.Root, worldPositionStays: true);
        var palmJoint = palmPhys?.GetComponent<Joint>();
        if (palmPhys == null || palmJoint == null) return;
        var elbowBody = elbowPhys.GetComponent<Rigidbody>();
        if (palmPhys.GameObject.ActiveSelf)
        {
            // The hand came off earlier: the severed forearm takes that hand along instead of its own.
            if (elbowPhys.ChildCount > 1) elbowPhys.GetChild(1).GameObject.SetActive(false);
            palmJoint.ConnectedBody = elbowBody;
        }
        else
        {
            // The hand is posed and joined while still inactive, so it appears already in place on
            // the forearm. Being active afterwards, it also makes PalmHalfDestruction skip later
            // forearm hits.
            palmPhys.SetParent(elbowPhys, worldPositionStays: false);
            palmPhys.LocalPosition = new Vector3(0.2622f, 0.0012f, 0.015f);
            palmPhys.LocalEulerAngles = new Vector3(90f, -2f, -2f);
            palmJoint.ConnectedBody = elbowBody;
            palmPhys.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Takes off the forearm and hand skins and leaves the upper arm. If the shoulder goes later,
    /// ShoulderDestruction finds this hand active and joins it to the severed forearm.
    /// </summary>
    public void PalmHalfDestruction(SceneObject hitTarget, Transform? armSkin, Transform? palmSkin, Transform? palmPhys, Rigidbody handRigidbody, int sign)
    {
        if (palmPhys == null || palmPhys.GameObject.ActiveSelf) return;
        armSkin?.GameObject.SetActive(false);
        palmSkin?.GameObject.SetActive(false);
        var joint = palmPhys.GetComponent<Joint>();
        if (joint is CharacterJoint cj) cj.FreeAngularMotion();
        if (joint != null) StartRoutine(SetJointLimit(joint, 200f, 200f));
        handRigidbody.GameObject.Layer = Layers.NoCollision;
        palmPhys.SetParent((armSkin ?? Transform).Root, worldPositionStays: true);
        palmPhys.GameObject.SetActive(true);
        SpawnBlood(BloodFlow, palmPhys.Position, Rng.Rotation, 0f, palmPhys);
    }

    /// <summary>
    /// ThighHit passes false even for a fatal hit, so the thigh still gets its stump; true would
    /// leave the leg unchanged.
    /// </summary>
    public void UpLegDestruction(SceneObject hitTarget, Transform? uplegSkin, int sign, bool fatal)
    {
        if (fatal) return;
        Stump(hitTarget, uplegSkin, sign);
    }

    /// <summary>
    /// Here fatal means tearing the shin off, not killing. With a shin health of 1, the first hit
    /// reaches 0 and makes the stump, the next three count down to -3, and the fifth tears it off.
    /// A fatal hit on a stump skips the countdown.
    /// </summary>
    public void DownLegDestruction(SceneObject hitTarget, Transform? downlegSkin, Transform? footSkin, Transform? downlegPhys, Vector3 hitDir, int sign, bool fatal)
    {
        if (!fatal)
        {
            Stump(hitTarget, downlegSkin, sign);
            return;
        }
        // Torn off once: later hits on what is left find the piece already gone.
        if (downlegPhys == null || downlegPhys.GameObject.ActiveSelf) return;
        // ShinHit has already run AnimatorProcessing, which can set this flag to false, so it must
        // be raised after that call.
        if (ragdollControl != null) ragdollControl.shotByBullet = true;
        hitTarget.Layer = Layers.NoCollision;
        footSkin?.GameObject.SetActive(false);
        downlegPhys.SetParent(downlegPhys.Root, worldPositionStays: true);
        downlegPhys.GameObject.SetActive(true);
        SpawnBlood(BloodTrail, downlegPhys.Position, Quaternion.Identity, 0f, downlegPhys);
        // While this is set, AnimatorProcessing returns before the flinch.
        animator?.SetBool(MonsterAnimator.Crowing, true);
    }

    void Stump(SceneObject hitTarget, Transform? limbSkin, int sign)
    {
        limbSkin?.GameObject.SetActive(false);
        var stump = SpawnBlood(BloodFlow, hitTarget.Transform.Position, Quaternion.Identity, 0f, hitTarget.Transform);
        if (stump == null) return;
        // A sign of -1 (left) turns the effect half round and puts it at -0.25 along the limb's
        // local X axis; +1 (right) leaves it unturned at +0.25. This replaces the spawn position.
        stump.Transform.LocalRotation = sign < 0 ? MathX.Euler(180f, 0f, 0f) : Quaternion.Identity;
        stump.Transform.LocalPosition = sign * 0.25f * MathX.Right;
    }

    void SetLimbDamping(SceneObject limb)
    {
        var rb = limb.GetComponent<Rigidbody>();
        if (rb != null) rb.Drag = SeveredLimbDamping;
    }

    // ----- pushes -----

    /// <summary>How hard a push accelerates its body: capped, and for grenades weakened with the square of the distance.</summary>
    public float PushAttenuation(Vector3 source, Vector3 point) =>
        lastWeaponCal == WeaponCalibre.grenade ? MathF.Min(1f, 10f / Vector3.DistanceSquared(source, point)) : 1f;

    /// <summary>
    /// The second argument becomes the breaking torque and the third the breaking force: 400f, 300f
    /// means torque 400, force 300. They apply only after a physics step, so the joint's first step
    /// runs under its previous limits.
    /// </summary>
    public IEnumerator SetJointLimit(Joint cj, float f, float t)
    {
        yield return WaitPhysicsStep.Instance;
        cj.BreakTorque = f;
        cj.BreakForce = t;
    }

    public IEnumerator AddForceToLimb3(Vector3 hitForce, Vector3 pnt, Vector3 source, SceneObject rg, float delay, bool applyBodyForce)
    {
        // Blasts and death pushes can exceed the cap: BlastStrength(0.05f) gives 600, cut here to
        // 30 with its direction kept.
        if (hitForce.LengthSquared() > MaxPushForce * MaxPushForce) hitForce = Vector3.Normalize(hitForce) * MaxPushForce;
        var rb = rg.GetComponent<Rigidbody>();
        if (rb == null) yield break;
        if (delay > 0f) yield return new WaitSeconds(delay);
        // For a grenade this is 1 up to about 3.16 units, then falls: at 5 units 10 / 25 = 0.4.
        // Coinciding points divide by zero, giving infinity, which the minimum turns into 1. The
        // calibre is read after the delay, so a hit in between can change it.
        var a = PushAttenuation(source, pnt);
        // An unknown body starts from 0, so pushes 1 to 3 act and the fourth is dropped. Dropped
        // pushes still count, and only setBodyDrag resets the total.
        var pushes = bodyAccels.GetValueOrDefault(rb.InstanceId) + 1f;
        bodyAccels[rb.InstanceId] = pushes;
        if (pushes > MaxPushesPerBody)
        {
            yield return WaitPhysicsStep.Instance;
            yield break;
        }
        // Wait for the ragdoll to take over, then push independently of mass.
        yield return WaitPhysicsStep.Instance;
        var acceleration = hitForce * a * PushAcceleration;
        rb.AddForceAtPosition(acceleration, pnt, ForceMode.Acceleration);
        // The hips take the same push so the whole corpse moves, not just the limb; this extra
        // push is not added to their count.
        if (applyBodyForce) bodies[(int)BodyPart.hips].AddForceAtPosition(acceleration, pnt, ForceMode.Acceleration);
        yield return WaitPhysicsStep.Instance;
    }

    /// <summary>
    /// Bypasses bodyAccels, so a body that has used up its pushes is still flung. SniperProcessing
    /// waits a physics step after SetDead before calling it.
    /// </summary>
    void ExplodeParts(float force, Vector3 pos, float radius, float upMod)
    {
        foreach (var rb in bodies) rb.AddExplosionForce(force, pos, radius, upMod, ForceMode.Impulse);
    }

    /// <summary>
    /// checkDeath aims its push from the hit point towards this; a part without a rigid body uses
    /// its position.
    /// </summary>
    static Vector3 CentreOfMass(SceneObject part) =>
        part.GetComponent<Rigidbody>()?.WorldCenterOfMass ?? part.Transform.Position;
}
