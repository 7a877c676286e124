using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Autopilot;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Bots;

/// <summary>
/// The bot's mind, present on every soldier body. On a human's body it only tells the registry the team;
/// on a bot (or on the local body under the autopilot) it picks a target, plans with a navigation agent,
/// turns the look and writes the same axes and fire button a player's thumbs would.
/// </summary>
public sealed class AIProcessor : Component, ITeamMember
{
    const float TargetSearchDistance = 50f;
    /// <summary>The line of fire reaches this far: beyond it the bot closes in instead of shooting.</summary>
    const float LineOfFireDistance = 15f;
    const int EngageLimit = 10;
    /// <summary>Height of the aim point above a combatant's registry point (a soldier registers at its feet).</summary>
    public const float AimHeight = 1.4f;
    const float LookHeight = 1.5f;
    const float KeepAway = 5f;
    const float StrafeOffset = 2f;
    const float StrafeSeconds = 2f;
    const float AxisLimit = 0.2f;
    const float StrafeExtraLimit = 0.1f;
    const float CloseSteering = 3f;
    const float CentreReachSquared = 10f;
    const float LookAroundSeconds = 5f;
    const float LookAroundReach = 10f;
    const float LinkSpeed = 2.5f;
    const float LinkSeconds = 4f;
    const float MinStepLength = 0.1f;
    const float PressSeconds = 0.5f;
    const float AutoGapSeconds = 1f;
    const float AutoGapJitter = 0.5f;
    const int SemiGapFrames = 3;
    const float BurstPauseMin = 1.5f;
    const float BurstPauseMax = 3f;
    /// <summary>The planner is asked again only when its goal moves this far (squared metres).</summary>
    const float ReplanSquared = 0.25f;
    /// <summary>An errand is done this near its goal (squared metres; a pickup's trigger reaches about a metre).</summary>
    const float ErrandReachSquared = 0.36f;

    // Configuration.
    /// <summary>The bot logic plays the local human's body too (a run started with autoplay).</summary>
    public bool drivesLocalHuman;
    /// <summary>With <see cref="drivesLocalHuman"/>: a person's hands play it (keyboard and mouse), not the bot logic.</summary>
    public bool playsWithHands;

    // Found on start.
    public NavMeshAgent? nvm;
    public ZPlayerInput zInput = null!;
    public PlayerMovement pm = null!;
    public AttackHandler ac = null!;
    public PlayerConfigStorage? pI;
    public NPCStack npcStack = null!;
    public Transform animatorObj = null!;
    public Animator? _anim;

    // State.
    public Transform? targetObj;
    public Vector3 targetPos;
    public bool targetOnDirectView;
    public Vector3 lookAtPos;
    public Vector3 defaultDestinationPos;
    public Vector3 temporalPos;
    public Vector3 strafeVect;
    public Vector3 lastPos;
    public Vector3 speedVector;
    public float lastPosChangeTime;
    /// <summary>Heading terms towards <see cref="lookAtPos"/>: the sine side and the signed yaw, degrees.</summary>
    public float asin2;
    public float alpha2;
    public float horz;
    public float vert;
    public bool shootTrigger;
    public bool fallTriggered;
    public int thisInstanceID = -1;

    /// <summary>Where the bot would go with nothing to fight; the autopilot points it at the level key.</summary>
    public Func<Vector3?>? patrolGoal;
    /// <summary>Somewhere the bot must go even with enemies about (the autopilot's ammunition, the key): it fights on the way.</summary>
    public Func<Vector3?>? errandGoal;
    /// <summary>Enemies this says no to are passed over for the nearest one it accepts.</summary>
    public Func<Transform, bool>? targetAllowed;
    /// <summary>An enemy nearer than this is backed away from at full pace; 0 stands its ground.</summary>
    public float backOffDistance;

    Vector3 plannedDestination = new(float.NaN);

    public int getTeam => (pI ??= GetComponent<PlayerConfigStorage>())?.currentTeamID ?? -1;

