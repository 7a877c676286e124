using Gravelmortis.Game.Data;

namespace Gravelmortis.Game.Weapons;

/// <summary>Who a bullet or blast hits: each kind of body reads its own column of the damage table.</summary>
public enum Victim { Zombie, Creature, Soldier }

/// <summary>
/// What one hit of a calibre does to a victim. <see cref="Damage"/> is null where the victim keeps the
/// damage of its previous hit; <see cref="DeathImpulse"/> is null where the hit leaves the push of a
/// death as it was.
/// </summary>
public readonly record struct CalibreHit(float? Damage, bool Kills, float? DeathImpulse);

/// <summary>
/// The calibre-by-victim damage table. A row gives a flat damage plus a share of the bullet's energy,
/// optionally scaled by its second energy (always, or only on a head), whether it kills outright
/// (always, or above an energy), and the push a death takes from it.
/// </summary>
public static class CalibreDamage
{
    enum Second : byte { Never, Always, OnHead }

    readonly record struct Row(float Flat = 0f, float PerEnergy = 0f, Second Second = Second.Never, bool Kills = false,
        float KillsAbove = float.PositiveInfinity, float? Impulse = null, float ImpulsePerEnergy = 0f);

    static readonly Dictionary<(Victim, WeaponCalibre), Row> Rows = new()
    {
        // Zombies: flat damage per part hit.
        [(Victim.Zombie, WeaponCalibre.c_556)] = new(Flat: 3f),
        [(Victim.Zombie, WeaponCalibre.c_38_pistol)] = new(Flat: 3f),
        [(Victim.Zombie, WeaponCalibre.c_38_rifle)] = new(Flat: 3f),
        [(Victim.Zombie, WeaponCalibre.c_44_revolver)] = new(Flat: 8f),
        [(Victim.Zombie, WeaponCalibre.c_44_mgun)] = new(Flat: 10f),
        [(Victim.Zombie, WeaponCalibre.c_shotgun)] = new(Flat: 12f),
        [(Victim.Zombie, WeaponCalibre.c_50_extreme)] = new(Flat: 16f, Kills: true),
        [(Victim.Zombie, WeaponCalibre.grenade)] = new(PerEnergy: 0.5f, KillsAbove: 100f, Impulse: 30f),
        [(Victim.Zombie, WeaponCalibre.redeemer)] = new(Flat: 999f, Kills: true),
        [(Victim.Zombie, WeaponCalibre.c_universal)] = new(PerEnergy: 0.4f, Second: Second.OnHead, Impulse: 0f, ImpulsePerEnergy: 0.06f),

        // Creatures: tougher bodies, the same kinds of rule.
        [(Victim.Creature, WeaponCalibre.c_556)] = new(Flat: 1.69f),
        [(Victim.Creature, WeaponCalibre.c_38_pistol)] = new(Flat: 5.06f),
        [(Victim.Creature, WeaponCalibre.c_38_rifle)] = new(Flat: 5.06f),
        [(Victim.Creature, WeaponCalibre.c_44_revolver)] = new(Flat: 13.5f),
        [(Victim.Creature, WeaponCalibre.c_44_mgun)] = new(Flat: 16.88f),
        [(Victim.Creature, WeaponCalibre.c_shotgun)] = new(Flat: 20.25f),
        [(Victim.Creature, WeaponCalibre.c_50_extreme)] = new(Flat: 9.45f, Kills: true),
        [(Victim.Creature, WeaponCalibre.grenade)] = new(PerEnergy: 0.5f, KillsAbove: 100f),
        [(Victim.Creature, WeaponCalibre.redeemer)] = new(Flat: 999f, Kills: true),
        [(Victim.Creature, WeaponCalibre.c_universal)] = new(PerEnergy: 0.3f, Second: Second.OnHead),

        // Soldiers: the energy times the bullet's multiplier, scaled per calibre.
        [(Victim.Soldier, WeaponCalibre.c_556)] = new(PerEnergy: 1f, Second: Second.Always),
        [(Victim.Soldier, WeaponCalibre.c_38_pistol)] = new(PerEnergy: 3f, Second: Second.Always),
        [(Victim.Soldier, WeaponCalibre.c_38_rifle)] = new(PerEnergy: 3f, Second: Second.Always),
        [(Victim.Soldier, WeaponCalibre.c_44_revolver)] = new(PerEnergy: 8f, Second: Second.Always),
        [(Victim.Soldier, WeaponCalibre.c_44_mgun)] = new(PerEnergy: 10f, Second: Second.Always),
        [(Victim.Soldier, WeaponCalibre.c_shotgun)] = new(PerEnergy: 12f, Second: Second.Always),
        [(Victim.Soldier, WeaponCalibre.c_50_extreme)] = new(PerEnergy: 16f, Second: Second.Always),
        [(Victim.Soldier, WeaponCalibre.grenade)] = new(PerEnergy: 0.5f, Second: Second.Always),
        [(Victim.Soldier, WeaponCalibre.redeemer)] = new(Flat: 999f),
        [(Victim.Soldier, WeaponCalibre.c_universal)] = new(PerEnergy: 0.3f, Second: Second.Always),
    };

    /// <summary>What a soldier takes from a calibre the table has no row for.</summary>
    const float SoldierFallback = 1f;

    /// <summary>
    /// The hit of <paramref name="calibre"/> on <paramref name="victim"/> with the bullet's two energies;
    /// <paramref name="onHead"/> tells whether the part hit is a head.
    /// </summary>
    public static CalibreHit Of(Victim victim, WeaponCalibre calibre, float energy, float energy2, bool onHead = false)
    {
        if (!Rows.TryGetValue((victim, calibre), out var row))
            return victim == Victim.Soldier ? new CalibreHit(SoldierFallback, false, null) : new CalibreHit(null, false, null);
        var second = row.Second switch
        {
            Second.Always => energy2,
            Second.OnHead when onHead => energy2,
            _ => 1f,
        };
        var damage = row.Flat + row.PerEnergy * energy * second;
        var impulse = row.Impulse is { } push ? push + row.ImpulsePerEnergy * energy : (float?)null;
        return new CalibreHit(damage, row.Kills || energy > row.KillsAbove, impulse);
    }

    /// <summary>Whether a part is a head, by its name.</summary>
    public static bool IsHead(string partName) => partName.Contains("HEAD", StringComparison.OrdinalIgnoreCase);
}
