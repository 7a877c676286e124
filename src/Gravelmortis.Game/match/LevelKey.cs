namespace Gravelmortis.Game.Match;

/// <summary>The single-player level key: once the goal is reached it lies somewhere in the zone until picked up.</summary>
public static class LevelKey
{
    /// <summary>Picked up by the player, or given by the search running out; cleared when a level's HUD starts.</summary>
    public static bool PickedUp { get => MatchState.Current.keyPickedUp; set => MatchState.Current.keyPickedUp = value; }
}
