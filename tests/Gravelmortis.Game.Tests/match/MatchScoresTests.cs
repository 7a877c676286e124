/*
 * Checks how kills turn into frags, deaths, kill feed lines, rewards and the run report. The
 * constructor loads the offline level for each test, and the tests then call PlayerSpawn's static
 * scoring methods directly with entry numbers, so no shot has to be fired. Scores are read back by
 * entry and by kind of kill: f_human, f_zombie or f_cre. Time moves only when a test runs the
 * headless runner, which is what makes the kill feed timing testable.
 */
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Tests.Content;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Match;

/// <summary>Frags, the kill feed and the single-player reward, on the tutorial yard played offline (entries 0-3 Alliance, 4-7 Freedom).</summary>
public sealed class MatchScoresTests : GameTest
{
    readonly HeadlessRunner run;

    public MatchScoresTests()
    {
        // Emptied before the level loads, because tests below expect exactly one feed line or none
        // at all.
        PlayerSpawn.chatLog.Clear();
        run = LevelScene.Offline("map_tutor", 0);
    }

    static PlayerNode Entry(int id) => PlayerSpawn.instance!.playerList[id];

    [Fact]
    public void Single_player_spawns_the_local_player_on_entry_0_and_makes_no_bots()
    {
        run.GameSeconds(2);
        var host = PlayerSpawn.instance!;
        Assert.Equal(0, host.thisID);
        Assert.False(Entry(0).isFree);
        Assert.Equal(OfflineLaunch.DefaultPlayerName, Entry(0).pName);
        Assert.Equal(NetSession.OfflineRoomName, NetSession.Current.CurrentRoom!.Name);
        // The other seven entries must stay free even after two seconds of play, so a late bot
        // would be caught as well.
        Assert.All(host.playerList.Skip(1), p => Assert.True(p.isFree));
        Assert.Null(SceneObject.Find(PlayerSpawn.BotSpawnerTemplate));
    }

    [Theory]
    [InlineData(0, 1, 0, "friendly")] // own faction: no frag, but a death
    [InlineData(0, 5, 1, "hostile")]
    [InlineData(5, 0, 1, "friendly")]
    public void A_human_kill_counts_only_across_factions_and_always_costs_the_victim_a_death(int killer, int victim, int frags, string victimSide)
    {
        // Entries 0 and 1 share a side, so the first case gives no frag; 0 against 5 crosses sides
        // and gives one. The death is counted in every case.
        PlayerSpawn.addFrag(killer, victim);

        Assert.Equal(frags, PlayerSpawn.GetPlayerFrags(killer, "f_human"));
        Assert.Equal(1, PlayerSpawn.GetPlayerDeaths(victim));
        Assert.Equal(0, PlayerSpawn.GetPlayerDeaths(killer));
        var line = Assert.Single(PlayerSpawn.chatLog);
        // The colour follows the victim's side as the local player on entry 0 sees it, not as the
        // killer does: when 5 kills 0, the victim is still friendly.
        Assert.Equal(victimSide == "friendly" ? PlayerSpawn.FriendlyColor : PlayerSpawn.HostileColor, line.victimColor);
        Assert.Contains(line.killPhrase, PlayerSpawn.instance!.phrases);
        Assert.True(PlayerSpawn.UpdateHUDStatAll && PlayerSpawn.updateChatLogStatic);
        // This is the first kill of the match, so the total of the killer's side must equal the
        // killer's own frags, including 0 for a kill within the side.
        Assert.Equal(frags, PlayerSpawn.GetFractionFrags(PlayerSpawn.getPlayerFraction(killer)));
    }

