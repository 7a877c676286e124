using System.Collections;
using System.Numerics;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

/// <summary>
/// Where a zombie goes: every half second it decides whether to chase its target, walk to the last
/// gunshot, flee (fear perk) or stand; every frame it turns the body towards the path's next point.
/// The body itself is moved by the root motion of its walk, run and attack clips.
/// </summary>
public sealed class ZombiePlayMakerAction : Component
{
    public const float ChaseWithoutSight = 50f;
    public const float SightRange = 100f;
    public const float VisionCosine = -0.2f;
    const float TargetSearchRange = 999f;
    const float ArrivedSquared = 16f;
    const float FleeDistance = 5f;
    const float TurnRate = 2f;
    /// <summary>Within about a quarter of a degree of its heading the body counts as facing it.</summary>
    const float FacingTolerance = 0.999998f;
    const float GapCrossingSpeed = 2.1f;
    const float GapCrossingTime = 4f;

    // Body, set by the template.
    /// <summary>The eye point: origin of sight tests and of the flight.</summary>
    public Transform? forwardSource;
    /// <summary>The animated body root, carrying the controller.</summary>
    public Transform? ragdoll_root;
    /// <summary>Follows the body and holds the wanted heading.</summary>
    public Transform? navCompass;

    // Found on start.
    public Animator? anim;
    public ZombieManager? zm;
    /// <summary>Plans the path; the clips' root motion does the walking.</summary>
    public NavMeshAgent? navAgent;

    // State.
    public Transform? player;
    readonly List<SceneObject> allPlayers = new();
    public float distanceToPlayer = 999f;
    public float visionAngle;
    public Vector3 dirToPlayer;
    public int lmask;
    public int playerLayer;
    /// <summary>Real time of the newest gunshot already dealt with.</summary>
    public float bornTime;
    public bool pathToShootTriggered;
    public Vector3 lookVector;
    public Quaternion q = Quaternion.Identity;
    public Vector3 euler;
    public bool fallTriggered;
    public RaycastHit hitInfo;
    /// <summary>Where the zombie is heading now (also without a navigation mesh, when it heads straight there).</summary>
    public Vector3? destination;

    // Shared by every zombie of this client.
    /// <summary>Where the last gunshot (or the last chased target) was.</summary>
    public static Vector3 lastShootPlace { get => MonsterState.Current.lastShootPlace; set => MonsterState.Current.lastShootPlace = value; }
    /// <summary>Real time of the last gunshot.</summary>
    public static float lastShootTime { get => MonsterState.Current.lastShootTime; set => MonsterState.Current.lastShootTime = value; }
    /// <summary>The fear perk is active.</summary>
    public static bool isFear { get => MonsterState.Current.isFear; set => MonsterState.Current.isFear = value; }

    protected override void Start()
    {
        pathToShootTriggered = false;
        bornTime = Time.realtimeSinceStartup;
        zm = GetComponent<ZombieManager>();
        anim = ragdoll_root?.GetComponent<Animator>();
        navAgent = ragdoll_root?.GetComponent<NavMeshAgent>();
        if (anim != null) anim.ApplyRootMotion = true;
        if (navAgent != null)
        {
            navAgent.Enabled = false;
            navAgent.Speed = 20f;
            navAgent.Acceleration = 20f;
            navAgent.AngularSpeed = 60f;
            navAgent.UpdatePosition = true;
            navAgent.UpdateRotation = true;
            navAgent.StoppingDistance = 0.3f;
            navAgent.AutoTraverseOffMeshLink = true;
        }
        lmask = Layers.Everything & ~(1 << 31) & ~(1 << Layers.Water) & ~(1 << Layers.IgnoreRaycast);
        playerLayer = Layers.NameToLayer("Player");
        distanceToPlayer = 999f;
        // The heading starts as the body stands.
        if (ragdoll_root != null) q = ragdoll_root.Rotation;
        StartRoutine(CheckSight());
        StartRoutine(CheckPlayers());
    }

    protected override void Update()
    {
        if (zm == null || zm.isDead || ragdoll_root == null || navCompass == null) return;
        navCompass.SetPositionAndRotation(ragdoll_root.Position, q);
        zm.SetDistance(distanceToPlayer, player);
        if (!zm.isFakeDead)
        {
            var heading = ragdoll_root.Rotation;
            // Once it faces its way the body is left alone: a turn re-marks every part of it.
            if (MathF.Abs(Quaternion.Dot(heading, navCompass.Rotation)) < FacingTolerance)
                ragdoll_root.Rotation = Quaternion.Normalize(Quaternion.Lerp(heading, navCompass.Rotation, MathX.Clamp01(TurnRate * Time.deltaTime)));
        }
        if (navAgent == null || !navAgent.IsOnNavMesh) return;
        // The agent only plans; it moves the body itself only over a gap.
        if (!navAgent.IsOnOffMeshLink)
        {
            navAgent.Speed = 0f;
            return;
        }
        navAgent.Speed = GapCrossingSpeed;
        if (!fallTriggered) StartRoutine(fallCoroutine2());
    }

