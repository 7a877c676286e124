namespace Gravelmortis.Platform.Input;

/// <summary>A named axis driven by a pair of key sets.</summary>
public sealed record KeyAxis(string Name, Key[] Negative, Key[] Positive);

/// <summary>
/// The desktop bindings of the named axes and buttons: WASD move, mouse look, left button fire, right
/// button aim, R reload, Q or wheel change weapon, G grenade, F kick, Shift sprint, P perks, Esc pause,
/// F1 help, F2 settings, PageUp camera, H medkit, Tab results, Backspace leave.
/// These are the defaults; <see cref="KeyBindings"/> holds the player's own.
/// </summary>
public static class InputBindings
{
    public static readonly Dictionary<string, KeyAxis> KeyAxes = new()
    {
        ["Horizontal"] = new("Horizontal", [Key.A, Key.LeftArrow], [Key.D, Key.RightArrow]),
        ["Vertical"] = new("Vertical", [Key.S, Key.DownArrow], [Key.W, Key.UpArrow]),
    };

    /// <summary>Buttons by name: the keys and mouse buttons (as "Mouse0".."Mouse2") that hold them.</summary>
    public static readonly Dictionary<string, string[]> Buttons = new()
    {
        ["Fire1"] = ["Mouse0", nameof(Key.LeftControl)],
        ["Fire2"] = ["Mouse1"],
        ["Fire3"] = ["Mouse2", nameof(Key.LeftAlt)],
        ["Jump"] = [nameof(Key.Space)],
        ["Reload"] = [nameof(Key.R)],
        ["ChangeWeapon"] = [nameof(Key.Q)],
        ["Grenade"] = [nameof(Key.G)],
        ["Kick"] = [nameof(Key.F)],
        ["Sprint"] = [nameof(Key.LeftShift), nameof(Key.RightShift)],
        ["Perks"] = [nameof(Key.P)],
        ["Cancel"] = [nameof(Key.Escape)],
        ["Submit"] = [nameof(Key.Enter)],
        ["Help"] = [nameof(Key.F1)],
        ["Settings"] = [nameof(Key.F2)],
        ["Camera"] = [nameof(Key.PageUp)],
        ["Medkit"] = [nameof(Key.H)],
        ["Results"] = [nameof(Key.Tab)],
        ["Leave"] = [nameof(Key.Backspace)],
    };

    /// <summary>Mouse-look scale: pixels of mouse motion to axis units.</summary>
    public const float MouseAxisScale = 0.1f;
    /// <summary>Look axis units per second of the right stick held fully over, at sensitivity 1.</summary>
    public const float PadLookUnitsPerSecond = 80f;
    /// <summary>A trigger pulled past this share of its travel reads as a pressed button.</summary>
    public const float TriggerThreshold = 0.5f;
    /// <summary>Axis units per second a key axis moves toward its target, and back to rest.</summary>
    public const float KeyAxisSensitivity = 3f;
    public const float KeyAxisGravity = 3f;
}
