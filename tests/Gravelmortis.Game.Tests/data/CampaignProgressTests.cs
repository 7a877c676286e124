/*
 * Checks how campaign progress is recorded: passes, stars, gifts, begin times and unlocks. Each
 * test makes a new service, calls it with station ids whose last number is the block (desert1_0_1
 * belongs to block 1), and then reads the outcome from the service or from Stored(), which shows
 * what was saved. The order of calls matters, since gifts depend on the stars set before them and
 * a begin time is kept from the first entry.
 */
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.Game.Tests.Data;

public class CampaignProgressTests : ProfileServiceFixture
{
    [Fact]
    public void Passing_a_station_counts_the_pass_and_opens_the_next_one()
    {
        var s = NewService();
        var steps = new List<string>();
        PlayerConfigStorage.MissionStepDone += steps.Add;

        s.SP_SetLocPassed("moonlight1_0_0");
        s.SP_SetLocPassed("moonlight1_0_0");
        // The event is static, so the handler has to come off again or it would stay attached for
        // later tests. Removing steps.Add works because two delegates with the same target and
        // method are equal.
        PlayerConfigStorage.MissionStepDone -= steps.Add;

        Assert.True(s.SP_isLocPassed("moonlight1_0_0", out _));
        // isPassed is a counter, not a flag: two passes give 2. In the chain below, the second
        // pass opens nothing further.
        Assert.Equal(2, Stored().spProgress["moonlight1_0_0"].isPassed);
        Assert.Equal([1, 1, 0, 0], Stored().spBlockProgress[0].progressChain);
        Assert.Equal(["pass_levels", "pass_levels"], steps);
        Assert.True(s.SP_GetBlockStationAvailability(0, 1));
    }

    [Fact]
    public void The_asylum_opens_its_own_place_and_the_last_place_stays_in_range()
    {
        var s = NewService();

        s.SP_SetLocPassed("asylum_0_0");
        s.SP_SetLocPassed("desert4_0_1");

        // The asylum sets the fourth place and leaves the second and third closed. The 1 in the
        // first place is there from the start. desert4 does the same in block 1, with no fifth
        // place to open.
        Assert.Equal([1, 0, 0, 1], Stored().spBlockProgress[0].progressChain);
        Assert.Equal([1, 0, 0, 1], Stored().spBlockProgress[1].progressChain);
    }

    [Fact]
    public void A_replay_with_fewer_stars_lowers_them()
    {
        var s = NewService();
        s.SP_SetLocStars("desert2_0_1", 3);

        s.SP_SetLocStars("desert2_0_1", 1);

        // The latest result replaces the old one, so 3 followed by 1 gives 1; the best score is
        // not kept.
        Assert.Equal(1, s.SP_GetLocStars("desert2_0_1"));
        Assert.Equal(1, Stored().spProgress["desert2_0_1"].resultStars);
    }

    [Fact]
    public void Nine_stars_give_the_third_gift_once()
    {
        var s = NewService();
        foreach (var sid in new[] { "desert1_0_1", "desert2_0_1", "desert3_0_1" }) s.SP_SetLocStars(sid, 3);

        // Three stations with 3 stars make 9, which reaches tier 3. The call returns the tier and
        // marks it as given, so the same call then returns 0.
        Assert.Equal(3, s.SP_GetBlockGiftByStars(1));
        Assert.Equal(0, s.SP_GetBlockGiftByStars(1));
        Assert.Equal(3, s.SP_GetBlockGiftsReceived(1));
        Assert.Equal(9, s.SP_GetBlockStars(1));
    }

