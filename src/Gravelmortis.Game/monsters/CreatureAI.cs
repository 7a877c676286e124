/*
 * Steers a creature with a slow loop and a fast one that share fields. Start caches the components
 * and launches Decide, which twice a second refreshes the target and its distance and gives orders
 * through navToPoint or Stop. Those leave a goal in destination and a heading in navCompass.
 * Update then acts on them every frame: it turns the body, sets the planner's speed by the
 * animation state, and passes the distance to CreatureManager.SetDistance, which starts and ends
 * attacks.
 */
using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

/// <summary>
/// Where a creature goes: twice a second it picks the nearest soldier from the target registry and
/// goes for it when near or in sight. Unlike zombies it walks on its path planner, and only while its
/// animation is in a walking state.
/// </summary>
public sealed class CreatureAI : Component
{
    const float ChaseWithoutSight = 50f;
    const float GiveUpDistance = 100f;
    const float SightRange = 50f;
    const float GapCrossingSpeed = 2.5f;
    const float GapCrossingTime = 4f;
    const float TurnRate = 2f;
    const string WalkTag = "walk";

    /// <summary>Holds the wanted heading.</summary>
    public Transform? navCompass;
    /// <summary>The eye point of the sight test.</summary>
    public Transform? forwardSource;
    /// <summary>The creature's walking speed.</summary>
    public float navAgentSpeed = 3f;

    public CreatureManager? cm;
    public NavMeshAgent? navAgent;
    public Animator? anim;
    public NPCStack? npcStack;
    public Transform? targetObj;
    /// <summary>
    /// Starts far out of striking range, so SetDistance cannot begin an attack before Decide has
    /// measured a real target.
    /// </summary>
    public float distanceToPlayer = 999f;
    public float visionAngle;
    public Vector3 dirToPlayer;
    public Vector3 targetPos;
    public bool fallTriggered;
    public Vector3 euler;
    public Quaternion q = Quaternion.Identity;
    /// <summary>Where it is heading (also without a navigation mesh, when it walks straight there).</summary>
    public Vector3? destination;

    bool OnMesh => navAgent != null && navAgent.IsOnNavMesh;

    protected override void Start()
    {
        cm = GetComponent<CreatureManager>();
        navAgent = GetComponent<NavMeshAgent>();
        anim = GetComponent<Animator>();
        npcStack = GetComponentInChildren<NPCStack>(true);
        if (navAgent != null)
        {
            // The planner stays off until Decide enables it after its first second.
            navAgent.Enabled = false;
            navAgent.Speed = navAgentSpeed;
            navAgent.Acceleration = 20f;
            navAgent.AngularSpeed = 60f;
            navAgent.UpdatePosition = true;
            navAgent.UpdateRotation = true;
            navAgent.StoppingDistance = 0.3f;
            navAgent.AutoTraverseOffMeshLink = true;
        }
        StartRoutine(Decide());
    }

