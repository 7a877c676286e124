using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Game.Hud;

/// <summary>
/// The HUD's class-wide state: the local player's HUD and the radar's camera. One per running game (see
/// GameWorld): the class-wide names of the components forward here.
/// </summary>
public sealed class HudState
{
    public static HudState Current { get; internal set; } = new();

    /// <summary>HUDProcessing.instance.</summary>
    public HUDProcessing? hud;
    /// <summary>The main camera, taken on start.</summary>
    public Transform? radarCamera;
}
