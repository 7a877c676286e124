namespace Gravelmortis.Game.Bots;

/// <summary>The spawner that creates and respawns the bot soldier holding a roster entry.</summary>
public interface IHumanBotSpawner
{
    /// <summary>The faction the bot fights for and the roster entry it plays.</summary>
    void AssignHumanBot(int fraction, int rosterId);
}
