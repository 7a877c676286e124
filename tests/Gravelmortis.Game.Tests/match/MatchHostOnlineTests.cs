/*
 * Runs PlayerSpawn as the room's master, or as a client that becomes master, against plain
 * sessions that send RPCs by hand and record the ones they hear. Many tests begin with
 * HostAndServeB, which seats the engine on entry 0 and B on entry 4, and then cause one event such
 * as a departure, a lost connection or a round end. Network effects arrive with a delay, so
 * match.Until polls for them before the asserts, while GameSeconds covers waits in game time. The
 * checks read Host.playerList, the static round fields of PlayerSpawn and the recorded calls.
 */
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Monsters;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Protocol;
using Xunit;

namespace Gravelmortis.Game.Tests.Match;

/// <summary>The match host online: the engine's session plays the tutorial yard (entries 0-3 Alliance, 4-7 Freedom) with plain clients as the other players.</summary>
public sealed class MatchHostOnlineTests : GameTest
{
    /// <summary>
    /// Sent with B's spawn request and kept as realSignature on the entry it gets, which is how the
    /// tests recognise B's place.
    /// </summary>
    const int SignatureB = 4242;
    readonly OnlineMatch match = new();

    protected override void Cleanup() => match.Dispose();

    static PlayerSpawn Host => OnlineMatch.Host;

    /// <summary>The engine hosts the room, B joins, the level starts and both are served.</summary>
    (NetSession Session, List<RpcCall> Calls) HostAndServeB()
    {
        match.PrepareLocalPlayer(team: 0);
        match.Engine.CreateRoom(OnlineMatch.Room, OnlineMatch.Options);
        match.Until(() => match.Engine.InRoom, "the engine hosts the room");
        var b = match.Join("B");
        // Both are in the room before the level loads, so PlayerSpawn starts with B already
        // counted.
        match.Until(() => match.Engine.CurrentRoom!.PlayerCount == 2, "B is in the engine's room");
        match.Run.LoadScene("map_tutor");
        // thisID stays negative until the engine has an entry; only then does B ask, so the two
        // requests come in a fixed order.
        match.Until(() => Host.thisID >= 0, "the engine is served");
        // The last argument is the side. 1 is Freedom, whose first entry is 4.
        match.RequestSpawn(b.Session, SignatureB, 1);
        match.Until(() => Host.playerList[4].realSignature == SignatureB, "B is served");
        return b;
    }

    /// <summary>Back in the menu, the reason left in "LastMSGCode" is shown once (and so consumed).</summary>
    static void ShowsMessage(int code)
    {
        Assert.True(Gravelmortis.Platform.UI.UiDriver.IsShown("infoWindow"), "the menu shows why the session ended");
        // The expected text comes from the same Message method as the menu's, so a change of
        // wording doesn't break the tests.
        Assert.Equal(Game.Menus.InfoWindowHandler.Message(code, 0), Gravelmortis.Platform.UI.UiDriver.TextOf("message"));
        Assert.Equal(0, PrefsStore.GetInt("LastMSGCode"));
    }

    [Fact]
    public void Two_players_on_eight_points_get_six_bots_a_second_after_both_are_served()
    {
        var b = HostAndServeB();
        Assert.Equal(0, Host.thisID);
        Assert.Equal("B", Host.playerList[4].pName);
        // Right after serving there are no bots yet; they come only after the wait of a second
        // below.
        Assert.DoesNotContain(Host.playerList, p => p.isAI);
        match.Until(() => b.Calls.Any(c => c.Method == "RPC_SpawnCommand" && (int)c.Args[0] == SignatureB && (int)c.Args[1] == 4), "B is told to spawn on entry 4");

        match.Run.GameSeconds(1.1);
        match.Until(() => b.Calls.Count(IsBotAssignment) == 6, "B hears of six bots");
        match.Run.GameSeconds(3);
        Assert.Null(SceneObject.Find(PlayerSpawn.CrateIndicatorName)); // crates are for single-player only

        var bots = Host.playerList.Where(p => p.isAI).ToList();
        Assert.Equal(6, bots.Count);
        Assert.All(bots, p => Assert.False(string.IsNullOrWhiteSpace(p.pName) || p.pName == "noll"));
        var spawners = SceneObject.FindObjectsOfType<ZSpawner>(includeInactive: true).Where(s => s.spawnHumanBot);
        // Entries 0 and 4 belong to the engine and B, which leaves these six of the eight.
        Assert.Equal([1, 2, 3, 5, 6, 7], spawners.Select(s => s.humanBotID).Order());
        Assert.All(spawners, s => Assert.Equal(Host.playerList[s.humanBotID].fraction, s.humanFraction));
        // Both lists are sorted because the order in which the bots were announced doesn't matter
        // here.
        Assert.Equal(bots.Select(p => p.pName).Order(), b.Calls.Where(IsBotAssignment).Select(c => (string)c.Args[4]).Order());
    }