    [Fact]
    public void A_jump_past_a_tier_offers_only_the_highest_one()
    {
        var s = NewService();
        s.SP_SetLocStars("moonlight1_0_0", 2);
        // Two stars are below the first tier. With 3 and 1 more the sum is 6, which gives tier 2
        // directly, and only that tier's flag is set.
        Assert.Equal(0, s.SP_GetBlockGiftByStars(0));

        s.SP_SetLocStars("moonlight2_0_0", 3);
        s.SP_SetLocStars("moonlight3_0_0", 1);
        Assert.Equal(2, s.SP_GetBlockGiftByStars(0));
        s.SP_SetLocStars("asylum_0_0", 2);

        Assert.Equal(0, s.SP_GetBlockGiftByStars(0)); // eight stars: still the second tier, the first gift never comes
        Assert.Equal([false, true, false], Active(s).spBlockProgress[0].giftPass);
    }

    [Fact]
    public void Clearing_a_block_resets_its_stations_and_skips_the_empty_place()
    {
        var s = NewService();
        foreach (var sid in new[] { "shipyard1_0_2", "shipyard2_0_2", "shipyard3_0_2" })
        {
            s.SP_SetLocPassed(sid);
            s.SP_SetLocStars(sid, 3);
            s.SP_setLocBeginTimeOnce(sid);
        }
        s.SP_GetBlockGiftByStars(2);
        // A station of another block gets stars too, to show at the end that clearing block 2
        // leaves block 0 alone.
        s.SP_SetLocStars("moonlight1_0_0", 2);

        s.SP_clearBlockProgress(2);

        var stored = Stored();
        // The first station stays open after a clear, as in a new profile.
        Assert.Equal([1, 0, 0, 0], stored.spBlockProgress[2].progressChain);
        Assert.Equal([false, false, false], stored.spBlockProgress[2].giftPass);
        Assert.All(new[] { "shipyard1_0_2", "shipyard2_0_2", "shipyard3_0_2" }, sid =>
        {
            var l = stored.spProgress[sid];
            // sid[8] is the digit after "shipyard", so shipyard1_0_2 expects idx_SHIP1. The name
            // index survives the clear while lives, stars, passes and begin time go back to their
            // starting values.
            Assert.Equal((9999, 0, 0, 0L, "idx_SHIP" + sid[8]), (l.livesLeft, l.resultStars, l.isPassed, l.lastEpoch, l.locNameIdx));
        });
        Assert.Equal(2, stored.spProgress["moonlight1_0_0"].resultStars);
    }

    [Fact]
    public void A_block_begins_when_its_first_location_is_first_entered()
    {
        var s = NewService();
        Time.Clock.UnixEpochAtStart = 1_800_000_000;

        s.SP_setLocBeginTimeOnce("desert2_0_1");
        // Entering the second location of the block does not start it, so its begin time is still
        // 0.
        Assert.Equal(0, s.SP_getBlockBeginTime(1));
        s.SP_setLocBeginTimeOnce("desert1_0_1");
        // Moves the clock on by 500 seconds. If the second entry overwrote the time, the result
        // would be 1,800,000,500.
        Time.Clock.UnixOffset = 500;
        s.SP_setLocBeginTimeOnce("desert1_0_1");

        Assert.Equal(1_800_000_000, s.SP_getBlockBeginTime(1));
        Assert.Equal(1_800_000_000, Stored().spProgress["desert1_0_1"].lastEpoch);
    }

    [Fact]
    public void Blocks_unlock_at_their_level_and_descriptions_follow_the_language()
    {
        var s = NewService();

        Assert.True(s.SP_GetBlockAvailability(0, out _));
        // A new character is below the level for block 2, and the out value tells which level is
        // needed.
        Assert.False(s.SP_GetBlockAvailability(2, out var limit));
        Assert.Equal(8, limit);
        Assert.Equal("idx_DESERT1", s.SP_GetLocNameIndex("desert1_0_1"));
        Assert.Equal(9999, s.SP_GetLocLives("desert1_0_1"));
        // The stored language 1 selects the Russian text of the description.
        PrefsStore.SetInt("Loc", 1);
        Assert.Equal("Зачистка пустыни 1", s.SP_GetLocDescription("desert1_0_1"));
    }
}
