using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

// Where the zombie meets the rest of the game: the match host counts its kill and the damage it took,
// the radar tracks it, its path planner pauses when it is hit, it may drop ammunition, remote players
// report seeing its corpse, and its flame goes out after the fire death.
public sealed partial class ZombieManager
{
    public NavMeshAgent? navAgent;

    static void addZomFrag(int attackerId) => PlayerSpawn.addZomFrag(attackerId);

    static void AccumulateDamage(float damage) => PlayerSpawn.AccumulateDamage(damage);

    /// <summary>Health scales with the local player's level.</summary>
    static float LevelFactor() =>
        PlayerClass.ZombieHP * (1f + PlayerConfigStorage.currentPlayerLevel * 0.01f * PlayerClass.ZombieHPScaleGain);

    /// <summary>Publishes the zombie's position (the sweep radar reads it) while the zombie lives.</summary>
    IEnumerator ZombieUpdateRadar()
    {
        var tracked = animator != null ? animator.Transform : Transform;
        var hash = tracked.InstanceId;
        ZombiePositions.Set(hash, tracked.Position);
        var wait = new WaitSeconds(0.5f);
        while (!isDead)
        {
            yield return wait;
            ZombiePositions.Set(hash, tracked.Position);
        }
        ZombiePositions.Remove(hash);
    }

    /// <summary>Drops an ammunition pickup when the guns say the player runs short (called by body content at death).</summary>
    public void GiveLut()
    {
        if (ammoLut == null || GunShootingBase.lutPossibility < 1f) return;
        GunShootingBase.lastLutTime = Time.realtimeSinceStartup;
        var sensor = forwardSensor ?? Transform;
        var loot = Instantiate(ammoLut, sensor.Position, Quaternion.Identity);
        loot.GetComponent<Rigidbody>()?.AddForce((MathX.Up - 0.25f * sensor.Right) * 30f, ForceMode.Impulse);
    }

    /// <summary>A remote player has the corpse in view: the master keeps it a while longer.</summary>
    [NetRpc]
    public void RPC_CheckVisibility() => ragdollControl?.VisibilityReport();

    /// <summary>A hit stops a walking zombie's path for a while.</summary>
    void PausePathAfterHit()
    {
        // On the mesh the agent answers; off it (disabled, dead) there is no path to pause.
        if (navAgent != null && navAgent.IsOnNavMesh && !navAgent.IsStopped) StartRoutine(underAttackProcess());
    }

    IEnumerator underAttackProcess()
    {
        var agent = navAgent!;
        if (!TryAgent(() => agent.IsStopped = true)) yield break;
        yield return new WaitSeconds(3f);
        TryAgent(() =>
        {
            agent.NextPosition = agent.Transform.Position;
            if (agent.IsOnNavMesh) agent.IsStopped = false;
        });
    }

    /// <summary>Runs an agent call that fails once the agent is off the mesh or disabled (dead, ragdoll).</summary>
    static bool TryAgent(Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    void StopFlameEmission()
    {
        if (flame == null) return;
        foreach (var particles in flame.GetComponentsInChildren<ParticleSystem>(true)) particles.EmissionEnabled = false;
    }
}
