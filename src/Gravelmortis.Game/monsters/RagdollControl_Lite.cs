using System.Collections;
using Gravelmortis.Platform.Animation;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

/// <summary>
/// The animated body of a monster: while it lives the animation's root motion moves it; when it dies it
/// falls as a ragdoll, and later the corpse freezes, sinks into the ground and is removed.
/// </summary>
public sealed class RagdollControl_Lite : Component, IAnimatorMoveHandler
{
    const float RestWait = 12f;
    const int SinkSteps = 200;
    const float SinkPerStep = 0.005f;
    const float VisibilityCheckInterval = 2f;
    const float RemoteSightTimeout = 5f;
    /// <summary>
    /// How long a corpse in sight may hold its place on the scene: it counts against the spawners' limit,
    /// so a player who keeps the fallen in view would otherwise get no more zombies and never reach the goal.
    /// </summary>
    public const float LongestWatchedSeconds = 45f;

    /// <summary>The hips' renderer; the first three renderers below it decide whether the corpse is seen.</summary>
    public Transform? ragdollRendererHips;

    public Animator? animController;
    public List<Rigidbody> rgs = new();
    public NavMeshAgent? nm;
    public NetView? pView;

    /// <summary>Read by the hit reaction: the monster stands idle.</summary>
    public bool monsterIdleState;
    /// <summary>Hit flag, consumed every physics step.</summary>
    public bool shotByBullet;
    /// <summary>Set at death: become a ragdoll and clean up later.</summary>
    public bool shotInHead;
    /// <summary>Become a ragdoll without clean-up.</summary>
    public bool kicked;
    /// <summary>The ragdoll switch has happened.</summary>
    public bool dead;
    /// <summary>A remote player reported seeing the corpse recently.</summary>
    public bool remoteVisible = true;
    public float lastVisibilityReport;

    protected override void Start()
    {
        nm = GetComponent<NavMeshAgent>();
        pView = GetComponentInParent<NetView>();
        animController = GetComponent<Animator>();
        // Only the body itself: hidden pieces (severed limbs, organs) are set free later, as dynamic bodies.
        rgs = GetComponentsInChildren<Rigidbody>().ToList();
        shotByBullet = shotInHead = kicked = dead = false;
        monsterIdleState = true;
        foreach (var rb in rgs)
        {
            rb.IsKinematic = true;
            rb.UseGravity = true;
        }
    }

    public void OnAnimatorMove()
    {
        if (animController != null && !dead) Transform.Position = SoldierClearance.KeepOut(animController.RootPosition, Transform.Forward);
    }

    protected override void FixedUpdate()
    {
        if (kicked)
        {
            kicked = false;
            SwitchToRagdoll(true, true);
        }
        shotByBullet = false;
        if (shotInHead && !dead)
        {
            SwitchToRagdoll(true, false);
            dead = true;
        }
    }

    public void SwitchToRagdoll(bool state, bool kicked)
    {
        if (!state) return;
        if (animController != null) animController.Enabled = false;
        if (nm != null)
        {
            if (nm.IsOnNavMesh) nm.IsStopped = true;
            nm.Enabled = false;
        }
        foreach (var rb in rgs)
        {
            if (rb.IsDestroyed) continue;
            rb.IsKinematic = false;
            rb.UseGravity = true;
        }
        if (kicked) return;
        StartRoutine(UsesVisibilityCleanup() ? DestroyGarbage_Old() : DestroyGarbage());
    }

    /// <summary>Another player saw this corpse just now.</summary>
    public void VisibilityReport()
    {
        remoteVisible = true;
        lastVisibilityReport = Time.realtimeSinceStartup;
    }

    /// <summary>An offline desktop game keeps corpses until nobody looks at them; online they go after a fixed time.</summary>
    static bool UsesVisibilityCleanup() => NetSession.Current.OfflineMode;

    /// <summary>Lets the corpse settle, freezes it, sinks it one unit into the ground and removes it.</summary>
    public IEnumerator DestroyGarbage()
    {
        yield return new WaitSeconds(1f);
        lastVisibilityReport = Time.realtimeSinceStartup;
        yield return new WaitSeconds(RestWait);
        yield return SinkAndRemove();
    }

    IEnumerator SinkAndRemove()
    {
        foreach (var rb in rgs)
        {
            if (!rb.IsDestroyed && rb.IsAtRest()) rb.IsKinematic = true;
            yield return WaitPhysicsStep.Instance;
        }
        foreach (var rb in rgs) if (!rb.IsDestroyed) rb.IsKinematic = true;
        var root = Transform.Root;
        for (var i = 0; i < SinkSteps; i++)
        {
            root.Position -= SinkPerStep * MathX.Up;
            yield return WaitPhysicsStep.Instance;
        }
        RemoveCorpse();
    }

    /// <summary>Keeps the corpse while anyone may see it (for <see cref="LongestWatchedSeconds"/> at most); removes it once nobody has for a while.</summary>
    public IEnumerator DestroyGarbage_Old()
    {
        while (ragdollRendererHips != null && !ragdollRendererHips.GameObject.ActiveInHierarchy) yield return null;
        yield return new WaitSeconds(1f);
        lastVisibilityReport = Time.realtimeSinceStartup;
        var fallen = Time.time;
        while (true)
        {
            // Spread over the steps, one body per step, as the other clean-up does.
            for (var i = 0; i < rgs.Count; i++) yield return WaitPhysicsStep.Instance;
            if (!SeenByLocalCamera() && !remoteVisible)
            {
                RemoveCorpse();
                yield break;
            }
            if (Time.time - fallen > LongestWatchedSeconds)
            {
                // Watched too long: it sinks into the ground as an online corpse does.
                yield return SinkAndRemove();
                yield break;
            }
            if (Time.realtimeSinceStartup - lastVisibilityReport > RemoteSightTimeout) remoteVisible = false;
            yield return new WaitSeconds(VisibilityCheckInterval);
        }
    }

    bool SeenByLocalCamera()
    {
        if (ragdollRendererHips == null) return false;
        var renderers = ragdollRendererHips.GetComponentsInChildren<MeshRenderer>();
        for (var i = 0; i < renderers.Length && i < 3; i++)
            if (MonsterVisibility.IsSeen(renderers[i].Transform.Position)) return true;
        return false;
    }

    /// <summary>Lowers this client's count and removes the networked object (which only its controller can do for everyone).</summary>
    void RemoveCorpse()
    {
        ZSpawner.zombiesTotalOnScene--;
        var monster = Transform.Root.GameObject;
        if (pView != null && pView.IsNetworkInstantiated) NetSession.Current.Destroy(monster);
        else Destroy(monster);
    }
}
