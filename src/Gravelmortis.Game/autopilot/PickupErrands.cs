using System.Numerics;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Autopilot;

/// <summary>
/// What a player walks to between fights: the level key once it lies in the level, first aid when hurt,
/// and ammunition when the pool runs low (or a box lies near while it is not full). A pickup that cannot
/// be taken from where it lies (out of the pickup's reach) is given up after a few seconds beside it.
/// </summary>
public sealed class PickupErrands
{
    /// <summary>Below this many rounds in the pool ammunition is worth any walk.</summary>
    public const int LowAmmo = 40;
    /// <summary>Below this share of health first aid is worth any walk.</summary>
    public const float HurtShare = 0.7f;
    /// <summary>With this few, any ammunition within <see cref="NearbyAmmo"/> metres is worth the walk.</summary>
    const int TopUpAmmo = 150;
    const float NearbyAmmo = 12f;
    const float GiveUpSeconds = 3f;
    const float ReachDistance = 1.5f;
    const float ReachHeight = 2f;

    readonly HashSet<LutWeapon> unreachable = new();
    Transform? beside;
    float besideSince;

    public Transform? LevelKey { get; private set; }
    public Transform? FirstAid { get; private set; }
    public Transform? Ammo { get; private set; }
    /// <summary>Where to go now: the key first, then first aid, then ammunition.</summary>
    public Vector3? Goal => (Alive(LevelKey) ?? Alive(FirstAid) ?? Alive(Ammo))?.Position;

    public static Transform? Alive(Transform? t) => t is { GameObject.IsDestroyed: false, GameObject.ActiveInHierarchy: true } ? t : null;

    /// <summary>Looks at the level's pickups again (twice a second is enough); <paramref name="healthShare"/> is the soldier's health over its most.</summary>
    public void Refresh(Vector3 body, float healthShare = 1f)
    {
        var pickups = SceneObject.FindObjectsOfType<LutWeapon>();
        if (Alive(LevelKey) == null) LevelKey = pickups.FirstOrDefault(l => l.lutType == LutWeapon.LevelKey)?.Transform;
        FirstAid = healthShare < HurtShare ? Nearest(pickups, body, LutWeapon.Medkit, out _) : null;
        Ammo = AmmoWorthFetching(pickups, body);
        GiveUpWhereStuck(body);
    }

    Transform? AmmoWorthFetching(LutWeapon[] pickups, Vector3 body)
    {
        var pool = GunShootingBase.totalAmmo;
        if (pool >= TopUpAmmo) return null;
        var best = Nearest(pickups, body, LutWeapon.Ammunition, out var distance);
        return pool < LowAmmo || distance < NearbyAmmo ? best : null;
    }

    Transform? Nearest(LutWeapon[] pickups, Vector3 body, int kind, out float distance)
    {
        Transform? best = null;
        distance = float.MaxValue;
        foreach (var pickup in pickups)
        {
            if (pickup.lutType != kind || !pickup.GameObject.ActiveInHierarchy || unreachable.Contains(pickup)) continue;
            // A box that fell through the ground or lies on a roof is out of a soldier's reach.
            if (MathF.Abs(pickup.Transform.Position.Y - body.Y) > ReachHeight) continue;
            var d = Vector3.Distance(pickup.Transform.Position, body);
            if (d < distance) { distance = d; best = pickup.Transform; }
        }
        return best;
    }

    /// <summary>A pickup stood beside for a few seconds without being taken is out of reach: it is left alone from then on.</summary>
    void GiveUpWhereStuck(Vector3 body)
    {
        var goal = Alive(FirstAid) ?? Alive(Ammo);
        if (goal == null || Vector3.Distance(goal.Position, body) >= ReachDistance)
        {
            beside = null;
            return;
        }
        if (beside != goal)
        {
            beside = goal;
            besideSince = Time.time;
            return;
        }
        if (Time.time - besideSince <= GiveUpSeconds) return;
        unreachable.Add(goal.GetComponent<LutWeapon>()!);
        if (goal == FirstAid) FirstAid = null;
        else Ammo = null;
        beside = null;
    }
}
