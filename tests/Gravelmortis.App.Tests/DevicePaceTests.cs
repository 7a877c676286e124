using Gravelmortis.Audio;
using Xunit;

namespace Gravelmortis.App.Tests;

public sealed class DevicePaceTests
{
    [Theory]
    [InlineData(20_000, 0.5, null)]            // still watching, whatever it took
    [InlineData(50_000_000, 0.9, null)]
    [InlineData(48_000 + 4_096, 1.0, false)]   // a card at 48 kHz with its buffer filled at the start
    [InlineData(192_000 * 2, 2.0, false)]      // the fastest common card
    [InlineData(0, 3.0, false)]                // a stalled device is no reason to close it
    [InlineData(40_000_000, 1.0, true)]        // a null device mixing as fast as its thread runs
    [InlineData(2_000_000, 1.5, true)]
    public void A_device_taking_sound_faster_than_any_card_plays_it_is_judged_unpaced(long frames, double seconds, bool? unpaced) =>
        Assert.Equal(unpaced, DevicePace.Judge(frames, seconds));
}
