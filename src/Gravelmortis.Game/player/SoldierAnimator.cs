/*
 * Holds the soldier controller's parameter names as compile-time constants, each spelled exactly
 * like its identifier, so a misspelt name fails to build instead of naming a different parameter
 * at run time; a changed value reaches another assembly only when that assembly is rebuilt.
 */
namespace Gravelmortis.Game.Player;

/// <summary>The parameters of the soldier controller: the builders declare them, the behaviour sets and reads them.</summary>
public static class SoldierAnimator
{
    public const string HorAimAngle = "HorAimAngle";
    public const string HorAimAngleFake = "HorAimAngleFake";
    public const string VerAimAngle = "VerAimAngle";
    /// <summary>
    /// Same text as the move axis in ZPlayerInput, which uses its own literal, so changing this
    /// value does not rename the input axis.
    /// </summary>
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string InputAngle = "InputAngle";
    public const string InputMagnitude = "InputMagnitude";
    public const string WalkStartAngle = "WalkStartAngle";
    public const string WalkStopAngle = "WalkStopAngle";
    public const string HitVariant = "HitVariant";
    public const string WeaponNumber = "WeaponNumber";
    public const string PistolNumber = "PistolNumber";
    public const string IsStopRU = "IsStopRU";
    public const string IsFalling = "IsFalling";
    public const string IsReload = "IsReload";
    public const string IsGrenade = "IsGrenade";
    public const string IsHit1 = "IsHit1";
    public const string IsDead = "IsDead";
    public const string IsShoot = "IsShoot";
    public const string IsMelee = "IsMelee";
    public const string SprintEnd = "SprintEnd";
    /// <summary>
    /// Distinct from "ChangeWeapon", the desktop binding ZPlayerInput reads for the weapon button.
    /// </summary>
    public const string SwitchWeapon = "SwitchWeapon";
}
