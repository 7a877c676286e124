namespace Gravelmortis.Game.Match;

/// <summary>
/// The match's class-wide state: the round clock and flags, the single-player result, the kill feed,
/// the level key and the match host. One per running game (see GameWorld): the class-wide names of the
/// components forward here.
/// </summary>
public sealed class MatchState
{
    public static MatchState Current { get; internal set; } = new();

    /// <summary>Network time at which the online round ends.</summary>
    public double roundFinishTime = double.MaxValue;
    /// <summary>Network time at which the local character was last created.</summary>
    public double roundBeginTime;
    /// <summary>The round (online) or the level (single-player) is over.</summary>
    public bool mpRoundFinished;
    /// <summary>LevelAutopilot.QuitWithLevel: an autoplay run ends with its level (playing the campaign, it goes on).</summary>
    public bool autopilotQuitsWithLevel = true;
    /// <summary>Single-player outcome: true = won.</summary>
    public bool spResult;
    /// <summary>PlayerSpawn.totalDamageForSP.</summary>
    public float totalDamageForSP;
    /// <summary>The kill feed, oldest first; it lives for the whole run.</summary>
    public readonly List<ChatNode> chatLog = new();
    /// <summary>The HUD redraws the statistics in its next frame.</summary>
    public bool UpdateHUDStatAll;
    /// <summary>The HUD redraws the kill feed in its next frame.</summary>
    public bool updateChatLogStatic;
    /// <summary>PlayerSpawn.instance.</summary>
    public PlayerSpawn? instance;
    /// <summary>Live characters, counted by their health components.</summary>
    public int playersLive;
    /// <summary>Picked up by the player, or given by the search running out; cleared when a level's HUD starts.</summary>
    public bool keyPickedUp;
    /// <summary>PlayerCombatRecord.Local: the local player's fight in this level.</summary>
    public PlayerCombatRecord localFight = new();
}
