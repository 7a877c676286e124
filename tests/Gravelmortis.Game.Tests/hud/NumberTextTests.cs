/*
 * Checks that NumberText gives the plain and the three-digit padded text of an int, and that
 * asking again for 0 to 999 allocates nothing.
 */
using Gravelmortis.Game.Hud;
using Xunit;

namespace Gravelmortis.Game.Tests.Hud;

public sealed class NumberTextTests : GameTest
{
    [Theory]
    [InlineData(0, "0", "000")]
    [InlineData(7, "7", "007")]
    [InlineData(999, "999", "999")]
    [InlineData(1234, "1234", "1234")]
    [InlineData(-3, "-3", "-003")]
    public void Counters_read_as_formatted_numbers_and_a_number_seen_before_costs_nothing(int value, string plain, string padded)
    {
        Assert.Equal(plain, NumberText.Of(value));
        Assert.Equal(padded, NumberText.Padded(value));
        NumberText.Of(value);
        NumberText.Padded(value);
        var before = GC.GetAllocatedBytesForCurrentThread();
        NumberText.Of(value);
        NumberText.Padded(value);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        // Outside 0 to 999 the expected value is made itself, so 1234 and -3 pass whatever they
        // allocate.
        Assert.Equal(value is >= 0 and < 1000 ? 0 : made, made);
    }
}