    /// <summary>The bot logic drives this body: a bot, or the local body when the game plays itself.</summary>
    public bool isDriving => zInput != null && (zInput.isAI || zInput.isAutopilot);

    Vector3 BodyPosition => animatorObj.Position;

    protected override void Start()
    {
        zInput = GetComponent<ZPlayerInput>()!;
        pm = GetComponent<PlayerMovement>()!;
        ac = GetComponent<AttackHandler>()!;
        pI = GetComponent<PlayerConfigStorage>();
        npcStack = GetComponent<NPCStack>()!;
        animatorObj = pm.animatorObj;
        _anim = animatorObj.GetComponent<Animator>();
        thisInstanceID = Transform.Root.InstanceId;
        if (zInput.isLocal && !zInput.isAI && drivesLocalHuman)
        {
            // A person's hands play the body as it is, through keyboard and mouse; the bot logic drives it itself.
            if (playsWithHands) GameObject.AddComponent<HumanPilot>();
            else
            {
                zInput.isAutopilot = true;
                GameObject.AddComponent<LevelAutopilot>();
            }
        }
        if (!isDriving) return;

        var obstacle = animatorObj.GetComponent<NavMeshObstacle>();
        if (obstacle != null) Destroy(obstacle);
        var ownCollider = animatorObj.GetComponent<CharacterController>();
        if (ownCollider != null) ownCollider.Enabled = false;

        nvm = animatorObj.GameObject.AddComponent<NavMeshAgent>(a =>
        {
            a.Speed = 0f;
            a.Acceleration = 20f;
            a.BaseOffset = 0.02f;
            a.AngularSpeed = 760f;
            a.UpdatePosition = true;
            a.UpdateRotation = true;
            a.AutoBraking = false;
            a.AutoRepath = false;
            a.StoppingDistance = 0.1f;
            a.Radius = 0.25f;
            a.Height = 1.8f;
        });
        animatorObj.GameObject.AddComponent<AINavRoot>();
        if (nvm.IsOnNavMesh) nvm.IsStopped = false;

        lookAtPos = Transform.Position + Transform.Forward;
        var centre = SceneObject.FindWithTag(Tags.LocationCenter);
        if (centre == null) Log.Warning("AIProcessor: no object tagged " + Tags.LocationCenter + " to patrol");
        defaultDestinationPos = centre?.Transform.Position ?? BodyPosition;
        GoTo(defaultDestinationPos);
        lastPos = BodyPosition;
        if (!PlayerSpawn.mpRoundFinished) StartRoutine(Shooting());
    }

    protected override void FixedUpdate()
    {
        if (PlayerSpawn.mpRoundFinished)
        {
            _anim?.SetFloat(SoldierAnimator.InputMagnitude, 0f);
            // Without input the movement would put the walk back on the next frame.
            if (isDriving) StandStill();
            return;
        }
        if (!isDriving || nvm == null) return;

        var body = BodyPosition;
        speedVector = body - lastPos;
        if (speedVector.Length() < MinStepLength) speedVector = animatorObj.Forward * MinStepLength;

        var u = MathX.SafeNormalize(lookAtPos - body);
        asin2 = MathF.Asin(Math.Clamp(Vector3.Dot(u, Transform.Right), -1f, 1f));
        alpha2 = MathF.Acos(Math.Clamp(Vector3.Dot(u, Transform.Forward), -1f, 1f)) * MathX.Rad2Deg;
        if (asin2 < 0f) alpha2 = -alpha2;
        if (!ac.isDead)
        {
            pm.rotationX = alpha2;
            pm.rotationY = 0f;
        }

        lastPos = body;
        if (nvm.IsOnOffMeshLink)
        {
            nvm.Speed = LinkSpeed;
            if (!fallTriggered)
            {
                fallTriggered = true;
                StartRoutine(fallCoroutine2());
            }
        }
        else nvm.Speed = 0f;

        if (ac.isDead)
        {
            if (nvm.IsActiveAndEnabled && nvm.IsOnNavMesh) nvm.IsStopped = true;
            return;
        }

        GetClosestTarget(TargetSearchDistance, LineOfFireDistance, out targetOnDirectView);

        var camera = pm.cameraHolder;
        var F = FlatUnit(camera.Forward);
        var R = FlatUnit(camera.Right);
        var k = MathX.Clamp01(2f * Time.fixedDeltaTime);
        var j = MathX.Clamp01(4f * Time.fixedDeltaTime);

        var errand = errandGoal?.Invoke();
        if (targetObj != null && targetOnDirectView) Fight(F, R, k, j, errand);
        else if (errand.HasValue) Errand(errand.Value, j);
        else if (targetObj != null) Approach(F, R, k, j);
        else Patrol(j);
    }

