/*
 * Runs the daily missions in a started rewards scene and checks the draw, the cap on progress, the
 * payout and the daily reset. A test looks a mission up by id and uses its index in the list as
 * the slot number in object names such as MissionClaim0 and Mission0. The restart test starts the
 * scene three times over one data directory, so what one start stores is there for the next.
 */
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Game.Tests.Menus;

public sealed class DailyMissionTests : GameTest
{
    readonly string dataDir = Directory.CreateTempSubdirectory("gm-missions-").FullName;

    protected override void Cleanup() => Directory.Delete(dataDir, recursive: true);

    [Fact]
    public void Three_missions_of_different_kinds_are_drawn_and_progress_stops_at_the_goal()
    {
        var scene = RewardsScene.Start();
        var missions = scene.Missions;
        Assert.Equal(3, missions._activeMissions.Count);
        Assert.Equal(3, missions._activeMissions.Select(m => m.id).Distinct().Count());

        var kill = missions._activeMissions.FindIndex(m => m.id == "kill_zombies");
        // A step far larger than the goal shows that progress is cut at the goal, both as a number
        // and in the goal/goal text.
        missions.UpdateProgress("kill_zombies", int.MaxValue);
        Assert.Equal(missions._activeMissions[kill].goal, missions.Progress(kill));
        Assert.Equal($"{missions._activeMissions[kill].goal}/{missions._activeMissions[kill].goal}", ProgressText(kill));
        // An id that was not drawn has to be tolerated; the test fails here only if the call
        // throws.
        missions.UpdateProgress("not_a_mission", 5);
    }

    [Fact]
    public void A_reached_goal_pays_once_and_reads_claimed()
    {
        var scene = RewardsScene.Start();
        var missions = scene.Missions;
        var slot = missions._activeMissions.FindIndex(m => m.id == "pass_levels");
        var mission = missions._activeMissions[slot];
        Assert.False(UiDriver.CanPress("MissionClaim" + slot));
        for (var i = 0; i < mission.goal; i++) PlayerConfigStorage.ReportMissionStep("pass_levels");
        scene.Run.Frame();
        // Type S is paid in soft currency and another type is read as hard, so the same choice is
        // made before and after the claim.
        var before = mission.rewardType == 'S' ? scene.Profile.softCurrency : scene.Profile.hardCurrency;
        scene.Run.Press("MissionClaim" + slot);
        var after = mission.rewardType == 'S' ? scene.Profile.softCurrency : scene.Profile.hardCurrency;
        Assert.Equal(before + mission.reward, after);
        Assert.Equal("CLAIMED", ProgressText(slot));
        Assert.False(UiDriver.CanPress("MissionClaim" + slot));
    }

    [Fact]
    public void A_restart_within_a_day_keeps_the_missions_and_progress_and_a_later_one_draws_anew()
    {
        var first = RewardsScene.Start(dataDir: dataDir);
        var drawn = first.Missions._activeMissions.ToList();
        PlayerConfigStorage.ReportMissionStep("kill_zombies");
        PlayerConfigStorage.ReportMissionStep("kill_zombies");
        var kill = drawn.FindIndex(m => m.id == "kill_zombies");

        // 86 000 seconds is 400 short of a day of 86 400, so the draw and both reported steps must
        // survive.
        var second = RewardsScene.Start(dataDir: dataDir, unixNow: 1_800_000_000 + 86_000);
        Assert.Equal(drawn, second.Missions._activeMissions);
        Assert.Equal(2, second.Missions.Progress(kill));

        // One second past the day a new draw is due, and its moment is stored as text: 1 800 000
        // 000 + 86 401 = 1800086401. The slot index still comes from the first draw, but progress
        // there is 0 whichever mission now holds it.
        var third = RewardsScene.Start(dataDir: dataDir, unixNow: 1_800_000_000 + 86_401);
        Assert.Equal(0, third.Missions.Progress(kill));
        Assert.Equal("1800086401", PrefsStore.GetString(DailyMissionManager.LastResetKey));
    }

    static string ProgressText(int slot) =>
        Gravelmortis.Platform.Runtime.SceneObject.Find("Mission" + slot)!.Transform.Find("Progress")!.GameObject.GetComponent<Text>()!.Value;
}
