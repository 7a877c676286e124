namespace Gravelmortis.Game.Player;

/// <summary>Camera mode of a soldier body; the game selects first or third person, the other two are reserved.</summary>
public enum CamType
{
    fps = 0,
    tps = 1,
    side = 2,
    melee = 3,
}
