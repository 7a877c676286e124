/*
 * Checks the nickname word lists and the names drawn from them. One test pins the lists by
 * distinct count, capital letters and sample entries. The other draws 2000 names in a fresh world,
 * sorts them into three forms, has Number check the numeric part, and compares the tallies with
 * loose bounds.
 */
using System.Text.RegularExpressions;
using Gravelmortis.Game.Data;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests.Data;

public class NicknameGeneratorTests : GameTest
{
    [Fact]
    public void Word_lists_are_complete_and_capitalised()
    {
        Assert.Equal(577, NicknameGenerator.adjectives.Distinct().Count());
        Assert.Equal(278, NicknameGenerator.nouns.Distinct().Count());
        Assert.All(NicknameGenerator.adjectives.Concat(NicknameGenerator.nouns), w => Assert.True(char.IsUpper(w[0]), w));
        Assert.Contains("Logical Lumpy", NicknameGenerator.adjectives);
        Assert.Contains("Lemon-flavored", NicknameGenerator.adjectives);
        Assert.Equal(["Alligator", "Crocodile", "Alpaca"], NicknameGenerator.nouns[..3]);
        Assert.Equal(["Weigh Man", "Writer", "Shaman"], NicknameGenerator.nouns[^3..]);
        Assert.True(NicknameGenerator.UsernamesDatabase.Count >= 200);
        Assert.All(NicknameGenerator.UsernamesDatabase, n => Assert.False(string.IsNullOrWhiteSpace(n)));
    }

    [Fact]
    public void Names_take_each_of_the_three_forms()
    {
        TestWorld.Fresh(7);
        var listed = NicknameGenerator.UsernamesDatabase.ToHashSet();
        var bot = new Regex(@"^Bot(\d+)$");
        // Group 3 is the number, after the adjective and the noun. Regex.Escape keeps punctuation
        // in an entry literal, and the anchors make the whole name match.
        var words = new Regex("^(" + string.Join("|", NicknameGenerator.adjectives.Select(Regex.Escape)) + ")("
            + string.Join("|", NicknameGenerator.nouns.Select(Regex.Escape)) + @")(\d+)$");
        var counts = new int[3];

        for (var i = 0; i < 2000; i++)
        {
            var name = NicknameGenerator.GenerateName();
            // The word form is tried first, so a listed name that also fits it would count as form
            // 0. A name that fits none of the forms fails the test.
            var form = words.Match(name) is { Success: true } w ? Number(w.Groups[3].Value, 0)
                : listed.Contains(name) ? 1
                : bot.Match(name) is { Success: true } b ? Number(b.Groups[1].Value, 2)
                : throw new Xunit.Sdk.XunitException("an unexpected name: " + name);
            counts[form]++;
        }

        // 15 % words, 80 % listed names, 5 % "Bot"; wide bounds for 2000 draws.
        Assert.InRange(counts[0], 200, 400);
        Assert.InRange(counts[1], 1450, 1750);
        Assert.InRange(counts[2], 50, 160);
    }

    /// <summary>
    /// Passes form through when the number is 10 to 9998 inclusive: "Bot10" counts, "Bot9" and
    /// "Bot9999" throw.
    /// </summary>
    static int Number(string digits, int form) =>
        int.Parse(digits) is >= 10 and <= 9998 ? form : throw new Xunit.Sdk.XunitException("number out of range: " + digits);
}
