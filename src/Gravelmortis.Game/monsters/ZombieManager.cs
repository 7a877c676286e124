using Gravelmortis.Game.Data;
using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Protocol;

namespace Gravelmortis.Game.Monsters;

/// <summary>
/// One zombie from its creation to its death: it prepares the body (appearance, health, part hashes),
/// takes hits part by part, runs the fake death and the fire death, and turns a death into one event
/// that every client applies. Zombies are room objects, so the master client decides for them.
/// </summary>
public sealed partial class ZombieManager : BaseCreatureManager
{
    const float TintMin = 0.8f;
    const float CharredColour = 0.1f;
    /// <summary>How far the blob shadow slides from under the body, metres per unit of the sun's slant.</summary>
    const float ShadowReach = 0.4f;

    // Body, set by the template.
    /// <summary>The sixteen part rigid bodies, in the order of <see cref="BodyPart"/>.</summary>
    public List<Rigidbody> bodies = new();
    public Animator? animator;
    /// <summary>Animation variants; one is chosen per zombie.</summary>
    public List<RuntimeAnimatorController> animVariants = new();
    public BlobShadow? fs_shadow;
    public Transform? headForSound;
    /// <summary>Body-forward reference; loot drop point.</summary>
    public Transform? forwardSensor;
    /// <summary>Fire effect, inactive until the zombie burns.</summary>
    public Transform? flame;
    /// <summary>Ammunition pickup template dropped as loot; may be absent.</summary>
    public Template? ammoLut;

    // Found or made on creation.
    public Body body = new();
    public RagdollControl_Lite? ragdollControl;
    /// <summary>The tinted copy of the first part skin's material.</summary>
    public Material? upMat;

    // Behaviour state, shared with the behaviour component.
    public bool isAware, isAttacking, isSprint;
    public ZombieState zState = ZombieState.idle;
    public SyncData syncData = new();
    /// <summary>The death has been applied on this client.</summary>
    bool deathApplied;

    protected override void Awake()
    {
        pView = GetComponent<NetView>();
        if (fs_shadow != null)
        {
            fs_shadow.Enabled = false;
            if (PrefsStore.GetInt("RTShadows", 0) <= 0) Invoke(nameof(SetShadowDir), 0.5f);
        }
        TakeHeadSound();
        syncData.pos = Transform.Position;
        syncData.qu = Transform.Rotation;
        isDead = isAware = isAttacking = isSprint = false;
        zState = ZombieState.idle;
        body = Body.FromParts(bodies.Select(b => b.GameObject).ToList());
        ScaleHealth(LevelFactor());
        ragdollControl = GetComponentInChildren<RagdollControl_Lite>(true);
        navAgent = GetComponentInChildren<NavMeshAgent>(true);
        npc = GetComponentInChildren<NPCStack>(true);
        if (animator != null) animator.Speed += Rng.Range(0.1f, 0.15f);
        Tint();
        TakeLimbSkins();
        setBodyDrag();
        optimizationGranted = true;
        CancelOptimizationOnHit(false);
        notOnFire = true;
        StartRoutine(ZombieSound());
        StartRoutine(ZombieUpdateRadar());
    }

    /// <summary>The owner picks the animation variant once the zombie exists on every client (its RPC must not outrun the instantiation).</summary>
    protected override void Start() => ChooseAnimVariant();

    void ScaleHealth(float q)
    {
        health_RightArm *= q; health_RightShoulder *= q; health_RightPalm *= q; health_RightElbow *= q;
        health_LeftArm *= q; health_LeftShoulder *= q; health_LeftPalm *= q; health_LeftElbow *= q;
        health_LeftUpLeg *= q; health_LeftDownLeg *= q; health_RightUpLeg *= q; health_RightDownLeg *= q;
        health_Body *= q; health_upBody *= q; health_hips *= q;
        maxHealth = health_Body;
    }

    /// <summary>
    /// Every zombie looks a little different: one tint over its part skins and its full skin. The pieces
    /// keep their own colours (skin, clothes), each multiplied by the tint.
    /// </summary>
    void Tint()
    {
        var tint = new Color(Rng.Range(TintMin, 1f), Rng.Range(TintMin, 1f), Rng.Range(TintMin, 1f), 1f);
        foreach (var r in PartSkinRenderers())
        {
            r.CastShadows = false;
            TintOwnCopy(r, tint);
            upMat ??= r.Material;
        }
        foreach (var r in fullSkin) TintOwnCopy(r, tint);
    }

    static void TintOwnCopy(MeshRenderer renderer, Color tint)
    {
        renderer.Material = renderer.Material.Clone();
        renderer.Material.SetColor(Material.ColorProperty, renderer.Material.Color * tint);
    }

    IEnumerable<MeshRenderer> PartSkinRenderers() =>
        bodySkins.Where(s => s != null).SelectMany(s => s!.GetComponentsInChildren<MeshRenderer>(true));


    /// <summary>The part's scene object, or null when the body lacks it.</summary>
    SceneObject? PartBody(BodyPart part)
    {
        var i = (int)part;
        return i < bodies.Count && !bodies[i].IsDestroyed ? bodies[i].GameObject : null;
    }

