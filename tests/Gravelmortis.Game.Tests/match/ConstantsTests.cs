/*
 * Checks the lookups in Constants that go by location key, which is the scene name and zone number
 * joined by an underscore. PrefsStore supplies the current location and the allPerks switch.
 */
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Storage;
using Xunit;

namespace Gravelmortis.Game.Tests.Match;

public sealed class ConstantsTests : GameTest
{
    /// <summary>
    /// Runs before each test case, as xUnit builds a new instance for each, and opens the store
    /// without a path.
    /// </summary>
    public ConstantsTests() => PrefsStore.Open(null);

    [Theory]
    [InlineData("map3_1", 1.0f)]
    [InlineData("map1_0", 0f)]
    [InlineData("map2_1", 0.6f)]
    [InlineData("Subway_0", 0.5f)]
    [InlineData("map_survive_0", 0f)]
    public void Fast_zombie_chances_by_location_are_read_without_complaint(string key, float chance)
    {
        // Some rows expect a chance of 0, so the value alone wouldn't show that the key was found;
        // the error count must stay the same too.
        var errors = Log.Errors;
        Assert.Equal(chance, Constants.FastZombieChance(key));
        Assert.Equal(errors, Log.Errors);
    }

    [Theory]
    [InlineData("map1_0", 0, new[] { false, false, true, false, true, false })]
    [InlineData("map1_0", 1, new[] { true, true, true, true, true, true })]
    [InlineData("map3_0", 0, new[] { false, true, false, true, false, false })]
    public void Perk_flags_come_from_the_location_unless_all_perks_are_on(string key, int allPerks, bool[] flags)
    {
        PrefsStore.SetInt("allPerks", allPerks);
        Assert.Equal(flags, Constants.PerkFlags(key));
    }

    [Fact]
    public void The_location_key_is_scene_and_zone()
    {
        PrefsStore.SetString("locationName", "map2");
        PrefsStore.SetInt("locationNum", 1);
        Assert.Equal("map2_1", Constants.CurrentLocationKey());
    }
}
