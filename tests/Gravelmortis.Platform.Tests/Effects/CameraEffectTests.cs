/*
 * Checks how the blood overlay fades over game time and where its amount is held.
 */
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Platform.Tests.Effects;

public sealed class CameraEffectTests
{
    [Fact]
    public void The_blood_overlay_drains_to_its_minimum_and_never_shows_less()
    {
        var run = HeadlessRunner.Fresh();
        var blood = new SceneObject("Camera").AddComponent<BloodOverlay>(b => b.FadeSpeed = 0.5f);
        blood.Amount += 0.9f;
        blood.MinimumAmount = 0.2f;
        // At 0.5 per second, half a second takes 0.9 to about 0.65; three more would pass zero, so
        // the minimum of 0.2 stops it.
        run.GameSeconds(0.5);
        Assert.InRange(blood.Amount, 0.6f, 0.7f);
        run.GameSeconds(3);
        Assert.Equal(0.2f, blood.Amount, 3);
        blood.MinimumAmount = 0.4f;
        Assert.Equal(0.4f, blood.Shown, 3);
        blood.Amount += 5f;
        Assert.Equal(1f, blood.Amount);
    }
}
