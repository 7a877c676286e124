namespace Gravelmortis.Game.Data;

/// <summary>
/// What this run knows of the local player and the level: the player's level and whether the character
/// has spawned. One per running game (see GameWorld): the class-wide names of the components forward
/// here.
/// </summary>
public sealed class SessionState
{
    public static SessionState Current { get; internal set; } = new();

    /// <summary>Level of the active character of the last instance created; monster health scales with it.</summary>
    public int currentPlayerLevel;
    /// <summary>Set once the local player has finished spawning in this scene.</summary>
    public bool playerSpawnedFirstTime;
}
