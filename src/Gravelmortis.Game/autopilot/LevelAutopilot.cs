using System.Collections;
using System.Numerics;
using Gravelmortis.Game.Bots;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Autopilot;

/// <summary>
/// Lets a level play itself (--autoplay): the bot mind drives the local soldier; this adds what a bot
/// does not know about a campaign and what a player learns in the first minutes: leave zombies that
/// play dead alone, back off from what comes too close, fetch ammunition before the pool runs dry,
/// take the pistol when the rifle is empty, use a medkit when hurt, walk to the level key once it lies
/// in the level, and end the run when the level ends.
/// </summary>
public sealed class LevelAutopilot : Component
{
    const float LookSeconds = 0.5f;
    /// <summary>Time for the finish (result, sounds) to be recorded before the run ends.</summary>
    const float FinishSeconds = 2f;
    /// <summary>Below this many rounds in the pool the autopilot goes for ammunition.</summary>
    const int LowAmmo = 40;
    /// <summary>With this few, any ammunition within <see cref="NearbyAmmo"/> metres is worth the walk.</summary>
    const int TopUpAmmo = 150;
    const float NearbyAmmo = 12f;
    /// <summary>Nearer than this an enemy is backed away from.</summary>
    const float BackOffDistance = 4f;
    /// <summary>A medkit is used below this share of health.</summary>
    const float MedkitShare = 0.45f;
    /// <summary>Back to the rifle once the pool holds this many again.</summary>
    const int RifleAgainAmmo = 30;
    /// <summary>A pickup still there after this long within reach cannot be taken (it lies out of the sensor's way): forget it.</summary>
    const float GiveUpSeconds = 3f;
    const float ReachDistance = 1.5f;
    const float ReachHeight = 2f;

    /// <summary>Whether the run ends with the level; playing the campaign, it goes on past the results.</summary>
    public static bool QuitWithLevel { get => MatchState.Current.autopilotQuitsWithLevel; set => MatchState.Current.autopilotQuitsWithLevel = value; }

    AIProcessor? mind;
    AttackHandler? health;
    WeaponManager? weapons;
    Transform? levelKey;
    Transform? ammo;
    readonly HashSet<LutWeapon> unreachable = new();
    float nearSince = -1f;

    protected override void Start()
    {
        mind = GetComponent<AIProcessor>();
        health = GetComponent<AttackHandler>();
        weapons = GetComponent<WeaponManager>();
        if (mind != null)
        {
            mind.patrolGoal = () => Alive(levelKey)?.Position;
            mind.errandGoal = () => (Alive(levelKey) ?? Alive(ammo))?.Position;
            mind.targetAllowed = IsWorthShooting;
            mind.backOffDistance = BackOffDistance;
        }
        Log.Info("Autopilot: the bot logic plays " + Name);
        StartRoutine(LookAround());
        StartRoutine(EndWithLevel());
    }

    static Transform? Alive(Transform? t) => t is { GameObject.IsDestroyed: false, GameObject.ActiveInHierarchy: true } ? t : null;

    /// <summary>A zombie lying in a fake death takes no hits: wait for it to stand up.</summary>
    static bool IsWorthShooting(Transform target) => BaseCreatureManager.Of(target.GameObject) is not { isFakeDead: true };

    IEnumerator LookAround()
    {
        var wait = new WaitSeconds(LookSeconds);
        while (true)
        {
            var pickups = SceneObject.FindObjectsOfType<LutWeapon>();
            if (Alive(levelKey) == null) levelKey = pickups.FirstOrDefault(l => l.lutType == LutWeapon.LevelKey)?.Transform;
            ammo = AmmoWorthFetching(pickups);
            UseMedkitWhenHurt();
            ChooseWeapon();
            yield return wait;
        }
    }

    Transform? AmmoWorthFetching(LutWeapon[] pickups)
    {
        var pool = GunShootingBase.totalAmmo;
        if (pool >= TopUpAmmo || mind == null) return null;
        var body = mind.animatorObj.Position;
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var pickup in pickups)
        {
            if (pickup.lutType != LutWeapon.Ammunition || !pickup.GameObject.ActiveInHierarchy || unreachable.Contains(pickup)) continue;
            // A box that fell through the ground or lies on a roof is out of a soldier's reach.
            if (MathF.Abs(pickup.Transform.Position.Y - body.Y) > ReachHeight) continue;
            var d = Vector3.Distance(pickup.Transform.Position, body);
            if (d < bestDistance) { bestDistance = d; best = pickup.Transform; }
        }
        if (best != null && bestDistance < ReachDistance)
        {
            if (nearSince < 0f) nearSince = Time.time;
            else if (Time.time - nearSince > GiveUpSeconds)
            {
                unreachable.Add(best.GetComponent<LutWeapon>()!);
                nearSince = -1f;
                return null;
            }
        }
        else nearSince = -1f;
        return pool < LowAmmo || bestDistance < NearbyAmmo ? best : null;
    }

    void UseMedkitWhenHurt()
    {
        if (health != null && !health.isDead && health.hp < MedkitShare * health.maxHp) health.LutMedical(0f);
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

    IEnumerator EndWithLevel()
    {
        yield return new WaitUntil(() => PlayerSpawn.mpRoundFinished);
        Log.Info("Autopilot: the level is over, won: " + PlayerSpawn.spResult);
        if (!QuitWithLevel) yield break;
        yield return new WaitRealSeconds(FinishSeconds);
        Application.Quit();
    }
}