    // ----- the moods: fight, errand, approach, patrol -----

    void Fight(Vector3 F, Vector3 R, float k, float j, Vector3? errand)
    {
        lookAtPos += (targetPos - lookAtPos) * j;
        pm.cameraHolder.LookAt(lookAtPos);
        shootTrigger = true;
        if (BackOff(F, R) || (errand.HasValue && WalkTowards(errand.Value, F, R))) return;

        var limit = AxisLimit;
        var now = Time.realtimeSinceStartup;
        if (now - lastPosChangeTime > StrafeSeconds)
        {
            lastPosChangeTime = now;
            strafeVect = animatorObj.Right * (Rng.Range(-10, 10) < 0 ? -StrafeOffset : StrafeOffset);
            limit = AxisLimit + Rng.Range(0f, StrafeExtraLimit);
        }

        var body = BodyPosition;
        GoTo(targetPos + strafeVect + KeepAway * FlatUnit(body - targetObj!.Position));

        var n = MathX.SafeNormalize(Steering - body);
        horz += (Math.Clamp(Vector3.Dot(n, R), -limit, limit) - horz) * k;
        vert += (Math.Clamp(Vector3.Dot(n, F), -limit, limit) - vert) * k;
        WriteAxes();
    }

    /// <summary>Too close: step back from the enemy at full pace, still facing it; false when there is room.</summary>
    bool BackOff(Vector3 F, Vector3 R)
    {
        if (backOffDistance <= 0f || targetObj == null) return false;
        var body = BodyPosition;
        var away = FlatUnit(body - targetObj.Position);
        if (Vector3.DistanceSquared(FlatPoint(body), FlatPoint(targetObj.Position)) >= backOffDistance * backOffDistance || away == Vector3.Zero) return false;
        // Where the ground allows: the planner finds the way back round whatever stands behind.
        SteerTo(body + away * (backOffDistance * 2f), F, R);
        return true;
    }

    /// <summary>Walks towards <paramref name="goal"/> at full pace whatever the look; false once there.</summary>
    bool WalkTowards(Vector3 goal, Vector3 F, Vector3 R)
    {
        if (Vector3.DistanceSquared(FlatPoint(BodyPosition), FlatPoint(goal)) < ErrandReachSquared) return false;
        SteerTo(goal, F, R);
        return true;
    }

    /// <summary>Full-pace axes along the planned way to <paramref name="goal"/>, in the camera's frame.</summary>
    void SteerTo(Vector3 goal, Vector3 F, Vector3 R)
    {
        GoTo(goal);
        var n = MathX.SafeNormalize(Steering - BodyPosition);
        horz = Vector3.Dot(n, R);
        vert = Vector3.Dot(n, F);
        WriteAxes();
    }

    /// <summary>Nothing in the line of fire: go about the errand, looking where it leads.</summary>
    void Errand(Vector3 goal, float j)
    {
        shootTrigger = false;
        GoTo(goal);
        lookAtPos += (Steering + LookHeight * MathX.Up - lookAtPos) * j;
        pm.cameraHolder.LookAt(lookAtPos);
        if (Vector3.DistanceSquared(FlatPoint(BodyPosition), FlatPoint(goal)) < ErrandReachSquared)
        {
            horz = vert = 0f;
            WriteAxes();
            return;
        }
        horz = 0f;
        vert = 1f;
        WriteAxes();
    }

