namespace Gravelmortis.Platform.Device;

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode
{
    /// <summary>A framed window the player can move and resize.</summary>
    Windowed,
    /// <summary>A frameless window covering its monitor; alt-tab is instant.</summary>
    Borderless,
    /// <summary>The monitor given over to the game at its own resolution.</summary>
    FullScreen,
}