    protected override void Update()
    {
        if (cm == null || cm.isDead || navCompass == null) return;
        var clear = SoldierClearance.KeepOut(Transform.Position, Transform.Forward);
        if (clear != Transform.Position) Transform.Position = clear;
        navCompass.Position = Transform.Position;
        cm.SetDistance(distanceToPlayer);
        if (OnMesh && navAgent!.IsOnOffMeshLink)
        {
            // Returning here keeps the walking test below from setting the speed to zero in the
            // middle of a gap.
            navAgent.Speed = GapCrossingSpeed;
            if (!fallTriggered) StartRoutine(GapCrossing());
            return;
        }
        var walking = anim != null && anim.GetCurrentAnimatorStateInfo(0).IsTag(WalkTag);
        // Outside walk-tagged states the planner gets no speed, so the body does not slide along
        // while it strikes or flinches.
        if (OnMesh) navAgent!.Speed = walking ? navAgentSpeed : 0f;
        if (!walking) return;
        // Turns by a share of the remaining angle: a 0.02 s frame covers 2 * 0.02 = 4% of it. The
        // clamp stops a long frame from overshooting.
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, navCompass.Rotation, MathX.Clamp01(TurnRate * Time.deltaTime)));
        // Without a mesh under it the creature walks straight at its goal.
        if (!OnMesh && destination.HasValue)
        {
            var to = destination.Value - Transform.Position;
            to.Y = 0f;
            // Stops within 0.3 units (0.09 is the square), like the planner's stopping distance.
            // The step is capped at the remaining length so it cannot pass the goal.
            if (to.LengthSquared() > 0.09f) Transform.Position += MathX.ClampMagnitude(Vector3.Normalize(to) * navAgentSpeed * Time.deltaTime, to.Length());
        }
    }

    public void navToPoint(Vector3 pos)
    {
        // On the mesh it faces the planner's next steering point rather than the final goal, which
        // may lie behind a wall.
        var steering = OnMesh ? navAgent!.SteeringTarget : pos;
        var look = MathX.SafeNormalize(new Vector3(steering.X - Transform.Position.X, 0f, steering.Z - Transform.Position.Z));
        // With no horizontal offset there is no direction to face, so the last heading in q is
        // kept.
        if (look != Vector3.Zero) q = MathX.LookRotation(look, MathX.Up);
        euler = new Vector3(0f, MathX.Repeat(MathX.ToEuler(q).Y, 360f), 0f);
        q = MathX.Euler(euler);
        if (navCompass != null) navCompass.Rotation = q;
        destination = pos;
        if (OnMesh) navAgent!.SetDestination(pos);
        anim?.SetFloat(MonsterAnimator.Speed, 1f);
    }

    void Stop()
    {
        destination = null;
        anim?.SetBool(MonsterAnimator.IsAware, false);
        anim?.SetFloat(MonsterAnimator.Speed, 0f);
    }

    /// <summary>True if a ray towards the aim point first meets a soldier of a team.</summary>
    bool InSight(Vector3 aimPoint)
    {
        var from = (forwardSource ?? Transform).Position;
        var direction = MathX.SafeNormalize(aimPoint - from);
        // The mask leaves out the Water layer, so colliders there do not block the view; anything
        // else met first does.
        if (!Physics.Raycast(from, direction, out var hit, SightRange, ~(1 << Layers.Water))) return false;
        if (hit.Collider.GameObject.Layer != Layers.Player) return false;
        return hit.Collider.GetComponentInParent<ITeamMember>() != null;
    }

    IEnumerator Decide()
    {
        yield return new WaitSeconds(1f);
        if (navAgent != null) navAgent.Enabled = true;
        while (cm != null && !cm.isDead)
        {
            if (npcStack != null)
                targetObj = npcStack.getNearestHuman(Transform.Position, GiveUpDistance, targetObj, -1, 999, out _);
            if (targetObj != null && !targetObj.IsDestroyed)
            {
                targetPos = targetObj.Position;
                // Aims 1.4 units above the target's position with a small random offset, so
                // repeated tests probe slightly different points.
                var aim = targetPos + 1.4f * MathX.Up + 0.075f * Rng.OnUnitSphere;
                dirToPlayer = MathX.SafeNormalize(targetPos - Transform.Position);
                visionAngle = Vector3.Dot(Transform.Forward, dirToPlayer);
                distanceToPlayer = Vector3.Distance(Transform.Position, targetPos);
                // A target at 30 units is chased unseen and one at 100 or more ends the chase. In
                // between a new order needs InSight; without it the previous destination stands.
                if (distanceToPlayer < ChaseWithoutSight) navToPoint(targetPos);
                else if (distanceToPlayer >= GiveUpDistance) Stop();
                else if (InSight(aim)) navToPoint(targetPos);
            }
            yield return new WaitSeconds(0.5f);
        }
    }

    IEnumerator GapCrossing()
    {
        // Update comes here on every frame spent on the link; the flag lets one crossing animation
        // start per four seconds.
        fallTriggered = true;
        anim?.SetTrigger(MonsterAnimator.FrontTrigger);
        yield return new WaitSeconds(GapCrossingTime);
        fallTriggered = false;
    }
}
