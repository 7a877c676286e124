/*
 * Checks the built-in text table: single texts by key and language, then its size, its order and
 * how its columns differ. The theory goes through Has and Get, while the second test reads the
 * table's dictionary directly.
 */
using Gravelmortis.Game.Data;
using Xunit;

namespace Gravelmortis.Game.Tests.Data;

public class LocalizationTableTests : GameTest
{
    [Theory]
    [InlineData("Text (1)_3D63271C", 0, "zombies")]
    [InlineData("asylum_0_0", 0, "Clearing moonlight 4")]
    [InlineData("asylum_0_0", 1, "Зачистка психушки")]
    [InlineData("s_exp_5FA2F5A7", 1, " ед.")]
    [InlineData("s_seconds_8F254467", 2, " sec")]
    [InlineData("t_RateBtn", 2, "評分")]
    [InlineData("version_E2A893E5", 1, "Build 2.1.8.Release")]
    [InlineData("t_FracRU_00013E70", 0, "Freedom")]
    [InlineData("t_FracNATO_0024736E", 7, "Alliance")]
    public void Texts_are_found_by_key_and_language(string key, int language, string text)
    {
        Assert.True(LocalizationTable.Has(key));
        // The table has three columns, yet language 7 must still return a text and not fail, as
        // the last row above shows.
        Assert.Equal(text, LocalizationTable.Get(key, language));
    }

    [Fact]
    public void The_table_holds_every_key_in_three_languages_in_order()
    {
        Assert.Equal(194, LocalizationTable.s.Count);
        Assert.All(LocalizationTable.s.Values, texts => Assert.Equal(3, texts.Length));
        // The first and last key pin the order of the entries, so a new key at either end, or any
        // change in the count, needs this test updated.
        Assert.Equal("s_OpsResultCaption", LocalizationTable.s.Keys.First());
        Assert.Equal("t_ADS_reward", LocalizationTable.s.Keys.Last());
        Assert.False(LocalizationTable.Has("Text (2)_3D63271C"));
        // Column 2 repeats English except for the rating window.
        Assert.Equal(["t_RateWindowCaption", "t_RateBtn"], LocalizationTable.s.Where(p => p.Value[2] != p.Value[0]).Select(p => p.Key));
    }
}
