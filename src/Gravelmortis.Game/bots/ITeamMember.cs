namespace Gravelmortis.Game.Bots;

/// <summary>What a soldier body (player or bot) tells the target registry about its side.</summary>
public interface ITeamMember
{
    /// <summary>The body's current team, 0 or 1.</summary>
    int getTeam { get; }
}
