namespace Gravelmortis.Game.Player;

/// <summary>
/// The virtual buttons and axes of a soldier's input: the desktop bindings and the touch pads fill them,
/// the bot mind presses them, and the body, guns, perks and HUD read them.
/// </summary>
public static class ButtonNames
{
    public const string Fire1 = "Fire1";
    public const string Fire2 = "Fire2";
    public const string Fire3 = "Fire3";
    public const string Sprint = "Sprint";
    public const string Reload = "Reload";
    public const string Aim = "Aim";
    public const string Weapon = "Weapon";
    public const string Melee = "Melee";
    public const string Perks = "Perks";
    public const string Camera = "Camera";
}
