/*
 * Plays quick matches from button press to launch, cancel or booked result against a room server
 * on this machine. The engine's own session is the player at the screen, and sessions from
 * OnlineMenu.Other are the remaining clients. Network answers arrive after an unknown number of
 * frames, so steps wait through menu.Until, which services the other clients and runs engine
 * frames until a condition holds. The first tests press the buttons themselves; the pilot tests
 * call QuickMatchPilot.Begin and watch it find its own way through the menus. Room properties and
 * PrefsStore are where most results are read.
 */
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Net;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Gravelmortis.Protocol;
using Xunit;

namespace Gravelmortis.Game.Tests.Menus;

public sealed class QuickMatchTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own server, on a port
    /// the system picks, and its own scene.
    /// </summary>
    readonly OnlineMenu menu = new();

    protected override void Cleanup() => menu.Dispose();

    /// <summary>
    /// Looked up at each use, inactive objects included, so it is found while the quick match
    /// screen is still closed.
    /// </summary>
    static MPAutoConnect Quick => OnlineMenu.Screen<MPAutoConnect>();

    /// <summary>
    /// The player creates the room here and so is its master: it deals the sides, starts the
    /// countdown and loads the level, and B, a plain client, only follows.
    /// </summary>
    [Fact]
    public void With_no_open_room_the_player_picks_a_map_and_the_master_deals_sides_and_launches()
    {
        Quick.countdownSeconds = 5;   // time enough for B to join on a loaded machine
        menu.Run.Press(OnlineMenuScene.QuickMatchButton);
        menu.Until(() => UiDriver.CanPress(OnlineScreens.QuickMatchMap(0)), "the map selector, as no room is open");

        menu.Run.Press(OnlineScreens.QuickMatchMap(1));
        menu.Until(() => menu.Engine.InRoom, "the room is made");
        var room = menu.Engine.CurrentRoom!;
        // A room made by quick match is named after the device, which is how B can join it by name
        // below.
        Assert.Equal(DeviceInfo.UniqueIdentifier, room.Name);
        Assert.Equal(8, room.MaxPlayers);
        Assert.Equal(RoomKeys.QuickMatchLobbyKeys, room.PropertiesListedInLobby);
        Assert.Equal(("map1", 0), (PrefsStore.GetString("locationName"), PrefsStore.GetInt("locationNum")));
        Assert.Equal("map1-0", UiDriver.TextOf("QM_SelectedMap"));
        Assert.Equal("READY", UiDriver.TextOf("QM_Status"));

        var b = menu.Other("B");
        var loads = new List<string>();
        // Subscribed before B joins, so that no load request can slip by and the count of exactly
        // one below means something.
        b.LevelLoadRequested += loads.Add;
        b.JoinRoom(room.Name);
        menu.Until(() => b.InRoom, "B joins");
        Assert.Equal(1, RoomKeys.Counter(b.CurrentRoom!.CustomProperties, 0));   // the creator's side
        Assert.Equal(9, b.CurrentRoom.CustomProperties.Count);

        menu.Until(() => RoomKeys.RoomFlag(b, "teamsReady"), "the master says the sides are dealt");
        // Both players are dealt side 0, the side whose counter already stood at 1 for the creator
        // when B joined.
        Assert.Equal(0, b.LocalPlayer.CustomProperties["teamID"]);
        Assert.Equal(0, menu.Engine.LocalPlayer.CustomProperties["teamID"]);
        Assert.True(b.CurrentRoom.CustomProperties["roomCreateTstamp"] is double stamp && stamp >= 1.0);
        menu.Until(() => loads.Count == 1, "B is told to follow the level load");
        Assert.Equal("map1", loads[0]);
        menu.Until(() => SceneManager.ActiveScene.Name == "map1", "the master loads the level");
        // Launching closes the room, so nobody can join a match that is under way.
        Assert.False(b.CurrentRoom.IsOpen);
    }

    /// <summary>
    /// The master here is a plain client that the test steers by hand. It never loads a level,
    /// which lets the test hold back the time stamp and then leave the joiner without a launch.
    /// </summary>
    [Fact]
    public void A_joiner_waits_for_the_masters_stamp_then_counts_from_it_and_gives_up_if_no_launch_comes()
    {
        var master = menu.Other("master");
        var map = RoomKeys.QuickMatchRoom("map2", 0);
        master.CreateRoom("masters-room", new RoomOptions { MaxPlayers = 8, CustomRoomProperties = map, CustomRoomPropertiesForLobby = RoomKeys.QuickMatchLobbyKeys });
        menu.Until(() => master.InRoom, "the master's room");

        Quick.countdownSeconds = 3;
        menu.Run.Press(OnlineMenuScene.QuickMatchButton);
        menu.Until(() => menu.Engine.InRoom, "the quick match joins the open room");
        // Read from the master's copy of the room, which shows that the joiner's claim on a side
        // went through the server.
        menu.Until(() => RoomKeys.Counter(master.CurrentRoom!.CustomProperties, 0) == 1, "the side counter at the master");
        Assert.Equal(("map2", 0), (PrefsStore.GetString("locationName"), PrefsStore.GetInt("locationNum")));
        menu.Run.Frames(30);
        Assert.Equal("", UiDriver.TextOf("QM_Countdown"));   // no time from the 1.0 placeholder

        // The stamp and the flag that makes it count go out in one call, so the joiner cannot see
        // the flag without its stamp.
        master.CurrentRoom!.SetCustomProperties(new PropertyTable { ["roomCreateTstamp"] = master.Time, ["roomTstampValid"] = true });
        // Any of the three digits will do, because the stamp takes time to arrive and a slow
        // machine may miss the first.
        menu.Until(() => UiDriver.TextOf("QM_Countdown") is "3" or "2" or "1", "the countdown from the master's stamp");
        menu.Until(() => UiDriver.TextOf("QM_Countdown") == "start", "the start");
        // By 10.5 game seconds after the start the joiner must have stopped waiting for the level.
        menu.Run.GameSeconds(10.5);
        Assert.Equal("Connection error!", UiDriver.TextOf("QM_Status"));
        Assert.Equal("--", UiDriver.TextOf("QM_Countdown"));
        Assert.True(UiDriver.CanPress(OnlineScreens.QuickMatchCancel), "cancel still works");
    }

    /// <summary>
    /// Follows the pilot through a whole match: room, level, bots, round end, booking and the
    /// request to quit. OnlineReport.Build is called at several points, since it has to give the
    /// right answer during the round, after its end and back in the menu.
    /// </summary>
    [Fact]
    public void The_pilot_presses_the_multiplayer_button_makes_a_room_and_reports_the_match_it_plays()
    {
        Quick.countdownSeconds = 1;
        QuickMatchPilot.Begin();
        menu.Until(() => SceneManager.ActiveScene.Name == "map_survive" && PlayerSpawn.instance?.thisID >= 0, "the pilot's match starts");
        // One human and seven bots fill the eight places, which is why the roster in the report
        // has eight entries.
        menu.Until(() => PlayerSpawn.instance!.playerList.Count(p => p.isAI) == 7, "bots fill the free places");

        var report = OnlineReport.Build()!.AsObject();
        Assert.Equal(DeviceInfo.UniqueIdentifier, (string)report["room"]!);
        Assert.Equal(0, (int)report["team"]!);
        Assert.Equal(menu.Engine.LocalActor, (int)report["master"]!["actor"]!);
        Assert.Equal(8, report["roster"]!.AsArray().Count);
        Assert.Equal(0, (int)report["frags"]!["1"]!);
        Assert.False((bool)report["roundFinished"]!);

        // The round ends: the pilot books it from the scoreboard, which takes the player back to the menu.
        using var log = Log.Capture();
        // Sets the end of the round 0.2 s ahead on the session clock for all clients, so the test
        // need not sit through a full round.
        PlayerSpawn.instance!.pView!.RPC("RPC_SetRoundEndTime", RpcTarget.All, menu.Engine.Time + 0.2);
        menu.Until(() => PlayerSpawn.mpRoundFinished, "the round ends");
        // Kept as text, so that the later comparison covers every field of the roster and not
        // object identity.
        var atEnd = OnlineReport.Build()!["roster"]!.ToJsonString();
        // Someone leaving after the end (a bot takes the place) does not change the round as reported.
        PlayerSpawn.instance!.playerList[0].isAI = true;
        Assert.Equal(atEnd, OnlineReport.Build()!["roster"]!.ToJsonString());
        // Put back before the wait for the booking, so that the booking does not work on the
        // altered list.
        PlayerSpawn.instance!.playerList[0].isAI = false;
        menu.Until(() => log.Contains("MPStatPanel: booked the round"), "the pilot books the round");
        menu.Until(() => SceneManager.ActiveScene.BuildIndex == 0, "back in the menu");
        // The level scene has gone by now, and the report must still know that its round was
        // finished.
        Assert.True((bool)OnlineReport.Build()!["roundFinished"]!);
        menu.Until(() => Application.QuitRequested, "the run ends once its round is booked");
    }

    [Fact]
    public void Cancel_gives_the_side_back_leaves_and_closes_the_screen()
    {
        var master = menu.Other("master");
        master.CreateRoom("masters-room", new RoomOptions { MaxPlayers = 8, CustomRoomProperties = RoomKeys.QuickMatchRoom("map2", 0), CustomRoomPropertiesForLobby = RoomKeys.QuickMatchLobbyKeys });
        menu.Until(() => master.InRoom, "the master's room");
        menu.Run.Press(OnlineMenuScene.QuickMatchButton);
        menu.Until(() => RoomKeys.Counter(master.CurrentRoom!.CustomProperties, 0) == 1, "the quick match takes a side");

        menu.Run.Press(OnlineScreens.QuickMatchCancel);
        // The counter is read straight after this wait with no wait of its own, so the side must
        // be given back by the time the player is seen to leave.
        menu.Until(() => master.CurrentRoom!.PlayerCount == 1, "the player leaves");
        Assert.Equal(0, RoomKeys.Counter(master.CurrentRoom!.CustomProperties, 0));
        Assert.False(UiDriver.IsShown(OnlineScreens.QuickMatchScreenName));
        Assert.True(UiDriver.CanPress(OnlineMenuScene.QuickMatchButton));
    }

    [Fact]
    public void From_the_main_menu_the_pilot_gives_consent_and_goes_through_the_online_list_to_a_room_of_its_own()
    {
        // Wiped before the scene loads, so that the menu takes this for a first start and opens
        // the consent window.
        Platform.Storage.PrefsStore.DeleteAll();
        menu.Run.LoadScene(Gravelmortis.Game.Content.GameContent.MainMenuScene);
        var config = MainMenu.instance!.pI!;
        // Online matches open at level 8, and the pilot gives up below that.
        config.pClass.player[config.pClass.pIdx].currentLevel = 8;
        config.SavePlayerConfig("test: level 8");
        Assert.True(UiDriver.IsShown("gpdrWindow"), "a first start asks for consent");

        QuickMatchPilot.Begin();
        menu.Until(() => UiDriver.IsShown(OnlineScreens.QuickMatchScreenName), "the pilot reaches the quick match through the online list");
        menu.Until(() => menu.Engine.InRoom, "the pilot makes a room, as none is open");
        Assert.Equal(DeviceInfo.UniqueIdentifier, menu.Engine.CurrentRoom!.Name);
        // Being in a room has not loaded a level yet: the active scene still has build index 0.
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Back_from_a_lost_session_the_pilot_closes_the_menu_s_notice_and_plays_again()
    {
        Platform.Storage.PrefsStore.DeleteAll();
        Platform.Storage.PrefsStore.SetInt("Version", MainMenu.gameVersion);
        // With consent already stored, the notice about the lost session is what the pilot has to
        // clear away. These values are set after DeleteAll, which would wipe them.
        Platform.Storage.PrefsStore.SetInt("GPDR", 1);
        Platform.Storage.PrefsStore.SetInt(InfoWindowHandler.CodeKey, 3);
        menu.Run.LoadScene(Gravelmortis.Game.Content.GameContent.MainMenuScene);
        var config = MainMenu.instance!.pI!;
        config.pClass.player[config.pClass.pIdx].currentLevel = 8;
        config.SavePlayerConfig("test: level 8");
        // Messages are indexed by code and then by language: code 3 is the lost connection, and
        // language 0 is English.
        Assert.Equal(InfoWindowHandler.messages[3][0], UiDriver.TextOf("message"));

        QuickMatchPilot.Begin();
        menu.Until(() => UiDriver.IsShown(OnlineScreens.QuickMatchScreenName), "the pilot closes the notice and reaches the quick match");
        Assert.False(UiDriver.IsShown("infoWindow"));
    }

    [Fact]
    public void Below_level_8_the_pilot_says_why_it_cannot_play_and_ends_the_run_as_failed()
    {
        menu.Run.LoadScene(Gravelmortis.Game.Content.GameContent.MainMenuScene);
        // Announced before the pilot starts, because the refusal is logged as an error that this
        // test wants to see.
        ExpectError("Quick match pilot: the profile is at level 1 and online matches open at level 8");
        using var log = Log.Capture();
        QuickMatchPilot.Begin();
        menu.Until(() => Application.QuitRequested, "the pilot gives up");
        Assert.Equal(1, Application.ExitCode);
        // Frames go on running until the quit request, so this also shows that the pilot reports
        // the reason once and not on every frame.
        Assert.Single(log.ErrorTexts, e => e.StartsWith("Quick match pilot: the profile is at level 1 and online matches open at level 8", StringComparison.Ordinal));
        Assert.False(menu.Engine.InRoom);
    }
}
