using System.Collections;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Physics;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.UI;

namespace Gravelmortis.Game.Weapons;

/// <summary>
/// The soldier body's pickup sensor: collects weapons, ammunition, medkits, armour and the level key
/// lying in the level, and reacts to the restricted, warning and barrier zones it walks into.
/// </summary>
public sealed class LutPickup : Component
{
    public const string PickupTag = "weaponLut";
    public const string ZoneTag = "limiterTrig";
    const float ZoneGraceSeconds = 5f;
    const float WatcherStep = 0.1f;
    /// <summary>Steps of the watcher without barrier contact before the player is let go.</summary>
    const int WatcherPatience = 4;
    const float MedkitHeal = 40f;
    const int MinRandomAmmo = 10, MaxRandomAmmo = 50;
    static readonly Color NoticeYellow = new(255 / 255f, 235 / 255f, 4 / 255f);

    // Configuration.
    public AudioClip? pickupClip;
    /// <summary>Shown while the player stands in a barrier.</summary>
    public SceneObject? mustClearWarning;

    // State.
    /// <summary>Zone triggers are ignored until a moment after the body appears.</summary>
    public bool ignoreZoneLimiter = true;
    /// <summary>Tenths of a second since the last barrier contact.</summary>
    public int inTriggerCounter;

    AudioSource? source;
    AttackHandler? health;
    PlayerMovement? movement;
    WeaponManager? weapons;

    protected override void Start()
    {
        mustClearWarning?.SetActive(false);
        source = GameObject.AddComponent<AudioSource>();
        source.Loop = false;
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f;
        health = GetComponentInParent<AttackHandler>();
        movement = GetComponentInParent<PlayerMovement>();
        weapons = GetComponentInParent<WeaponManager>();
        StartRoutine(ZoneGrace());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        StartRoutine(BarrierWatcher());
        var obj = other.GameObject;
        if (obj.CompareTag(PickupTag) && obj.GetComponent<LutWeapon>() is { } pickup) Collect(pickup);
        else if (obj.CompareTag(ZoneTag)) Zone(obj.Name, entering: true);
        else if (IsBarrier(obj)) Barrier(inside: true);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (IsBarrier(other.GameObject)) inTriggerCounter = 0;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var obj = other.GameObject;
        if (obj.CompareTag(ZoneTag)) Zone(obj.Name, entering: false);
        else if (IsBarrier(obj)) Barrier(inside: false);
    }

    void Collect(LutWeapon pickup)
    {
        switch (pickup.lutType)
        {
            case LutWeapon.Weapon:
                Take(pickup);
                weapons?.MSG_WeaponPicked(pickup.weaponName, pickup.wpNumber);
                break;
            case LutWeapon.Ammunition:
                var amount = pickup.lutAmount > 0f ? (int)pickup.lutAmount : Rng.Range(MinRandomAmmo, MaxRandomAmmo + 1);
                Take(pickup);
                GrantAmmo(amount);
                PlayerSpawn.AddChatLine(new ChatNode("Ammo ", "+" + amount, NoticeYellow, NoticeYellow, ""));
                AmmoReadout.Of(Transform.Root.GameObject).PickedUp(amount);
                break;
            case LutWeapon.Medkit:
                if (health == null || health.hp >= health.maxHp) return;
                Take(pickup);
                health.HealImmediate(MedkitHeal);
                break;
            case LutWeapon.Armour:
                Take(pickup);
                health?.LutArmor(pickup.lutAmount);
                break;
            case LutWeapon.LevelKey:
                Take(pickup);
                LevelKey.PickedUp = true;
                PlayerSpawn.AddChatLine(new ChatNode("Level Key ", "Picked Up!", NoticeYellow, NoticeYellow, ""));
                break;
        }
    }

    /// <summary>
    /// The pool grows by the amount exactly once: the gun in hand adds it when told of the pickup, and
    /// only when no gun hears the message is it added here.
    /// </summary>
    void GrantAmmo(int amount)
    {
        GunShootingBase.sharedRandomAmmo = amount;
        var body = Transform.Root.GameObject;
        var gunHears = body.GetComponentInChildren<GunShootingBase>() != null;
        if (!gunHears && body.GetComponentInChildren<GunShootingBase>(includeInactive: true) != null) GunShootingBase.totalAmmo += amount;
        BroadcastMessage("MSG_AmmoPicked", null, SendMessageOptions.DontRequireReceiver);
    }

    void Take(LutWeapon pickup)
    {
        Destroy(pickup.Visible);
        if (pickupClip != null) source?.PlayOneShot(pickupClip);
    }

    void Zone(string name, bool entering)
    {
        if (ignoreZoneLimiter) return;
        if (name.Contains("deadzone"))
        {
            if (entering) health?.EnterDeadzone();
            else health?.LeftDeadzone();
        }
        else if (name.Contains("proximity"))
            SendMessage(entering ? "EnterProximity" : "LeftProximity", null, SendMessageOptions.DontRequireReceiver);
    }

    static bool IsBarrier(SceneObject obj) => !obj.CompareTag(PickupTag) && !obj.CompareTag(ZoneTag) && obj.Name.Contains("barrier");

    void Barrier(bool inside)
    {
        if (movement != null) movement.horizontalClamp = inside ? 0f : 1f;
        mustClearWarning?.SetActive(inside);
    }

    IEnumerator ZoneGrace()
    {
        yield return new WaitSeconds(ZoneGraceSeconds);
        ignoreZoneLimiter = false;
    }

    /// <summary>Half a second without a barrier contact frees the player, even if the exit was never reported.</summary>
    IEnumerator BarrierWatcher()
    {
        while (true)
        {
            yield return new WaitSeconds(WatcherStep);
            inTriggerCounter++;
            if (inTriggerCounter <= WatcherPatience) continue;
            Barrier(inside: false);
            inTriggerCounter = 0;
            yield break;
        }
    }
}
