using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Perks;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Autopilot;

/// <summary>
/// Lets a level play itself (--autoplay): the bot mind drives the local soldier; this adds what a bot
/// does not know about a campaign and what a player learns in the first minutes: leave zombies that
/// play dead alone, back off from what comes too close, fetch ammunition before the pool runs dry,
/// take the pistol when the rifle is empty, use a medkit when hurt, take fear when the dead crowd in and
/// fire bullets against a horde, walk to the level key once it lies in the level, and end the run when
/// the level ends.
/// </summary>
public sealed class LevelAutopilot : Component
{
    const float LookSeconds = 0.5f;
    /// <summary>Time for the finish (result, sounds) to be recorded before the run ends.</summary>
    const float FinishSeconds = 2f;
    /// <summary>Nearer than this an enemy is backed away from.</summary>
    public const float BackOffDistance = 4f;
    /// <summary>A medkit is used below this share of health.</summary>
    public const float MedkitShare = 0.45f;
    /// <summary>Back to the rifle once the pool holds this many again.</summary>
    public const int RifleAgainAmmo = 30;
    /// <summary>This many of the dead within <see cref="FearDistance"/>: fear; this many within <see cref="HordeDistance"/>: fire bullets.</summary>
    public const int FearCrowd = 3, HordeCrowd = 5;
    public const float FearDistance = 5f, HordeDistance = 9f;

    /// <summary>Whether the run ends with the level; playing the campaign, it goes on past the results.</summary>
    public static bool QuitWithLevel { get => MatchState.Current.autopilotQuitsWithLevel; set => MatchState.Current.autopilotQuitsWithLevel = value; }

    AIProcessor? mind;
    AttackHandler? health;
    WeaponManager? weapons;
    PerksProcessor? perks;
    readonly PickupErrands errands = new();

    protected override void Start()
    {
        mind = GetComponent<AIProcessor>();
        health = GetComponent<AttackHandler>();
        weapons = GetComponent<WeaponManager>();
        perks = GetComponent<PerksProcessor>();
        if (mind != null)
        {
            mind.patrolGoal = () => PickupErrands.Alive(errands.LevelKey)?.Position;
            mind.errandGoal = () => errands.Goal;
            mind.targetAllowed = IsWorthShooting;
            mind.backOffDistance = BackOffDistance;
        }
        Log.Info("Autopilot: the bot logic plays " + Name);
        StartRoutine(LookAround());
        StartRoutine(EndWithLevel(FinishSeconds));
    }

    /// <summary>A zombie lying in a fake death takes no hits: wait for it to stand up.</summary>
    public static bool IsWorthShooting(Transform target) => BaseCreatureManager.Of(target.GameObject) is not { isFakeDead: true };

    IEnumerator LookAround()
    {
        var wait = new WaitSeconds(LookSeconds);
        while (true)
        {
            if (mind != null) errands.Refresh(mind.animatorObj.Position, health?.HealthShare ?? 1f);
            UseMedkitWhenHurt();
            UsePerksWhenPressed();
            ChooseWeapon();
            yield return wait;
        }
    }

    void UseMedkitWhenHurt()
    {
        if (health != null && !health.isDead && health.hp < MedkitShare * health.maxHp) health.LutMedical(0f);
    }

    void UsePerksWhenPressed()
    {
        if (mind == null || perks is not { perkArmed: true } || health is { isDead: true }) return;
        var at = mind.animatorObj.Position;
        if (EnemiesWithin(at, FearDistance) >= FearCrowd) perks.InitiateFear();
        else if (EnemiesWithin(at, HordeDistance) >= HordeCrowd) perks.InitiateFireBullets();
    }

    /// <summary>Living monsters within <paramref name="radius"/> of a point.</summary>
    public static int EnemiesWithin(Vector3 at, float radius)
    {
        var count = 0;
        foreach (var node in NPCStack.npcs.Values)
            if (node.fraction < 0 && node.t is { } t && !t.GameObject.IsDestroyed && BaseCreatureManager.Of(t.GameObject) is not { isDead: true }
                && Vector3.DistanceSquared(t.Position, at) < radius * radius) count++;
        return count;
    }

    /// <summary>An empty rifle with an empty pool cannot reload: the pistol has its own magazines.</summary>
    void ChooseWeapon()
    {
        if (weapons is not { isReady: true } || weapons.ActiveGun is not { } gun) return;
        var pool = GunShootingBase.totalAmmo;
        var onPistol = gun is PistoleShooting;
        var rifleDry = !onPistol && gun.currentAmmo <= 0 && pool <= 0;
        if (rifleDry || (onPistol && pool >= RifleAgainAmmo)) weapons.SwitchToNextWeapon();
    }

    /// <summary>Ends the run <paramref name="seconds"/> of real time after the level ends (unless the campaign goes on).</summary>
    public static IEnumerator EndWithLevel(float seconds)
    {
        yield return new WaitUntil(() => PlayerSpawn.mpRoundFinished);
        Log.Info("Autopilot: the level is over, won: " + PlayerSpawn.spResult);
        if (!QuitWithLevel) yield break;
        yield return new WaitRealSeconds(seconds);
        Application.Quit();
    }
}
