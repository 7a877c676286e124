namespace Gravelmortis.Game.Bots;

/// <summary>
/// The bots' class-wide state: the registry of soldiers and their engagements. One per running game
/// (see GameWorld): the class-wide names of the components forward here.
/// </summary>
public sealed class BotState
{
    public static BotState Current { get; internal set; } = new();

    /// <summary>NPCStack.npcs.</summary>
    public readonly Dictionary<int, NNode> npcs = new();
    /// <summary>NPCStack.lastHumanID.</summary>
    public int lastHumanID = -1;
}