    /// <summary>
    /// The arguments of RPC_AssignSpawner are entry, side, bot flag, signature, name and actor
    /// number, so index 2 tells a bot from a player.
    /// </summary>
    static bool IsBotAssignment(RpcCall c) => c.Method == "RPC_AssignSpawner" && (bool)c.Args[2];

    [Fact]
    public void Every_served_request_moves_the_round_end_to_360_seconds_after_it()
    {
        match.PrepareLocalPlayer(team: 0);
        match.Engine.CreateRoom(OnlineMatch.Room, OnlineMatch.Options);
        match.Until(() => match.Engine.InRoom, "the engine hosts the room");
        var b = match.Join("B");
        match.Run.LoadScene("map_tutor");
        match.Until(() => Host.thisID >= 0, "the engine is served");
        var first = PlayerSpawn.roundFinishTime;
        // A little network time passes between serving and reading, so the rest is just under 360
        // and not exactly that.
        Assert.InRange(first - match.Engine.Time, 359.0, 360.0);

        var served = match.Engine.Time;
        // Lets the clock move 0.3 seconds, so that the second round end is clearly later than the
        // first; the assert below asks for 0.2.
        match.Until(() => match.Engine.Time > served + 0.3, "network time to move on");
        match.RequestSpawn(b.Session, SignatureB, 1);
        match.Until(() => Host.playerList[4].realSignature == SignatureB, "B is served");
        Assert.InRange(PlayerSpawn.roundFinishTime - match.Engine.Time, 359.0, 360.0);
        Assert.True(PlayerSpawn.roundFinishTime > first + 0.2);
        Assert.False(PlayerSpawn.mpRoundFinished);
    }

    [Fact]
    public void A_leaver_is_replaced_by_a_bot_on_the_same_entry_that_keeps_its_counters()
    {
        var b = HostAndServeB();
        PlayerSpawn.addZomFrag(4);
        // The first argument gets the kill and the second the death: entry 4 gains one f_human and
        // player 0 one death, both checked below.
        PlayerSpawn.addFrag(4, 0);

        b.Session.LeaveRoom();
        match.Until(() => Host.playerList[4].isAI, "B's entry goes to a bot");

        var entry = Host.playerList[4];
        Assert.NotEqual("B", entry.pName);
        Assert.Equal(1, entry.Counter("f_zombie"));
        Assert.Equal(1, entry.Counter("f_human"));
        Assert.Equal(1, PlayerSpawn.GetPlayerDeaths(0));
        // Marking the entry as a bot isn't enough; a spawner must also have been told to make the
        // bot for entry 4.
        Assert.Contains(SceneObject.FindObjectsOfType<ZSpawner>(includeInactive: true).Where(s => s.spawnHumanBot), s => s.humanBotID == 4);
    }

