namespace Gravelmortis.Game.Data;

/// <summary>How a weapon model fires: which fire-mode component its builder gives it.</summary>
public enum FireMode
{
    Automatic,
    SemiAutomatic,
    Shotgun,
    /// <summary>Automatic, with smoke from the muzzle after a long burst.</summary>
    SmokingAutomatic,
    Flamethrower,
    Sniper,
    Pistol,
}
