/*
 * Covers the bookkeeping of sides in a room's properties, where fr0 and fr1 count the players on
 * each side, and the parsing of map entries. All of it works on plain tables, arrays and strings,
 * so no server or room is needed.
 */
using Gravelmortis.Game.Match;
using Gravelmortis.Protocol;
using Xunit;

namespace Gravelmortis.Game.Tests.Match;

public sealed class RoomKeysTests : GameTest
{
    [Theory]
    [InlineData(0, 0, 0, 0, 1, 0)]   // own side has room
    [InlineData(1, 2, 3, 1, 2, 4)]
    [InlineData(0, 4, 1, 1, 4, 2)]   // own side full: the other one
    [InlineData(1, 4, 4, 0, 4, 4)]   // both full: the other side, its counter stays at 4
    public void A_joiner_takes_a_side_and_the_counters_stay_within_0_to_4(int faction, int fr0, int fr1, int side, int after0, int after1)
    {
        var room = new PropertyTable { ["fr0"] = fr0, ["fr1"] = fr1 };
        // TakeSide returns the side and also raises its counter in the table, so the counters are
        // read only afterwards. With faction 0, fr0 = 4 and fr1 = 1, it returns 1 and leaves 4 and
        // 2.
        Assert.Equal(side, RoomKeys.TakeSide(room, faction));
        Assert.Equal((after0, after1), (RoomKeys.Counter(room, 0), RoomKeys.Counter(room, 1)));
    }

    [Fact]
    public void Giving_a_side_back_twice_never_goes_below_0()
    {
        var room = new PropertyTable { ["fr0"] = 1 };
        RoomKeys.GiveSideBack(room, 0);
        RoomKeys.GiveSideBack(room, 0);
        Assert.Equal(0, room["fr0"]);
    }

    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(5, new[] { 0, 0, 0, 1, 1 })]
    [InlineData(7, new[] { 0, 0, 0, 1, 1, 1, 1 })]
    [InlineData(8, new[] { 0, 0, 0, 1, 1, 1, 1, 0 })]   // a fifth on side 1 would find no spawn point
    public void The_master_deals_three_to_side_0_and_the_rest_to_side_1(int players, int[] sides) =>
        Assert.Equal(sides, RoomKeys.DealSides(players));

    /// <summary>
    /// The bad entries lack, in turn, the separator, a numeric second part and the scene name.
    /// </summary>
    [Theory]
    [InlineData("map1")]
    [InlineData("map1;x")]
    [InlineData(";0")]
    public void A_map_entry_is_scene_semicolon_number(string entry) =>
        Assert.Throws<FormatException>(() => RoomKeys.ParseMapEntry(entry));
}