    [Fact]
    public void A_new_master_retakes_the_entries_of_clients_that_answer_and_frees_the_rest()
    {
        // B creates the room and so is master first, which leaves the engine as an ordinary client
        // until B goes.
        var b = match.Join("B", create: true);
        match.PrepareLocalPlayer(team: 0);
        match.Engine.JoinRoom(OnlineMatch.Room);
        match.Until(() => match.Engine.InRoom, "the engine joins B's room");
        var c = match.Join("C");
        match.Run.LoadScene("map_tutor");
        // B is a plain session that doesn't answer by itself, so the test sends the assignments in
        // its name.
        match.Until(() => b.Calls.Any(call => call.Method == "RPC_RequestSpawn"), "the engine asks B for a place");

        // B, the first master, seated the engine, C and a client that is gone by now.
        var view = Host.pView!.ViewId;
        var engineActor = match.Engine.LocalActor;
        const int SignatureC = 5151;
        // Ghost has actor number 99, which nobody in the room has, so no answer can come for entry
        // 5.
        foreach (var (id, frac, sig, name, actor) in new[] { (0, 0, Host.signature, "Engine", engineActor), (4, 1, SignatureC, "C", c.Session.LocalActor), (5, 1, 777, "Ghost", 99) })
            b.Session.SendRpc(new RpcCall(view, RpcTarget.All, "RPC_AssignSpawner", [id, frac, false, sig, name, actor]));
        // Ghost's row is sent last, so its arrival is taken as the sign that the whole roster is
        // there.
        match.Until(() => Host.playerList[5].realSignature == 777, "the engine learns the roster");

        b.Session.LeaveRoom();
        match.Until(() => match.Engine.IsMasterClient, "the engine becomes master");
        match.Until(() => c.Calls.Any(call => call.Method == "PingPlayerForAlive" && (int)call.Args[0] == SignatureC), "C is pinged");
        // The answer names both the signature and the entry. The test sends it for C only.
        c.Session.SendRpc(new RpcCall(view, RpcTarget.MasterClient, "PingPlayerForAlive_Answer", [SignatureC, 4]));
        // C has already heard entry 4 once, from B, so the new master's announcement is the
        // second.
        match.Until(() => c.Calls.Count(call => call.Method == "RPC_AssignSpawner" && (int)call.Args[0] == 4) >= 2, "C hears its entry re-announced");

        Assert.Equal(Host.signature, Host.playerList[0].realSignature);
        Assert.False(Host.playerList[0].isFree || Host.playerList[0].isAI);
        Assert.Equal(SignatureC, Host.playerList[4].realSignature);
        Assert.False(Host.playerList[4].isFree || Host.playerList[4].isAI);
        Assert.True(Host.playerList[5].isFree);
        Assert.Equal(-1, Host.playerList[5].realSignature);
        Assert.Contains(c.Calls, call => call.Method == "RPC_AssignSpawner" && (int)call.Args[0] == 0);
        // Calls before the first ping are skipped because B's own assignment of entry 5 is among
        // them; after it, the freed entry must not be announced again.
        Assert.DoesNotContain(c.Calls.SkipWhile(call => call.Method != "PingPlayerForAlive"), call => call.Method == "RPC_AssignSpawner" && (int)call.Args[0] == 5);
    }

    [Fact]
    public void A_dead_local_player_vanishes_4_seconds_later_and_returns_to_the_same_point_a_second_after()
    {
        match.PrepareLocalPlayer(team: 1);
        match.Engine.CreateRoom(OnlineMatch.Room, OnlineMatch.Options);
        match.Until(() => match.Engine.InRoom, "the engine hosts the room");
        match.Run.LoadScene("map_tutor");
        match.Until(() => Host.playerObj != null, "the engine is spawned");
        var first = Host.playerObj!;
        var point = Host.perPos;
        // Team 1 starts at entry 4, and the same entry must still be held after the return.
        Assert.Equal(4, Host.thisID);

        match.Run.GameSeconds(0.5);
        Host.zInput!.isDead = true;
        var died = Time.timeAsDouble;
        // The limit is in frames; the times taken around it are what measure the delay.
        Assert.True(match.Run.Until(() => first.IsDestroyed, 600));
        var vanished = Time.timeAsDouble;
        Assert.True(match.Run.Until(() => Host.playerObj != first && Host.playerObj != null, 600));
        var back = Time.timeAsDouble;

        // The upper bound leaves about a second beyond the 4, while the return below is held to
        // within 0.05 of one second.
        Assert.InRange(vanished - died, 4.0, 5.05);
        Assert.InRange(back - vanished, 0.95, 1.05);
        Assert.True(System.Numerics.Vector3.Distance(point, Host.playerObj!.Transform.Position) < 0.05f, "back at the spawn point");
        Assert.Equal(4, Host.thisID);
    }

    [Fact]
    public void Losing_focus_after_the_round_has_finished_changes_nothing()
    {
        HostAndServeB();
        PlayerSpawn.mpRoundFinished = true;
        try
        {
            Application.ReportFocus(false);
            match.Run.Frames(3);
            Assert.Equal("map_tutor", SceneManager.ActiveScene.Name);
            Assert.True(match.Engine.IsConnected);
        }
        finally
        {
            // Runs even when an assert fails, so that the next test doesn't start without focus.
            Application.ReportFocus(true);
        }
    }

    [Fact]
    public void Clicking_another_window_keeps_the_online_match()
    {
        HostAndServeB();
        try
        {
            Application.ReportFocus(false);
            match.Run.Frames(3);
            Assert.Equal("map_tutor", SceneManager.ActiveScene.Name);
            Assert.True(match.Engine.IsConnected);
            // A stored code of 0 means no reason for leaving was recorded. Losing focus alone is
            // not enough for that; being paused is, as the next test shows.
            Assert.Equal(0, PrefsStore.GetInt("LastMSGCode"));
        }
        finally
        {
            Application.ReportFocus(true);
        }
    }

