namespace Gravelmortis.Game.Match;

/// <summary>How a level or an online round ends for this player.</summary>
public enum RoundOutcome { Victory, Defeat, Draw }

/// <summary>What one look at a running single-player level finds.</summary>
public enum LevelCheck
{
    /// <summary>Nothing decided yet.</summary>
    Going,
    /// <summary>The player has no health left: the level is lost.</summary>
    Lost,
    /// <summary>The kill goal is reached: the level key decides the rest.</summary>
    GoalReached,
    /// <summary>The round ended before the goal was reached.</summary>
    OutOfTime,
}

/// <summary>
/// The one place where the end of a match is decided: the single-player level's checks, the online
/// round's side scores, and the outcome as the HUD and the results read it.
/// </summary>
public static class MatchOutcome
{
    /// <summary>A level with a goal of 0 (no spawners) is never won; a death loses it before anything else counts.</summary>
    public static LevelCheck Check(float health, int kills, int goal, bool roundFinished)
    {
        if (health <= 0f) return LevelCheck.Lost;
        if (goal > 0 && kills >= goal) return LevelCheck.GoalReached;
        if (roundFinished && kills < goal) return LevelCheck.OutOfTime;
        return LevelCheck.Going;
    }

    /// <summary>An online round by the side scores: more kills than the other side win, equal ones draw.</summary>
    public static RoundOutcome Round(int mySide, int theirSide) =>
        mySide > theirSide ? RoundOutcome.Victory : mySide < theirSide ? RoundOutcome.Defeat : RoundOutcome.Draw;

    /// <summary>The single-player level's outcome once it is over; null while it runs.</summary>
    public static RoundOutcome? SinglePlayer =>
        !PlayerSpawn.mpRoundFinished ? null : PlayerSpawn.spResult ? RoundOutcome.Victory : RoundOutcome.Defeat;

    /// <summary>The online round's outcome for this player's side once it is over; null while it runs.</summary>
    public static RoundOutcome? Online
    {
        get
        {
            if (!PlayerSpawn.mpRoundFinished) return null;
            var mine = PlayerSpawn.GetMyFraction();
            return Round(PlayerSpawn.GetFractionFrags(mine), PlayerSpawn.GetFractionFrags(mine == 0 ? 1 : 0));
        }
    }
}
