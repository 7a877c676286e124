/*
 * Checks that PlayerSpawn handles RPC_SetRoundEndTime as soon as the level has loaded, with no
 * frame run in between, so an early message still sets the static roundFinishTime.
 */
using Gravelmortis.Game.Match;
using Gravelmortis.Game.Tests.Content;
using Gravelmortis.Platform.Net;
using Gravelmortis.Protocol;
using Xunit;

namespace Gravelmortis.Game.Tests.Match;

public sealed class EarlyRpcTests : GameTest
{
    [Fact]
    public void The_match_host_takes_rpcs_that_arrive_between_the_level_load_and_its_start()
    {
        var run = LevelScene.Fresh();
        OfflineLaunch.Prepare("map_tutor", 0);
        run.Engine.Scenes.LoadNow("map_tutor");   // awake, not started: held messages are delivered now
        var end = NetSession.Current.Time + 100.0;
        PlayerSpawn.instance!.pView!.RPC("RPC_SetRoundEndTime", RpcTarget.All, end);
        Assert.Equal(end, PlayerSpawn.roundFinishTime);
    }
}
