namespace Gravelmortis.Game.Player;

/// <summary>
/// The soldiers' class-wide state: the undead perk, the camera effect trigger and whether HUDs show.
/// One per running game (see GameWorld): the class-wide names of the components forward here.
/// </summary>
public sealed class PlayerState
{
    public static PlayerState Current { get; internal set; } = new();

    /// <summary>AttackHandler.undead.</summary>
    public bool undead;
    /// <summary>Asks for the fly-out shot (the redeemer perk sets it).</summary>
    public bool sfxTrig;
    /// <summary>ZPlayerInput.isHUDEnabled.</summary>
    public bool isHUDEnabled = true;
    /// <summary>PlayerMainMenuSec.bypassIK.</summary>
    public bool menuBypassIK;
}
