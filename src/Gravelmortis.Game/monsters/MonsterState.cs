using System.Numerics;

namespace Gravelmortis.Game.Monsters;

/// <summary>
/// The monsters' class-wide state: the spawn counters and kill goal, the horde's fear and last heard
/// shot, the perk switches they obey, and where the zombies are. One per running game (see GameWorld):
/// the class-wide names of the components forward here.
/// </summary>
public sealed class MonsterState
{
    public static MonsterState Current { get; internal set; } = new();

    /// <summary>The redeemer perk is active: every monster on every client dies at <see cref="redeemerPos"/>.</summary>
    public bool redeemed;
    /// <summary>Where the redeemer went off.</summary>
    public Vector3 redeemerPos;
    /// <summary>Fire bullets for creatures; no perk sets it.</summary>
    public bool creatureFireBullets;
    /// <summary>The fire-bullets perk is active.</summary>
    public bool zombieFireBullets;
    /// <summary>Where the last gunshot (or the last chased target) was.</summary>
    public Vector3 lastShootPlace;
    /// <summary>Real time of the last gunshot.</summary>
    public float lastShootTime;
    /// <summary>The fear perk is active.</summary>
    public bool isFear;
    /// <summary>Kill goal of the level: the sum of every spawner's rescaled limit.</summary>
    public int zombiesGoal;
    /// <summary>Monsters spawned on this client since the scene started.</summary>
    public int zSpawned;
    /// <summary>Monsters alive or lying on this client.</summary>
    public int zombiesTotalOnScene;
    /// <summary>Zombies currently on screen (diagnostic).</summary>
    public int zombiesTotalInViewport;
    /// <summary>ZombiePositions.ById.</summary>
    public readonly Dictionary<int, Vector3> zombiePositions = new();
    /// <summary>SoldierClearance's soldiers of this frame.</summary>
    public readonly SoldierClearance.Listing clearance = new();
}
