/*
 * Pins the weapon table: order, names, slots and starting ownership, and its agreement with the
 * built-in configuration. Order matters because other code and saved profiles address weapons by
 * index.
 */
using Gravelmortis.Game.Data;
using Xunit;

namespace Gravelmortis.Game.Tests.Data;

public sealed class WeaponModelsTests : GameTest
{
    [Fact]
    public void A_new_character_carries_every_model_in_order_with_its_caption_slot_and_ownership()
    {
        (string Name, string Prefab, string Caption, int Slot, bool Owned)[] expected =
        [
            ("npp90", "npp90_slot", "PP-90", 1, false), ("mp7", "mp7_slot", "MP-7", 1, false), ("ng36", "ng36_slot", "NG-36", 1, false),
            ("ak47", "ak47_slot", "ArK-47", 1, false), ("x8m", "x8m_slot", "X8-M", 1, false), ("nshotgun", "nshotgun_slot", "Shotgun", 1, false),
            ("nmachinegun", "nmachinegun_slot", "MMG", 1, true), ("nfirethrower", "nfirethrower_slot", "Fire", 1, false),
            ("nsniper", "nsniper_slot", "Sniper", 1, false), ("mak38", "mak38_slot", "Mak38", 0, true),
            ("revolver", "revolver_slot", "Revolver", 0, false), ("de", "de_slot", "Desert", 0, false),
        ];

        var weapons = new PlayerClass().player[0].wConf;

        Assert.Equal(expected, weapons.Select(w => (w.name, w.prefab, w.captionText, w.slot, w.avail)).ToArray());
        // Owned and selected coincide at the start, so nmachinegun and mak38 are in hand and the
        // other weapons are neither.
        Assert.All(weapons, w => Assert.Equal(w.avail, w.en));
        // These are positions in the list above: nfirethrower is 7, nshotgun 5, and nsniper 8, the
        // last entry with slot 1.
        Assert.Equal((7, 5, 8), (WeaponModels.FlamethrowerIndex, WeaponModels.ShotgunIndex, WeaponModels.PrimaryLastIndex));
    }

    [Fact]
    public void Every_model_has_its_balance_in_the_configuration_and_a_name_to_show()
    {
        // Sorting both sides ignores key order but still finds a name missing from, or extra in,
        // either of them.
        Assert.Equal(WeaponModels.All.Select(m => m.Name).Order(), JSONconfig.Builtin.wp_item.Keys.Order());
        Assert.Equal("Desert Eagle", WeaponModels.ShownName("de"));
        // "laser" is not a weapon a character carries; a name without a model is shown in
        // capitals.
        Assert.Equal("LASER", WeaponModels.ShownName("laser"));
        // Slot 0 weapons have their templates under Pistols, slot 1 weapons under Rifles.
        Assert.Equal(["Slots/Pistols/de_slot", "Slots/Rifles/ak47_slot"], new[] { WeaponModels.Named("de")!.TemplatePath, WeaponModels.Named("ak47")!.TemplatePath });
    }
}