    [Fact]
    public void Minimising_the_window_online_leaves_with_code_2()
    {
        HostAndServeB();
        try
        {
            Application.ReportPause(true);
            match.Run.Frames(3);
            ShowsMessage(2);
            Assert.False(match.Engine.IsConnected);
            Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        }
        finally
        {
            Application.ReportPause(false);
        }
    }

    [Fact]
    public void Teams_that_are_not_settled_in_5_seconds_send_everyone_back_with_code_4()
    {
        ExpectError("Teams not defined, exit to main menu");
        match.PrepareLocalPlayer(team: 0);
        // The room carries only sectorID instead of OnlineMatch.Options, so the level waits for
        // teams that never get settled.
        match.Engine.CreateRoom(OnlineMatch.Room, new RoomOptions { MaxPlayers = 8, CustomRoomProperties = new PropertyTable { ["sectorID"] = 0 } });
        match.Until(() => match.Engine.InRoom, "the engine hosts the room");
        match.Run.LoadScene("map_tutor");
        // Still short of the 5 seconds, so the level must be open. The next 2 seconds bring the
        // total to 6.5, which leaves room for waits that overrun by part of a frame.
        match.Run.GameSeconds(4.5);
        Assert.Equal("map_tutor", SceneManager.ActiveScene.Name);
        match.Run.GameSeconds(2); // fifty waits of a tenth, each ending on a frame
        ShowsMessage(4);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_request_for_a_full_side_is_logged_and_dropped()
    {
        var b = HostAndServeB();
        using var log = Gravelmortis.Platform.Device.Log.Capture();
        // B holds entry 4, so the first three requests fill 5, 6 and 7, and the fourth, with
        // signature 4246, finds no entry and gets -1.
        for (var i = 1; i <= 4; i++) match.RequestSpawn(b.Session, SignatureB + i, 1);
        match.Until(() => log.Contains("Player spawner assigned: -1 fraction: 1 signature: " + (SignatureB + 4)), "the fifth Freedom request is turned away");
        Assert.Equal(4, Host.playerList.Count(p => p.fraction == 1 && !p.isFree));
        Assert.DoesNotContain(b.Calls, c => c.Method == "RPC_SpawnCommand" && (int)c.Args[0] == SignatureB + 4);
    }

    [Fact]
    public void The_round_ends_on_time_and_the_character_stops_sending()
    {
        HostAndServeB();
        // Brings the end forward from about 360 seconds to 0.3, so the round runs out by the clock
        // and not on a peer's word.
        Host.pView!.RPC("RPC_SetRoundEndTime", RpcTarget.All, match.Engine.Time + 0.3);
        match.Until(() => PlayerSpawn.mpRoundFinished, "the round ends");
        match.Until(() => Host.playerObj!.GetComponent<NetView>() == null, "the character leaves the network");
        // Online the game clock keeps running after the round, unlike the single-player finish,
        // which stops it.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_peer_cannot_end_the_round_before_its_time()
    {
        var b = HostAndServeB();
        void BSaysFinished() => b.Session.SendRpc(new RpcCall(Host.pView!.ViewId, RpcTarget.All, "RPC_RoundFinished", []));
        using var log = Gravelmortis.Platform.Device.Log.Capture();

        BSaysFinished();
        // The log line proves that the message was handled; without waiting for it, the assert
        // below could pass simply because nothing had arrived yet.
        match.Until(() => log.Contains("RPC_RoundFinished from"), "the early word is turned down");
        Assert.False(PlayerSpawn.mpRoundFinished);

        // Once the round time is up (by this client's clock or within a second of it), the word counts.
        PlayerSpawn.roundFinishTime = match.Engine.Time + 0.5;
        BSaysFinished();
        match.Until(() => PlayerSpawn.mpRoundFinished, "the round ends on the peer's word");
    }

    [Fact]
    public void A_lost_connection_sends_the_player_back_with_code_3()
    {
        // Announced before the disconnect, because the error is logged while the frames below are
        // running.
        ExpectError("PlayerSpawn: the connection was lost during the game; exit to main menu");
        HostAndServeB();
        match.Engine.Disconnect();
        // Gives PlayerSpawn over a second of game time to notice the loss, and the two frames
        // after it let the menu come up.
        match.Run.GameSeconds(1.1);
        match.Run.Frames(2);
        ShowsMessage(3);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
    }
}
