using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;

namespace Gravelmortis.Game.Menus;

/// <summary>What an online round pays: by the side scores and the player's own kills of soldiers.</summary>
public readonly record struct RoundRewards(RoundOutcome Outcome, int Experience, int Silver)
{
    /// <summary>The caption's localisation key.</summary>
    public string CaptionKey => Outcome switch
    {
        RoundOutcome.Victory => "s_Caption_443687FF",
        RoundOutcome.Defeat => "s_Caption_443687FE",
        _ => "s_Caption_443687FC",
    };

    /// <summary>
    /// A victory pays the round, the win and every own kill, and silver for own and side kills; a defeat half
    /// of the own-kill share (rounded down); a draw is paid like a victory without the win bonus.
    /// </summary>
    public static RoundRewards For(int mySide, int theirSide, int myKills)
    {
        var killExp = myKills * PlayerClass.MP_expPerMyFrag;
        var killSilver = myKills * PlayerClass.MP_silverPerMyFrag;
        var winSilver = killSilver + mySide * PlayerClass.MP_silverPerFractionFrag;
        return MatchOutcome.Round(mySide, theirSide) switch
        {
            RoundOutcome.Victory => new(RoundOutcome.Victory, PlayerClass.MP_expPerRound + PlayerClass.MP_expVictory + killExp, winSilver),
            RoundOutcome.Defeat => new(RoundOutcome.Defeat, PlayerClass.MP_expPerRound + killExp / 2, killSilver / 2),
            _ => new(RoundOutcome.Draw, PlayerClass.MP_expPerRound + killExp, winSilver),
        };
    }
}