    void Approach(Vector3 F, Vector3 R, float k, float j)
    {
        GoTo(targetPos);
        shootTrigger = false;
        var steering = Steering;
        lookAtPos += (steering + LookHeight * MathX.Up - lookAtPos) * j;

        float forward;
        if (Vector3.Distance(steering, BodyPosition) > CloseSteering)
        {
            pm.cameraHolder.LookAt(lookAtPos);
            horz += (0f - horz) * k;
            forward = AxisLimit;
        }
        else
        {
            var m = MathX.SafeNormalize(speedVector);
            horz += (Math.Clamp(Vector3.Dot(m, R), -AxisLimit, AxisLimit) - horz) * k;
            forward = Math.Clamp(Vector3.Dot(m, F), -AxisLimit, AxisLimit);
        }
        vert += (forward - vert) * k;
        WriteAxes();
    }

    void Patrol(float j)
    {
        var goal = patrolGoal?.Invoke() ?? defaultDestinationPos;
        GoTo(goal);
        shootTrigger = false;
        lookAtPos += (Steering + LookHeight * MathX.Up - lookAtPos) * j;

        if (Vector3.DistanceSquared(BodyPosition, goal) < CentreReachSquared)
        {
            vert = 0f;
            zInput.updateAxis("Vertical", 0f);
            var around = Rng.InsideUnitCircle;
            temporalPos = around.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(around.X, 0f, around.Y)) : MathX.Forward;
            var now = Time.realtimeSinceStartup;
            if (now - lastPosChangeTime > LookAroundSeconds)
            {
                lastPosChangeTime = now;
                pm.cameraHolder.LookAt(lookAtPos + LookAroundReach * temporalPos);
            }
            return;
        }
        pm.cameraHolder.LookAt(lookAtPos);
        horz = 0f;
        vert = 1f;
        WriteAxes();
    }

    // ----- operations -----

    /// <summary>Picks the target through the registry and tests whether it stands in the line of fire.</summary>
    public bool GetClosestTarget(float maxDistance, float feelDistance, out bool directView)
    {
        directView = false;
        targetObj = npcStack.getNearestHuman(BodyPosition, maxDistance, targetObj, getTeam, EngageLimit, out var aimShift);
        if (targetObj != null && targetAllowed != null && !targetAllowed(targetObj)) targetObj = NearestAllowed(out aimShift);
        if (targetObj == null) return false;
        targetPos = targetObj.Position + AimHeight * MathX.Up + aimShift;

        var eye = pm.cameraHolder.Position;
        var toTarget = targetPos - eye;
        if (toTarget.LengthSquared() < 1e-8f) return true;
        foreach (var hit in Physics.RaycastAll(eye, Vector3.Normalize(toTarget), feelDistance, pm.lm, QueryTriggerInteraction.Ignore))
        {
            // The ray may start inside the shooter's own capsule (the autopilot's camera sits behind it).
            if (hit.Transform.IsChildOf(Transform)) continue;
            var layer = hit.Collider.GameObject.Layer;
            if (layer == Layers.Player)
            {
                var other = hit.Transform.Root.GetComponent<AIProcessor>();
                if (other == null) Log.Error("AIProcessor: soldier without a bot mind hit: " + hit.Transform.Root.GameObject.Name);
                else directView = other.getTeam != getTeam;
            }
            else directView = layer == Layers.Water;
            break;
        }
        return true;
    }

    /// <summary>The nearest enemy in the registry that <see cref="targetAllowed"/> accepts.</summary>
    Transform? NearestAllowed(out Vector3 aimShift)
    {
        aimShift = Vector3.Zero;
        Transform? best = null;
        var bestDistance = float.MaxValue;
        var body = BodyPosition;
        foreach (var (key, node) in NPCStack.npcs)
        {
            if (key == npcStack.thisID || node.fraction == getTeam || !targetAllowed!(node.t)) continue;
            var d = Vector3.DistanceSquared(node.t.Position, body);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = node.t;
            aimShift = node.aimShift;
        }
        return best;
    }

    Vector3 Steering => nvm is { IsOnNavMesh: true } ? nvm.SteeringTarget : plannedDestination;

    void GoTo(Vector3 destination)
    {
        if (nvm is not { IsOnNavMesh: true }) { plannedDestination = destination; return; }
        if (nvm.HasPath && Vector3.DistanceSquared(destination, plannedDestination) < ReplanSquared) return;
        plannedDestination = destination;
        nvm.SetDestination(destination);
    }

    void WriteAxes()
    {
        zInput.updateAxis("Vertical", vert);
        zInput.updateAxis("Horizontal", horz);
    }

    void StandStill()
    {
        horz = vert = 0f;
        WriteAxes();
        if (shootTrigger) zInput.UpdatePrimaryFire(false);
        shootTrigger = false;
    }

    static Vector3 FlatUnit(Vector3 v) => MathX.SafeNormalize(new Vector3(v.X, 0f, v.Z));

    static Vector3 FlatPoint(Vector3 v) => new(v.X, 0f, v.Z);

    // ----- routines -----

    IEnumerator fallCoroutine2()
    {
        yield return new WaitSeconds(LinkSeconds);
        fallTriggered = false;
    }

    /// <summary>Presses the trigger in bursts of a few half-second presses while a target is in the line of fire.</summary>
    IEnumerator Shooting()
    {
        if (zInput.isAutopilot)
        {
            yield return AimedShooting();
            yield break;
        }
        var presses = 0;
        shootTrigger = false;
        while (!ac.isDead && !PlayerSpawn.mpRoundFinished)
        {
            if (!shootTrigger)
            {
                yield return null;
                continue;
            }
            zInput.UpdatePrimaryFire(true);
            presses++;
            yield return new WaitSeconds(PressSeconds);
            zInput.UpdatePrimaryFire(false);
            if (pm.weaponType == WeaponTypeEnum.auto) yield return new WaitSeconds(AutoGapSeconds + Rng.Range(0f, AutoGapJitter));
            else for (var i = 0; i < SemiGapFrames; i++) yield return null;
            if (presses > Rng.Range(3, 6))
            {
                presses = 0;
                yield return new WaitSeconds(Rng.Range(BurstPauseMin, BurstPauseMax));
            }
        }
        zInput.UpdatePrimaryFire(false);
    }

    /// <summary>
    /// The autopilot shoots as a player does: only while the crosshair rests on a live enemy that takes
    /// hits, held for an automatic gun and pulsed for a single-shot one, so no round goes into the air.
    /// </summary>
    IEnumerator AimedShooting()
    {
        while (!ac.isDead && !PlayerSpawn.mpRoundFinished)
        {
            if (!shootTrigger || !OnLiveEnemy())
            {
                zInput.UpdatePrimaryFire(false);
                yield return null;
                continue;
            }
            zInput.UpdatePrimaryFire(true);
            if (pm.weaponType == WeaponTypeEnum.auto)
            {
                yield return null;
                continue;
            }
            for (var i = 0; i < SemiGapFrames; i++) yield return null;
            zInput.UpdatePrimaryFire(false);
            for (var i = 0; i < SemiGapFrames - 1; i++) yield return null;
        }
        zInput.UpdatePrimaryFire(false);
    }

    /// <summary>The aim test found a live enemy under the crosshair, and not one that lies playing dead.</summary>
    bool OnLiveEnemy()
    {
        if (!pm.primaryFire) return false;
        var under = pm.rHit.Collider;
        if (under == null) return true;
        return targetAllowed == null || targetAllowed(under.Transform);
    }
}
