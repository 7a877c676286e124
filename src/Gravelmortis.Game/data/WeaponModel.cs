namespace Gravelmortis.Game.Data;

/// <summary>
/// One weapon model, as every part of the game knows it: the profile's default entry (prefab, caption,
/// slot, owned at the start), the name the HUD shows, how it fires and with which calibre, how it
/// feels, and its shape, which the content turns into meshes.
/// </summary>
public sealed record WeaponModel
{
    public const string RiflesPath = "Slots/Rifles/";
    public const string PistolsPath = "Slots/Pistols/";
    public const int PistolSlot = 0;
    public const int RifleSlot = 1;

    /// <summary>The model's resource name, also the profile entry's `prefab`.</summary>
    public required string Prefab { get; init; }
    /// <summary>The shop's caption.</summary>
    public required string Caption { get; init; }
    /// <summary>What the HUD shows when the weapon comes into the hand.</summary>
    public required string ShownName { get; init; }
    public required FireMode Mode { get; init; }
    public required GunShape Shape { get; init; }
    public int Slot { get; init; } = RifleSlot;
    /// <summary>Owned and equipped in a new profile.</summary>
    public bool OwnedAtStart { get; init; }
    /// <summary>Every gun hits with the universal calibre, which carries its own damage and upgrades.</summary>
    public WeaponCalibre Calibre { get; init; } = WeaponCalibre.c_universal;
    /// <summary>How far a shot throws the view up.</summary>
    public float Kick { get; init; }
    public float AimFov { get; init; } = 40f;
    /// <summary>Which synthesised gunshot it makes.</summary>
    public int SoundVariant { get; init; }
    /// <summary>Works a bolt after every shot.</summary>
    public bool Bolt { get; init; }

    /// <summary>The configuration name: the prefab up to its first underscore.</summary>
    public string Name => Prefab[..Prefab.IndexOf('_')];

    public string TemplatePath => PathOf(Slot, Prefab);

    /// <summary>Where the model of a profile entry is: pistols under one path, every other slot under the other.</summary>
    public static string PathOf(int slot, string prefab) => (slot == PistolSlot ? PistolsPath : RiflesPath) + prefab;
}
