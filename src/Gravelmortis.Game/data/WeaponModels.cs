/*
 * Defines the built-in weapons in one table and derives from it the positions and names that other
 * code looks up. The three index fields search All once, when the class is initialised, so they
 * must stay below it; above it they would search a null array and the type would fail to
 * initialise. Named scans the table for an exact, case-sensitive match on the configuration name
 * and gives null for an unknown one. ShownName builds on it: "ak47" gives "AK-47", while an
 * unknown "abc" gives "ABC".
 */
namespace Gravelmortis.Game.Data;

/// <summary>The twelve weapon models, in the profile's order: nine primary weapons, then three pistols.</summary>
public static class WeaponModels
{
    /// <summary>
    /// The flamethrower sets no kick and so stays at 0, which leaves the view still while it burns.
    /// </summary>
    const float LightKick = 0.35f, MediumKick = 0.6f, HeavyKick = 1.2f, SniperKick = 2.5f;
    /// <summary>
    /// These replace the default AimFov of 40: pistols narrow the view less when aiming, the sniper
    /// rifle far more.
    /// </summary>
    const float PistolAimFov = 50f, SniperAimFov = 15f;

    /// <summary>
    /// Position is part of the data: primaries hold 0 to 8 and pistols 9 to 11, and stored profiles
    /// keep the order they were saved with, so reordering would make the indexes below disagree
    /// with them. A Prefab needs an underscore, because Name cuts at the first one and throws
    /// without it. Properties left out take WeaponModel's defaults: rifle slot, not owned,
    /// universal calibre. One weapon per slot is owned at the start, the machine gun and the
    /// Makarov, so a new profile can fill both hands.
    /// </summary>
    public static readonly WeaponModel[] All =
    [
        new()
        {
            // Gives the configuration name "npp90" and, with the default slot, the path
            // "Slots/Rifles/npp90_slot". SoundVariant differs for each gun, from 1 to 11, and only
            // the flamethrower leaves it at 0.
            Prefab = "npp90_slot", Caption = "PP-90", ShownName = "PP-90", Mode = FireMode.SmokingAutomatic, Kick = LightKick, SoundVariant = 1,
            Shape = new() { ReceiverLength = 0.26f, BarrelLength = 0.08f, StockLength = 0f, MagazineDepth = 0.02f, ReceiverHeight = 0.06f },
        },
        new()
        {
            Prefab = "mp7_slot", Caption = "MP-7", ShownName = "MP7", Mode = FireMode.Automatic, Kick = LightKick, SoundVariant = 2,
            Shape = new() { ReceiverLength = 0.28f, BarrelLength = 0.12f, StockLength = 0.14f, MagazineDepth = 0.16f },
        },
        new()
        {
            Prefab = "ng36_slot", Caption = "NG-36", ShownName = "G36", Mode = FireMode.Automatic, Kick = MediumKick, SoundVariant = 3,
            Shape = new() { ReceiverLength = 0.42f, BarrelLength = 0.3f, Scope = true, Body = GunShape.Olive, Furniture = GunShape.Olive },
        },
        new()
        {
            Prefab = "ak47_slot", Caption = "ArK-47", ShownName = "AK-47", Mode = FireMode.Automatic, Kick = MediumKick, SoundVariant = 4,
            Shape = new() { ReceiverLength = 0.4f, BarrelLength = 0.34f, MagazineDepth = 0.18f, Furniture = GunShape.Walnut },
        },
        new()
        {
            Prefab = "x8m_slot", Caption = "X8-M", ShownName = "X8", Mode = FireMode.SemiAutomatic, Kick = MediumKick, SoundVariant = 5,
            Shape = new() { ReceiverLength = 0.4f, BarrelLength = 0.42f, Scope = true, Body = GunShape.Sand },
        },
        new()
        {
            Prefab = "nshotgun_slot", Caption = "Shotgun", ShownName = "Shotgun", Mode = FireMode.Shotgun, Kick = HeavyKick, SoundVariant = 6, Bolt = true,
            Shape = new() { ReceiverLength = 0.36f, BarrelLength = 0.42f, BarrelThickness = 0.032f, MagazineDepth = 0f, Furniture = GunShape.Walnut },
        },
        new()
        {
            Prefab = "nmachinegun_slot", Caption = "MMG", ShownName = "Machine gun", Mode = FireMode.Automatic, Kick = HeavyKick, SoundVariant = 7,
            OwnedAtStart = true,
            Shape = new() { ReceiverLength = 0.5f, ReceiverHeight = 0.09f, BarrelLength = 0.45f, BarrelThickness = 0.03f, Drum = true },
        },
        new()
        {
            // Burns what it reaches instead of shooting bullets.
            Prefab = "nfirethrower_slot", Caption = "Fire", ShownName = "Flamethrower", Mode = FireMode.Flamethrower, Calibre = WeaponCalibre.fire,
            Shape = new() { ReceiverLength = 0.45f, BarrelLength = 0.3f, BarrelThickness = 0.04f, MagazineDepth = 0f, StockLength = 0.1f, Tank = true, Body = GunShape.Olive },
        },
        new()
        {
            // Bursts what it hits.
            Prefab = "nsniper_slot", Caption = "Sniper", ShownName = "Sniper rifle", Mode = FireMode.Sniper, Calibre = WeaponCalibre.c_50_extreme,
            Kick = SniperKick, AimFov = SniperAimFov, SoundVariant = 8, Bolt = true,
            Shape = new() { ReceiverLength = 0.5f, BarrelLength = 0.6f, BarrelThickness = 0.026f, MagazineDepth = 0.08f, Scope = true },
        },
        new()
        {
            Prefab = "mak38_slot", Caption = "Mak38", ShownName = "Makarov", Mode = FireMode.Pistol, Slot = WeaponModel.PistolSlot, OwnedAtStart = true,
            Kick = LightKick, AimFov = PistolAimFov, SoundVariant = 9,
            Shape = new() { ReceiverLength = 0.16f, ReceiverHeight = 0.04f, ReceiverWidth = 0.03f, BarrelLength = 0.02f, BarrelThickness = 0.015f },
        },
        new()
        {
            Prefab = "revolver_slot", Caption = "Revolver", ShownName = "Revolver", Mode = FireMode.Pistol, Slot = WeaponModel.PistolSlot,
            Kick = HeavyKick, AimFov = PistolAimFov, SoundVariant = 10,
            Shape = new()
            {
                ReceiverLength = 0.14f, ReceiverHeight = 0.04f, ReceiverWidth = 0.03f, BarrelLength = 0.12f, BarrelThickness = 0.02f, Cylinder = true,
                Body = GunShape.Chrome, Furniture = GunShape.Walnut,
            },
        },
        new()
        {
            Prefab = "de_slot", Caption = "Desert", ShownName = "Desert Eagle", Mode = FireMode.Pistol, Slot = WeaponModel.PistolSlot,
            Kick = HeavyKick, AimFov = PistolAimFov, SoundVariant = 11,
            Shape = new() { ReceiverLength = 0.2f, ReceiverHeight = 0.05f, ReceiverWidth = 0.035f, BarrelLength = 0.04f, BarrelThickness = 0.02f, Body = GunShape.Chrome },
        },
    ];

    /// <summary>Where the flamethrower, the shotgun and the last primary weapon stand in the list (and in every profile).</summary>
    public static readonly int FlamethrowerIndex = Array.FindIndex(All, m => m.Mode == FireMode.Flamethrower);
    /// <summary>
    /// Finds the first match, now 5, as the flamethrower is found at 7. Without an entry of that
    /// mode the result would be -1, which is no valid position.
    /// </summary>
    public static readonly int ShotgunIndex = Array.FindIndex(All, m => m.Mode == FireMode.Shotgun);
    /// <summary>
    /// Now 8, the sniper rifle. It marks the end of the primaries only while they all stand before
    /// the pistols: a primary appended after the last pistol would make it 12, and a range from 0
    /// up to it would then take in the pistols too.
    /// </summary>
    public static readonly int PrimaryLastIndex = Array.FindLastIndex(All, m => m.Slot != WeaponModel.PistolSlot);

    /// <summary>The model of a configuration name, or null.</summary>
    public static WeaponModel? Named(string name) => All.FirstOrDefault(m => m.Name == name);

    /// <summary>The name a player reads; a weapon this does not know shows its configuration name in capitals.</summary>
    public static string ShownName(string name) => Named(name)?.ShownName ?? name.ToUpperInvariant();
}
