using System.Numerics;
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Game.Player;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Weapons;

/// <summary>
/// Receives every bullet its gun casts and decides what it does: on the shooter's own client it hurts
/// the monster or soldier it struck and pays weapon mastery for kills; elsewhere it only shows blood;
/// on scenery it shows and sounds the surface's impact.
/// </summary>
public class ImpactHandler : Component
{
    /// <summary>The entry used for surfaces without a material of their own, or without an entry.</summary>
    public const int FallbackEntry = 7;
    const int MonsterKillXP = 50;
    const int PlayerKillXP = 100;
    const float FireBulletSeconds = 4f;
    const float ExplosionSeconds = 3f;
    const float MaterialEffectSeconds = 4f;

    // Configuration.
    /// <summary>Impact effect per material.</summary>
    public ImpactInfo[] effects = [];
    /// <summary>Shown at every hit while fire bullets are on.</summary>
    public Template? fireBulletEffect;
    /// <summary>Extra effect at scenery hits.</summary>
    public Template? bulletExplosion;
    /// <summary>Extra effect at enemy hits.</summary>
    public Template? bulletBodyExplosion;
    public AudioClip[] metalImpact = [];
    public AudioClip[] concreteImpact = [];
    public AudioClip[] mudImpact = [];
    public AudioClip[] rockImpact = [];
    public AudioClip[] woodImpact = [];

    // State.
    /// <summary>The gun's weapon configuration index.</summary>
    public int weaponID = -1;
    public int playerLayer = Layers.Player;

    NetView? view;
    AttackHandler? shooter;
    ZPlayerInput? shooterInput;
    PlayerConfigStorage? configuration;
    HitFeedback? feedback;

    protected override void Start()
    {
        ZombiePlayMakerAction.lastShootPlace = Vector3.Zero;
        ZombiePlayMakerAction.lastShootTime = 0f;
        playerLayer = Layers.NameToLayer("Player");
        view = GetComponentInParent<NetView>();
        shooter = GetComponentInParent<AttackHandler>();
        shooterInput = GetComponentInParent<ZPlayerInput>();
        configuration = GetComponentInParent<PlayerConfigStorage>();
        feedback = GetComponentInParent<HitFeedback>();
    }

    public void SetWeaponID(int id) => weaponID = id;

    /// <summary>One bullet of the gun: what it struck (none on a miss), where, and with what.</summary>
    public virtual void BulletImpactCaller(SceneObject? hitTarget, WeaponCalibre weaponCal, bool isHit, Vector3 hitSource, Vector3 hitPoint,
        Vector3 hitNormal, float e1, float e2)
    {
        if (!isHit || hitTarget == null) return;
        var facing = MathX.LookRotation(hitNormal == Vector3.Zero ? hitSource - hitPoint : hitNormal);
        if (ZombieManager.fireBullets) Spawn(fireBulletEffect, hitPoint, facing, FireBulletSeconds);

        var ownShot = view == null || view.IsMine;
        if (hitTarget.CompareTag(Tags.Enemy))
        {
            if (ownShot) HitMonster(hitTarget, weaponCal, hitSource, hitPoint, hitNormal, facing, e1, e2);
            return;
        }
        if (hitTarget.Layer == playerLayer && hitTarget.GetComponentInParent<AttackHandler>() is { } victim)
        {
            if (!ownShot)
            {
                victim.BloodSpurt(hitTarget, hitPoint, hitNormal, weaponCal);
                return;
            }
            var hurt = !victim.isDead;
            var before = victim.hp + victim.armor;
            var killed = victim.BulletImpact(ShooterID, hitTarget, weaponCal, hitSource, hitPoint, hitNormal, e1, e2);
            if (hurt)
            {
                feedback?.EnemyHit(killed);
                RecordHit(before - (victim.hp + victim.armor));
            }
            if (killed) AwardMastery(PlayerKillXP);
            return;
        }
        if (weaponCal != WeaponCalibre.fire) HitScenery(hitTarget, hitPoint, facing);
    }

    /// <summary>The effect and sound of a surface: its material's entry, or entry 7.</summary>
    public (Template? Effect, AudioClip[] Sounds) MaterialImpact(SceneObject surface)
    {
        var material = surface.GetComponent<MaterialType>();
        if (material == null) return (Entry(FallbackEntry), mudImpact);
        foreach (var info in effects)
            if (info.MaterialType == material.TypeOfMaterial) return (info.ImpactEffect, SoundsOf(material.TypeOfMaterial));
        return (Entry(FallbackEntry), []);
    }

    int ShooterID => shooter?.mpPlayerID ?? -1;

    void HitMonster(SceneObject part, WeaponCalibre calibre, Vector3 source, Vector3 point, Vector3 normal, Quaternion facing, float e1, float e2)
    {
        Spawn(bulletBodyExplosion, point, facing, ExplosionSeconds);
        try
        {
            if (BaseCreatureManager.Of(part) is not { } monster) return;
            // A monster lying in fake death takes no harm, so it shows no hit.
            var hurt = !monster.isDead && !monster.isFakeDead && calibre != WeaponCalibre.fire;
            var before = PlayerSpawn.getAccumulatedDamage();
            var killed = monster.BulletImpact(ShooterID, source, point, part, calibre, normal, e1, e2);
            if (hurt)
            {
                feedback?.EnemyHit(killed);
                RecordHit(PlayerSpawn.getAccumulatedDamage() - before);
            }
            if (killed) AwardMastery(MonsterKillXP);
        }
        catch (Exception e)
        {
            // A failing monster must not take the gun down with it.
            Log.Warning("ImpactHandler: hit on " + part.Name + " failed: " + e.Message);
        }
    }

    void HitScenery(SceneObject surface, Vector3 point, Quaternion facing)
    {
        Spawn(bulletExplosion, point, facing, ExplosionSeconds);
        var (effect, sounds) = MaterialImpact(surface);
        Spawn(effect, point, facing, MaterialEffectSeconds);
        if (sounds.Length > 0) AudioSource.PlayClipAtPoint(sounds[Rng.Range(0, sounds.Length)], point);
    }

    /// <summary>The local player's bullet struck a live enemy for <paramref name="damage"/>.</summary>
    void RecordHit(float damage)
    {
        if (shooterInput is not { isAI: false, isLocal: true }) return;
        PlayerCombatRecord.Local.shotsHit++;
        PlayerCombatRecord.Local.damageDealt += Math.Max(0f, damage);
    }

    // Mastery belongs to the local player's profile: a bot's kills earn none (its service must never save over the profile).
    void AwardMastery(int xp)
    {
        if (shooterInput is { isAI: false, isLocal: true }) configuration?.AddWeaponMasteryXP(weaponID, xp);
    }

    AudioClip[] SoundsOf(MaterialTypeEnum material) => material switch
    {
        MaterialTypeEnum.Metall => metalImpact,
        MaterialTypeEnum.Rock => rockImpact,
        MaterialTypeEnum.Wood => woodImpact,
        MaterialTypeEnum.Brick or MaterialTypeEnum.Concrete => concreteImpact,
        _ => mudImpact,
    };

    Template? Entry(int index) => index < effects.Length ? effects[index].ImpactEffect : null;

    static void Spawn(Template? effect, Vector3 point, Quaternion facing, float seconds)
    {
        if (effect == null) return;
        Destroy(Instantiate(effect, point, facing), seconds);
    }
}
