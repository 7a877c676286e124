/*
 * Pins the rules that decide a match: what one look at a level concludes, which side takes a
 * round, and when the single-player result can be read. The first two theories hand plain values
 * to MatchOutcome, so they need no scene. The last test goes through PlayerSpawn's static fields
 * instead, and counts on mpRoundFinished being false when it begins.
 */
using Gravelmortis.Game.Match;
using Xunit;

namespace Gravelmortis.Game.Tests.Match;

public sealed class MatchOutcomeTests : GameTest
{
    [Theory]
    [InlineData(0f, 5, 5, false, LevelCheck.Lost)]        // a death counts before the goal
    [InlineData(-3f, 0, 5, true, LevelCheck.Lost)]
    [InlineData(40f, 5, 5, false, LevelCheck.GoalReached)]
    [InlineData(40f, 7, 5, true, LevelCheck.GoalReached)]
    [InlineData(40f, 4, 5, false, LevelCheck.Going)]
    [InlineData(40f, 4, 5, true, LevelCheck.OutOfTime)]
    [InlineData(40f, 3, 0, true, LevelCheck.Going)]       // no goal: never won, never out of time
    public void A_look_at_a_level_finds_what_decides_it(float health, int kills, int goal, bool roundFinished, LevelCheck expected) =>
        Assert.Equal(expected, MatchOutcome.Check(health, kills, goal, roundFinished));

    [Theory]
    [InlineData(6, 2, RoundOutcome.Victory)]
    [InlineData(2, 6, RoundOutcome.Defeat)]
    [InlineData(4, 4, RoundOutcome.Draw)]
    public void A_round_goes_to_the_side_with_more_kills(int mine, int theirs, RoundOutcome expected) =>
        Assert.Equal(expected, MatchOutcome.Round(mine, theirs));

    [Fact]
    public void The_single_player_outcome_is_known_only_once_the_level_is_over()
    {
        PlayerSpawn.spResult = true;
        // The win flag alone must give null: until mpRoundFinished is set, a caller could not tell
        // a level still being played from a decided one.
        Assert.Null(MatchOutcome.SinglePlayer);
        PlayerSpawn.mpRoundFinished = true;
        Assert.Equal(RoundOutcome.Victory, MatchOutcome.SinglePlayer);
        PlayerSpawn.spResult = false;
        Assert.Equal(RoundOutcome.Defeat, MatchOutcome.SinglePlayer);
    }
}