    /// <summary>Plans a way to <paramref name="pos"/> and faces its next point.</summary>
    public void navToPoint(Vector3 pos, bool bypass = false)
    {
        if (bypass || ragdoll_root == null || navCompass == null) return;
        FaceSteeringPoint(pos);
        destination = pos;
        if (OnMesh) navAgent!.SetDestination(pos);
        anim?.SetFloat(MonsterAnimator.Speed, 1f);
    }

    bool OnMesh => navAgent != null && navAgent.IsOnNavMesh;

    /// <summary>Turns the compass towards the path's next point (straight at the goal where there is no mesh).</summary>
    void FaceSteeringPoint(Vector3 goal)
    {
        var steering = OnMesh ? navAgent!.SteeringTarget : goal;
        lookVector = MathX.SafeNormalize(new Vector3(steering.X, ragdoll_root!.Position.Y, steering.Z) - ragdoll_root.Position);
        if (lookVector != Vector3.Zero) q = MathX.LookRotation(lookVector, MathX.Up);
        euler = new Vector3(0f, MathX.Repeat(MathX.ToEuler(q).Y, 360f), 0f);
        // The compass takes the heading in the next frame step: a write here, between the decisions
        // of many zombies, would make every later sight ray bring the physics scene up to date again.
        q = MathX.Euler(euler);
    }

    /// <summary>Stops walking when there is nothing to walk to.</summary>
    public void checkStopCondition()
    {
        if (pathToShootTriggered)
        {
            var goal = OnMesh ? navAgent!.Destination : destination;
            if (goal.HasValue && Vector3.DistanceSquared(goal.Value, ragdoll_root!.Position) >= ArrivedSquared) return;
            pathToShootTriggered = false;
            bornTime = lastShootTime;
            anim?.SetFloat(MonsterAnimator.Speed, 0f);
            return;
        }
        bornTime = lastShootTime;
        anim?.SetBool(MonsterAnimator.IsAware, false);
        anim?.SetFloat(MonsterAnimator.Speed, 0f);
    }

    /// <summary>True if a ray from the eye towards the target first meets a soldier.</summary>
    bool SeesTarget()
    {
        if (!Physics.Raycast(forwardSource!.Position, dirToPlayer, out hitInfo, SightRange, lmask)) return false;
        return hitInfo.Collider.GameObject.Layer == playerLayer;
    }

    /// <summary>The decision, twice a second.</summary>
    IEnumerator CheckSight()
    {
        yield return WaitSeconds.Of(1f);
        if (navAgent != null) navAgent.Enabled = true;
        while (zm != null && !zm.isDead)
        {
            Decide();
            yield return WaitSeconds.Of(0.5f);
        }
    }

    void Decide()
    {
        if (player == null || player.IsDestroyed || forwardSource == null || ragdoll_root == null) return;
        var target = player.Position;
        dirToPlayer = MathX.SafeNormalize(target - forwardSource.Position);
        visionAngle = Vector3.Dot(forwardSource.Forward, dirToPlayer);
        distanceToPlayer = Vector3.Distance(ragdoll_root.Position, target);
        if (isFear)
        {
            navToPoint(forwardSource.Position - FleeDistance * dirToPlayer);
            lastShootPlace = target;
            return;
        }
        if (distanceToPlayer < ChaseWithoutSight || (distanceToPlayer < SightRange && visionAngle > VisionCosine && SeesTarget()))
        {
            navToPoint(target);
            lastShootPlace = target;
            return;
        }
        if (bornTime < lastShootTime)
        {
            navToPoint(lastShootPlace);
            pathToShootTriggered = true;
        }
        checkStopCondition();
    }

    /// <summary>Over a gap: the crossing animation, once at a time.</summary>
    IEnumerator fallCoroutine2()
    {
        fallTriggered = true;
        anim?.SetTrigger(MonsterAnimator.FrontTrigger);
        yield return WaitSeconds.Of(GapCrossingTime);
        fallTriggered = false;
    }

    /// <summary>The target search: the nearest soldier every three seconds.</summary>
    IEnumerator CheckPlayers()
    {
        yield return WaitSeconds.Of(3f);
        while (zm != null && !zm.isDead)
        {
            FindNearestPlayer();
            yield return WaitSeconds.Of(3f);
        }
    }

    void FindNearestPlayer()
    {
        if (ragdoll_root == null) return;
        SceneObject.FindGameObjectsWithTag(Tags.Player, allPlayers);
        var best = TargetSearchRange;
        foreach (var candidate in allPlayers)
        {
            var d = Vector3.Distance(candidate.Transform.Position, ragdoll_root.Position);
            if (d >= best) continue;
            best = d;
            player = candidate.Transform;
        }
    }
}
