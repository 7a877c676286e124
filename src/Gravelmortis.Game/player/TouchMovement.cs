namespace Gravelmortis.Game.Player;

/// <summary>The three touch trackers of a body's input: move pad, look pad and the zoom strip between them.</summary>
public sealed class TouchMovement
{
    public readonly Mtouch L = new();
    public readonly Mtouch R = new();
    public readonly Mtouch C = new();
}