    // ----- death -----

    /// <summary>Decides the death here and makes it common to all clients; a second call does nothing.</summary>
    public void SetDead(int caller)
    {
        if (isDead) return;
        isDead = true;
        if (pView != null) SendRpc(nameof(RPC_SetZombieDead), RpcTarget.All, caller);
        else RPC_SetZombieDead(caller);
    }

    /// <summary>A death decided earlier and carried out now (invoked by name after a delay).</summary>
    public void SetDeadInvoked() => SetDead(lastAttackerID);

    /// <summary>Any client that processed the killing hit announces the death, so any may send it.</summary>
    [NetRpc]
    public void RPC_SetZombieDead(int caller)
    {
        // Two clients may each decide the same death: it is applied, and the kill credited, once.
        if (deathApplied) return;
        deathApplied = true;
        // The owner credits the kill, so it counts once in the room.
        if (IsOwnedLocally)
        {
            addZomFrag(caller);
            PlayerConfigStorage.ReportMissionStep("kill_zombies");
        }
        lastAttackerID = caller;
        isDead = true;
        fs_shadow?.GameObject.SetActive(false);
        SetSkinActive(SkinIndex.Dead, true);
        RemoveFromMap();
        if (ragdollControl == null) return;
        ragdollControl.shotByBullet = true;
        ragdollControl.shotInHead = true;
    }

    /// <summary>The owner chose this variant for everyone.</summary>
    [NetRpc]
    public void RPC_SetAnimVariant(int t, NetMessageInfo info)
    {
        if (info.FromController) UseAnimVariant(t);
    }

    void UseAnimVariant(int t)
    {
        if (animator == null || t < 0 || t >= animVariants.Count) return;
        animator.Controller = animVariants[t];
        animator.CrossFade("Idle", 0f);
    }

    void ChooseAnimVariant()
    {
        if (animVariants.Count == 0) return;
        var index = Rng.Range(0, animVariants.Count);
        if (pView == null) UseAnimVariant(index);
        else if (pView.IsMine) SendRpc(nameof(RPC_SetAnimVariant), RpcTarget.All, index);
    }

    /// <summary>Without real-time shadows the blob shadow stands in: laid the way the sun casts it, off the feet, away from the light.</summary>
    public void SetShadowDir()
    {
        if (fs_shadow == null) return;
        fs_shadow.Offset = ShadowReach * new Vector3(sunDirection.X, 0f, sunDirection.Z);
        fs_shadow.Enabled = true;
    }

    void Ignite(int deathType)
    {
        notOnFire = false;
        flame?.GameObject.SetActive(true);
        SetControllerTrigger(MonsterAnimator.FireAttack);
        SetControllerFloat(MonsterAnimator.FireVariation, deathType);
        StartRoutine(DeathByFireWait());
    }

    void SetControllerFloat(string name, float value) => animator?.SetFloat(name, value);
    void SetControllerTrigger(string name) => animator?.SetTrigger(name);

    // ----- routines -----

    /// <summary>Lies still for a while, gets up, and is an ordinary zombie again a few seconds later.</summary>
    IEnumerator fakeDeadTimeout()
    {
        yield return new WaitSeconds(Rng.Range(5, 10));
        SetControllerTrigger(MonsterAnimator.WakeUp);
        yield return new WaitSeconds(Rng.Range(5, 7));
        isFakeDead = false;
    }

    /// <summary>Burns until the body bursts, the head bursts, or the fire animation ends; then chars.</summary>
    IEnumerator DeathByFireWait()
    {
        SetSkinActive(SkinIndex.Dead, true);
        var tStart = Time.time;
        var tExplosion = Rng.Range(5f, 7f);
        var burning = PartSkinRenderers().Concat(fullSkin).Select(r => (Renderer: r, Colour: r.Material.Color)).ToList();
        PlayFireVoice();
        var v = Rng.Range(0, 100);
        while (animator != null && animator.IsActiveAndEnabled)
        {
            yield return WaitEndOfFrame.Instance;
            var burnt = Time.time - tStart > tExplosion;
            if (v > 80 && burnt)
            {
                var hips = PartBody(BodyPart.hips);
                if (hips != null) StartRoutine(SniperProcessing(hips.Transform.Position, Vector3.Zero, 100f, 0.25f));
                break;
            }
            if (v > 30 && v <= 80 && burnt)
            {
                var head = PartBody(BodyPart.head);
                if (head != null)
                {
                    BloodSpurt(head, head.Transform.Position, MathX.Up, Vector3.Zero, true);
                    PlayFleshImpactClips(head.Transform.Position, 4, 5);
                }
                break;
            }
        }
        lastWeaponCal = WeaponCalibre.fire;
        SetDead(lastAttackerID);
        foreach (var (r, colour) in burning) r.Material.SetColor(Material.ColorProperty, new Color(colour.R * CharredColour, colour.G * CharredColour, colour.B * CharredColour, colour.A));
        yield return new WaitSeconds(3f);
        StopFlameEmission();
    }
}
