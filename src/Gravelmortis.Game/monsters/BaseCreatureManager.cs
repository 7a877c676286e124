using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Monsters;

/// <summary>
/// What every monster shares: its life flags and the two entry points through which bullets, blasts
/// and kicks reach it, whatever kind of monster it is.
/// </summary>
public abstract class BaseCreatureManager : Component
{
    public bool isDead;
    public bool isFakeDead;
    /// <summary>Set by the spawner: this one sprints at its target.</summary>
    public bool isFastZombie;
    /// <summary>Forward direction of the scene's main light, for the blob shadow.</summary>
    public Vector3 sunDirection;
    /// <summary>The monster's entry in the target registry.</summary>
    public NPCStack? npc;

    /// <summary>The redeemer perk is active: every monster on every client dies at <see cref="redeemerPos"/>.</summary>
    public static bool redeemed { get => MonsterState.Current.redeemed; set => MonsterState.Current.redeemed = value; }
    /// <summary>Where the redeemer went off.</summary>
    public static Vector3 redeemerPos { get => MonsterState.Current.redeemerPos; set => MonsterState.Current.redeemerPos = value; }

    /// <summary>Applies one hit; true if the monster is dead after it.</summary>
    public abstract bool BulletImpact(int CallerID, Vector3 hitSource, Vector3 hitPoint, SceneObject hitTarget,
        WeaponCalibre weaponCal, Vector3 hitNormal, float bulletEnergy, float bulletEnergy2);

    public abstract void GrenadeExplosion(int CallerID, Vector3 pos, float energy);

    /// <summary>Takes the monster off the target registry (soldiers stop aiming at it).</summary>
    public void RemoveFromMap() => npc?.RemoveNode();

    /// <summary>The monster of a hit part, found from the part up its hierarchy.</summary>
    public static BaseCreatureManager? Of(SceneObject part) => part.GetComponentInParent<BaseCreatureManager>();
}
