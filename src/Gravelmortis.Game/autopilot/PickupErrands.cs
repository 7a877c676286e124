using System.Numerics;
using Gravelmortis.Game.Weapons;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Autopilot;

/// <summary>
/// What a player walks to between fights: the level key once it lies in the level, and ammunition
/// when the pool runs low (or a box lies near while it is not full). A box that cannot be taken from
/// where it lies (out of the pickup's reach) is given up after a few seconds beside it.
/// </summary>
public sealed class PickupErrands
{
    /// <summary>Below this many rounds in the pool ammunition is worth any walk.</summary>
    public const int LowAmmo = 40;
    /// <summary>With this few, any ammunition within <see cref="NearbyAmmo"/> metres is worth the walk.</summary>
    const int TopUpAmmo = 150;
    const float NearbyAmmo = 12f;
    const float GiveUpSeconds = 3f;
    const float ReachDistance = 1.5f;
    const float ReachHeight = 2f;

    readonly HashSet<LutWeapon> unreachable = new();
    float nearSince = -1f;

    public Transform? LevelKey { get; private set; }
    public Transform? Ammo { get; private set; }
    /// <summary>Where to go now: the key first, then ammunition.</summary>
    public Vector3? Goal => (Alive(LevelKey) ?? Alive(Ammo))?.Position;

    public static Transform? Alive(Transform? t) => t is { GameObject.IsDestroyed: false, GameObject.ActiveInHierarchy: true } ? t : null;

    /// <summary>Looks at the level's pickups again (twice a second is enough).</summary>
    public void Refresh(Vector3 body)
    {
        var pickups = SceneObject.FindObjectsOfType<LutWeapon>();
        if (Alive(LevelKey) == null) LevelKey = pickups.FirstOrDefault(l => l.lutType == LutWeapon.LevelKey)?.Transform;
        Ammo = AmmoWorthFetching(pickups, body);
    }

    Transform? AmmoWorthFetching(LutWeapon[] pickups, Vector3 body)
    {
        var pool = GunShootingBase.totalAmmo;
        if (pool >= TopUpAmmo) return null;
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
}
