/*
 * Drives the online menu through its room-list and create-match screens by pressing named buttons,
 * then waits until session state, screen text or saved preferences show the result. The OnlineMenu
 * fixture holds the game's own session as menu.Engine and its frame runner as menu.Run, while
 * menu.Other supplies further sessions that play the remote side. Waits on the network go through
 * menu.Until with a label saying what was awaited; timeouts are reached by advancing game or real
 * seconds. xUnit builds a new instance for each test, and Cleanup disposes the fixture.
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

public sealed class RoomListAndCreateMatchTests : GameTest
{
    readonly OnlineMenu menu = new();

    protected override void Cleanup() => menu.Dispose();

    /// <summary>
    /// Gives a remote player a room with the same property helpers and size the create-match test
    /// expects of the menu. The room name comes from the nick, so two creators never collide, and
    /// the wait lets callers read CurrentRoom at once.
    /// </summary>
    NetSession CreatedMatch(string nick, string map)
    {
        var creator = menu.Other(nick);
        creator.CreateRoom(nick + "-device", new RoomOptions { MaxPlayers = 6, CustomRoomProperties = RoomKeys.CreatedMatchRoom(map, 0), CustomRoomPropertiesForLobby = RoomKeys.CreatedMatchLobbyKeys });
        menu.Until(() => creator.InRoom, nick + "'s room");
        return creator;
    }

    [Fact]
    public void The_list_shows_the_rooms_joins_one_and_a_stalled_countdown_cancels_with_message_1()
    {
        var one = CreatedMatch("one", "map1");
        var two = CreatedMatch("two", "map3");
        menu.Run.Press(OnlineMenuScene.RoomListButton);
        menu.Run.Press(OnlineScreens.RoomListJoin);
        menu.Until(() => UiDriver.IsShown("RoomRow1"), "two rows");
        // Either room may come first, so number and map are loosely matched; a map3 row reads
        // "1.", four spaces, "map3-0", twelve spaces, then the title.
        Assert.Matches(@"^[12]\. {4}map[13]-0 {12}Player.s room$", UiDriver.TextOf("RoomRow0")!);

        menu.Until(() => menu.Engine.InRoom, "the auto-join a second after the list");
        // The auto-join may pick either room, so the creator is found by room name and the map
        // check follows from it.
        var creator = menu.Engine.CurrentRoom!.Name == one.CurrentRoom!.Name ? one : two;
        Assert.True(UiDriver.IsShown(OnlineScreens.WaitingScreenName));
        Assert.Equal("READY", UiDriver.TextOf("MW_Status"));
        Assert.Equal(creator == one ? "map1" : "map3", PrefsStore.GetString("locationName"));
        Assert.Equal(menu.Engine.LocalPlayer.CustomProperties["teamID"], MenuScreens.CurrentTeam(OnlineMenu.Screen<Gravelmortis.Game.Data.PlayerConfigStorage>()));

        // A remote call is addressed by view id, so the creator's session needs the id of the view
        // on the local waiting screen to reach it.
        var view = OnlineMenu.Screen<MultRefreshTimeout>().GetComponent<NetView>()!.ViewId;
        creator.SendRpc(new RpcCall(view, RpcTarget.AllBuffered, "RPC_StartCountdown", []));
        creator.SendRpc(new RpcCall(view, RpcTarget.AllBuffered, "RPC_RefreshTimeout", [7]));
        menu.Until(() => UiDriver.TextOf("MW_Countdown") == "7 sec", "the creator's seconds");

        // The creator stops counting: 3 to 6 seconds later the wait is off.
        menu.Run.GameSeconds(6.5);
        // 6.5 seconds lie past the upper end of that range, so the cancel is due whichever moment
        // it falls on.
        Assert.Equal(1, PrefsStore.GetInt("LastMSGCode"));
        Assert.False(UiDriver.IsShown(OnlineScreens.WaitingScreenName));
        // The creator's count of 1 shows that the departure reached the other side too, not just
        // the local session.
        menu.Until(() => !menu.Engine.InRoom && creator.CurrentRoom!.PlayerCount == 1, "the player leaves the room");
    }

    [Fact]
    public void With_no_room_listed_the_list_falls_back_to_the_single_player_map()
    {
        menu.Run.Press(OnlineMenuScene.RoomListButton);
        // Capture must begin before the join button is pressed, or the refusal could be logged
        // unseen.
        using var log = Log.Capture();
        menu.Run.Press(OnlineScreens.RoomListJoin);
        menu.Until(() => log.Contains("AutoJoin refused, no rooms."), "the empty list");
        Assert.True(menu.Engine.OfflineMode);
        Assert.True(OnlineMenu.Screen<LevelChoose>().maps[0].ActiveSelf);
    }

    [Fact]
    public void Create_match_counts_down_for_the_room_then_loads_the_level_for_everybody()
    {
        // B is connected first and joins while the creator's frames stand still: the countdown runs on
        // game time, which a test host steps faster than the clock on the wall, and closes the room at 0.
        var b = menu.Other("B");
        // Both handlers are attached before the room exists, so the first countdown call cannot be
        // missed.
        var heard = new List<RpcCall>();
        b.RpcReceived += (_, call) => heard.Add(call);
        var loads = new List<string>();
        b.LevelLoadRequested += loads.Add;
        menu.Run.Press(OnlineMenuScene.CreateMatchButton);
        menu.Run.Press(OnlineScreens.CreateMatchMap(1));
        menu.Until(() => menu.Engine.InRoom, "the room is made");
        var room = menu.Engine.CurrentRoom!;
        b.JoinRoom(room.Name);
        // Pumps B's session alone and runs no menu frame, which is what keeps the countdown still
        // until B is in.
        Waits.Until(() => b.InRoom, "B joins the room", () => { b.Service(); Thread.Sleep(1); });
        Assert.Equal((DeviceInfo.UniqueIdentifier, 6), (room.Name, room.MaxPlayers));
        Assert.Equal(RoomKeys.CreatedMatchLobbyKeys, room.PropertiesListedInLobby);
        Assert.Equal(["mapName", "playerName", "rate", "sectorID"], room.CustomProperties.Keys.Order());
        Assert.Equal("CREATE MATCH", UiDriver.TextOf("MW_Title"));

        menu.Until(() => loads.Count == 1, "B follows the level load");
        Assert.Equal("map1", loads[0]);
        Assert.Equal("RPC_StartCountdown", heard[0].Method);
        // The range reversed is 15, 14 and so on down to 0, so a skipped, repeated or reordered
        // second fails the test.
        Assert.Equal(Enumerable.Range(0, 16).Reverse(), heard.Where(c => c.Method == "RPC_RefreshTimeout").Select(c => (int)c.Args[0]));
        Assert.True(RoomKeys.RoomFlag(b, "teamsReady"));
        // The negated "or" demands both: the room is closed to joins and hidden from the list.
        Assert.False(b.CurrentRoom!.IsOpen || b.CurrentRoom.IsVisible);
        menu.Until(() => SceneManager.ActiveScene.Name == "map1", "the creator loads the level");
    }

    [Fact]
    public void Create_match_gives_up_after_6_seconds_without_progress()
    {
        NetSettings.SetServer("127.0.0.1:9");   // nobody answers there
        menu.Run.Press(OnlineMenuScene.CreateMatchButton);
        menu.Run.Press(OnlineScreens.CreateMatchMap(0));
        Assert.True(UiDriver.IsShown(OnlineScreens.WaitingScreenName));
        // Real time is used because this limit is reached without any room or countdown; 0.6
        // seconds are left beyond the six.
        menu.Run.RealSeconds(6.6);
        Assert.False(UiDriver.IsShown(OnlineScreens.WaitingScreenName));
        Assert.True(UiDriver.CanPress(OnlineScreens.CreateMatchMap(0)), "back on the create-match screen");
        Assert.False(menu.Engine.IsConnected);
    }
}
