using System.Collections;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Hud;
using Gravelmortis.Game.Match;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Navigation;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

// What the zombie tells the rest of the game: the match host counts its kill and the damage it took,
// the sweep radar follows it while it lives, its path planner pauses when it is hit, and its flame goes out after the fire death.
public sealed partial class ZombieManager
{
    const float RadarUpdateSeconds = 0.5f;

    public NavMeshAgent? navAgent;

    static void addZomFrag(int attackerId) => PlayerSpawn.addZomFrag(attackerId);

    static void AccumulateDamage(float damage) => PlayerSpawn.AccumulateDamage(damage);

    /// <summary>Health scales with the local player's level.</summary>
    static float LevelFactor() =>
        PlayerClass.ZombieHP * (1f + PlayerConfigStorage.currentPlayerLevel * 0.01f * PlayerClass.ZombieHPScaleGain);

    /// <summary>Keeps this zombie on the sweep radar while it lives.</summary>
    IEnumerator ZombieUpdateRadar()
    {
        var body = animator?.Transform ?? Transform;
        var id = body.InstanceId;
        radarProcessing.addZombie(id, body.Position);
        while (true)
        {
            yield return new WaitSeconds(RadarUpdateSeconds);
            if (isDead) break;
            radarProcessing.UpdateZombiePos(id, body.Position);
        }
        radarProcessing.removeZombie(id);
    }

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
