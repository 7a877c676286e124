namespace Gravelmortis.Game.Weapons;

/// <summary>How a gun fires: one shot per press, or for as long as the trigger is held.</summary>
public enum WeaponTypeEnum
{
    semi = 0,
    auto = 1,
}
