namespace Gravelmortis.Game.Hud;

/// <summary>The names a player reads for the weapons of the configuration.</summary>
public static class WeaponNames
{
    /// <summary>The shown name; a weapon this does not know shows its configuration name in capitals.</summary>
    public static string Of(string configName) => configName switch
    {
        "npp90" => "PP-90",
        "mp7" => "MP7",
        "ng36" => "G36",
        "ak47" => "AK-47",
        "x8m" => "X8",
        "nshotgun" => "Shotgun",
        "nmachinegun" => "Machine gun",
        "nfirethrower" => "Flamethrower",
        "nsniper" => "Sniper rifle",
        "mak38" => "Makarov",
        "revolver" => "Revolver",
        "de" => "Desert Eagle",
        _ => configName.ToUpperInvariant(),
    };
}
