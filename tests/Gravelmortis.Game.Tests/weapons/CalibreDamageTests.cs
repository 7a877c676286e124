/*
 * Checks the damage table by asking CalibreDamage.Of for a victim, a calibre, two energies and a
 * head flag, and comparing the damage, the kill flag and the death push with the row. A value that
 * the table leaves open comes back as null, which the rows write as NaN and Same translates.
 */
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Weapons;
using Xunit;

namespace Gravelmortis.Game.Tests.Weapons;

public sealed class CalibreDamageTests : GameTest
{
    /// <summary>
    /// Calibres differ in what they use. A grenade deals a zombie half its energy, 120 giving 60
    /// and a kill but 100 giving 50 and none, while c_universal deals 12 on the head against 4
    /// elsewhere.
    /// </summary>
    [Theory]
    // victim, calibre, energy, second energy, on a head -> damage (NaN: keeps the previous), kills, death push (NaN: unchanged)
    [InlineData(Victim.Zombie, WeaponCalibre.c_shotgun, 7f, 3f, false, 12f, false, float.NaN)]
    [InlineData(Victim.Zombie, WeaponCalibre.c_45_desert, 7f, 3f, false, float.NaN, false, float.NaN)]
    [InlineData(Victim.Zombie, WeaponCalibre.grenade, 120f, 1f, false, 60f, true, 30f)]
    [InlineData(Victim.Zombie, WeaponCalibre.grenade, 100f, 1f, false, 50f, false, 30f)]
    [InlineData(Victim.Zombie, WeaponCalibre.c_universal, 10f, 3f, true, 12f, false, 0.6f)]
    [InlineData(Victim.Zombie, WeaponCalibre.c_universal, 10f, 3f, false, 4f, false, 0.6f)]
    [InlineData(Victim.Creature, WeaponCalibre.c_50_extreme, 1f, 1f, false, 9.45f, true, float.NaN)]
    [InlineData(Victim.Creature, WeaponCalibre.fire, 1f, 1f, false, float.NaN, false, float.NaN)]
    [InlineData(Victim.Soldier, WeaponCalibre.c_44_revolver, 2f, 1.5f, false, 24f, false, float.NaN)]
    [InlineData(Victim.Soldier, WeaponCalibre.redeemer, 2f, 1.5f, false, 999f, false, float.NaN)]
    [InlineData(Victim.Soldier, WeaponCalibre.c_noll, 2f, 1.5f, false, 1f, false, float.NaN)]
    public void A_hit_reads_its_victims_column(Victim victim, WeaponCalibre calibre, float energy, float energy2, bool head, float damage, bool kills, float push)
    {
        var hit = CalibreDamage.Of(victim, calibre, energy, energy2, head);

        Same(damage, hit.Damage);
        Assert.Equal(kills, hit.Kills);
        Same(push, hit.DeathImpulse);
    }

    /// <summary>
    /// A plain float parameter cannot hold null, so NaN stands for it. IsNaN is needed because NaN
    /// does not compare equal to itself with ==.
    /// </summary>
    static void Same(float expected, float? actual)
    {
        if (float.IsNaN(expected)) Assert.Null(actual);
        else Assert.Equal(expected, Assert.NotNull(actual), 4);
    }
}