    [Fact]
    public void A_zombie_kill_raises_the_killer_and_names_the_victim_a_zombie()
    {
        PlayerSpawn.addZomFrag(2);

        Assert.Equal(1, PlayerSpawn.GetPlayerFrags(2, "f_zombie"));
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal(0, PlayerSpawn.GetPlayerDeaths(i)));
        var line = Assert.Single(PlayerSpawn.chatLog);
        Assert.Equal("Zombie", line.victimName);
        Assert.Equal(PlayerSpawn.HostileColor, line.victimColor);
        Assert.Equal(PlayerSpawn.FriendlyColor, line.killerColor);
    }

    [Fact]
    public void A_monster_that_dies_of_no_ones_hand_is_nobodys_frag()
    {
        // A killer of -1 means nobody. It is no valid entry number, so it has to be dropped before
        // it reaches the player list or the feed.
        PlayerSpawn.addZomFrag(-1);
        PlayerSpawn.addCreFrag(-1);

        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal((0, 0), (PlayerSpawn.GetPlayerFrags(i, "f_zombie"), PlayerSpawn.GetPlayerFrags(i, "f_cre"))));
        Assert.Empty(PlayerSpawn.chatLog);
    }

    [Fact]
    public void A_soldier_who_dies_of_no_ones_hand_loses_a_life_and_nobody_gains_a_frag()
    {
        PlayerSpawn.addFrag(-1, 5);

        Assert.Equal(1, PlayerSpawn.GetPlayerDeaths(5));
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal(0, PlayerSpawn.GetPlayerFrags(i, "f_human")));
        Assert.Empty(PlayerSpawn.chatLog);
    }

    [Fact]
    public void Kill_feed_lines_leave_one_every_3_seconds()
    {
        for (var i = 0; i < 3; i++) PlayerSpawn.addZomFrag(0);
        var counts = new List<int>();
        // The samples fall at 0.5, 1.5, 2.5 seconds and so on. Three lines are seen until the mark
        // at 3, two until 6, one until 9, and the tenth sample at 9.5 finds none.
        run.RealSeconds(0.5); // sample between the 3-second marks
        for (var second = 0; second < 10; second++)
        {
            counts.Add(PlayerSpawn.chatLog.Count);
            run.RealSeconds(1);
        }
        Assert.Equal([3, 3, 3, 2, 2, 2, 1, 1, 1, 0], counts);
    }

    [Fact]
    public void The_single_player_reward_prices_zombie_and_creature_kills_of_entry_0()
    {
        // The prices per kill come from the built-in configuration, so it is put into the statics
        // before any reward is computed.
        JSONconfig.Builtin.SetStatics();
        for (var i = 0; i < 14; i++) PlayerSpawn.addZomFrag(0);
        for (var i = 0; i < 2; i++) PlayerSpawn.addCreFrag(0);
        // A kill by another entry on the same side must not be paid: the sums stay at 110 for
        // revenue and 380 for experience.
        PlayerSpawn.addZomFrag(3);

        Assert.Equal(14 * 5 + 2 * 20, PlayerSpawn.GetLevelRevenueSP());
        Assert.Equal(14 * 20 + 2 * 50, PlayerSpawn.GetLevelExperienceSP());
    }

    [Fact]
    public void Losing_focus_or_being_suspended_in_single_player_changes_nothing()
    {
        try
        {
            Application.ReportFocus(false);
            Application.ReportPause(true);
            run.Frames(3);
            Assert.Equal("map_tutor", SceneManager.ActiveScene.Name);
            Assert.Equal(0, Platform.Storage.PrefsStore.GetInt("LastMSGCode"));
        }
        finally
        {
            // Focus and pause are reported to Application itself, so they are put back even when
            // an assertion fails; otherwise later tests could run unfocused or paused.
            Application.ReportFocus(true);
            Application.ReportPause(false);
        }
    }

    [Fact]
    public void The_run_report_carries_the_roster_and_the_local_score()
    {
        PlayerSpawn.addZomFrag(0);
        PlayerSpawn.addZomFrag(0);
        PlayerSpawn.addFrag(5, 0);

        var match = RunReport.Build(new FrameStats())["match"]!;

        // Free entries are part of the roster too: eight are listed although only entry 0 is
        // played.
        Assert.Equal(8, match["roster"]!.AsArray().Count);
        Assert.Equal("Player", (string)match["roster"]![0]!["name"]!);
        Assert.Equal(2, (int)match["frags"]!);
        Assert.Equal(1, (int)match["deaths"]!);
        Assert.False((bool)match["roundFinished"]!);
        Assert.False((bool)match["spResult"]!);
    }
}
