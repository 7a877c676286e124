/*
 * Checks the seven daily rewards by moving the rewards scene's clock forward and reading the label
 * and button of each day. A label is either a countdown or, once the day is due, the word Collect
 * or the amount. Day one is paid at once and starts a cooldown, while a later day is paid after an
 * advert has been watched.
 */
using Gravelmortis.Game.Data;
using Gravelmortis.Game.Menus;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Gravelmortis.Platform.UI;
using Xunit;

namespace Gravelmortis.Game.Tests.Menus;

public sealed class DailyRewardTests : GameTest
{
    const long Hour = 3600;

    /// <summary>
    /// Gives null when the day, its label or the text component is missing, so a missing object
    /// fails the comparison instead of throwing.
    /// </summary>
    static string? Label(int day) => SceneObject.Find("Day" + day)?.Transform.Find("Label")?.GameObject.GetComponent<Text>()?.Value;

    [Fact]
    public void First_start_counts_days_two_to_seven_down_from_48_and_168_hours()
    {
        var scene = RewardsScene.Start();
        Assert.Equal("Collect", Label(1));
        Assert.Equal("48:00:00", Label(2));
        Assert.Equal("168:00:00", Label(7));
        Assert.False(UiDriver.CanPress("Day2"));

        // 48:00:00 less 1:00:01 leaves 46:59:59. The 47 hours added next bring the total to one
        // second past 48 hours, where the countdown gives way to the amount.
        scene.Advance(Hour + 1);
        Assert.Equal("46:59:59", Label(2));
        scene.Advance(47 * Hour);
        Assert.Equal("1000", Label(2));
        Assert.True(UiDriver.CanPress("Day2"));
    }

    [Fact]
    public void Day_one_pays_ammunition_and_then_waits_eight_and_a_half_hours()
    {
        var scene = RewardsScene.Start();
        // The fallback of 100 counts when no ammunition is stored yet; the sum below relies on the
        // claim starting from the same number.
        var before = PrefsStore.GetInt(PlayerConfigStorage.AmmoKey, 100);
        scene.Run.Press("Day1");
        Assert.Equal(before + DailyRewardManager.Day1AmmoReward, PrefsStore.GetInt(PlayerConfigStorage.AmmoKey));
        Assert.Equal("08:30:00", Label(1));
        Assert.False(UiDriver.CanPress("Day1"));

        // The handler itself refuses an early claim too.
        SceneFind<DailyRewardManager>().OnClaimButtonClicked(0);
        // Index 0 is Day1. The balance still holds one reward, so the second claim paid nothing.
        Assert.Equal(before + DailyRewardManager.Day1AmmoReward, PrefsStore.GetInt(PlayerConfigStorage.AmmoKey));

        scene.Advance(DailyRewardManager.Day1CooldownSeconds);
        Assert.Equal("Collect", Label(1));
    }

    [Fact]
    public void A_later_day_pays_its_silver_once_after_the_advert()
    {
        var scene = RewardsScene.Start();
        scene.Advance(48 * Hour);
        var silver = scene.Profile.softCurrency;
        scene.Run.Press("Day2");
        scene.WatchAdvert();
        Assert.Equal(silver + 1000, scene.Profile.softCurrency);
        Assert.Equal(1, PrefsStore.GetInt("DailyReward_2_Claimed"));
        Assert.Equal("1000", Label(2));
        Assert.False(UiDriver.CanPress("Day2"));
    }

    [Fact]
    public void Without_an_advert_a_day_stays_unclaimed()
    {
        // A fill rate of 0 leaves no advert to show, so the press ends in the logged error and the
        // day stays open for another try.
        var scene = RewardsScene.Start(fillRate: 0f);
        scene.Advance(48 * Hour);
        var silver = scene.Profile.softCurrency;
        ExpectError("Daily Reward Ad not ready.");
        using var log = Log.Capture();
        scene.Run.Press("Day2");
        Assert.True(log.Contains("DailyRewardManager: Ad is not ready yet."));
        Assert.Contains("Daily Reward Ad not ready.", log.ErrorTexts);
        Assert.Equal(silver, scene.Profile.softCurrency);
        Assert.True(UiDriver.CanPress("Day2"));
    }

    /// <summary>
    /// Hours run on past 24 instead of turning into days: 129600 / 3600 = 36 and 604800 / 3600 =
    /// 168.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(30600, "08:30:00")]
    [InlineData(129600, "36:00:00")]
    [InlineData(604800, "168:00:00")]
    public void Remaining_time_reads_in_whole_hours(long seconds, string text) =>
        Assert.Equal(text, DailyRewardManager.FormatRemaining(seconds));

    static T SceneFind<T>() where T : class => SceneObject.FindObjectOfType<T>()!;
}
