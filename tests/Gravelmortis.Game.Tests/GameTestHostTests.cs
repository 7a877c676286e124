/*
 * Tests the test host itself: that logged errors fail a watch, that expected ones pass, and that
 * test classes derive from GameTest. The first two tests open an inner TestLogWatch beside the
 * host's own, and both see the same lines, so each provoked error is also declared to the host
 * through ExpectError.
 */
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Xunit;
using Xunit.Sdk;

namespace Gravelmortis.Game.Tests;

public sealed class GameTestHostTests : GameTest
{
    sealed class ThrowsEveryFrame : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void A_component_that_throws_every_frame_is_counted_and_fails_the_watch()
    {
        var run = TestWorld.Fresh();
        using var watch = new TestLogWatch();
        new SceneObject("Broken").AddComponent<ThrowsEveryFrame>();
        ExpectError("broken"); // this test's own host must not fail; the inner watch is the one under test

        run.Frames(3);

        // Three frames make three throwing updates, so the engine's count and the watch's message
        // both say 3.
        Assert.Equal(3, Engine.Instance.Errors);
        var failure = Assert.Throws<FailException>(watch.Verify);
        Assert.Contains("3 unexpected error line(s)", failure.Message);
        Assert.Contains("Update failed", failure.Message);
    }

    [Fact]
    public void Expected_error_lines_pass_and_others_still_fail()
    {
        using var watch = new TestLogWatch();
        watch.Expect("stored value damaged");
        ExpectError("stored value damaged");
        ExpectError("something else");

        Log.Error("the stored value damaged (test)");
        Log.Warning("only a warning");
        watch.Verify();

        // Only the host was told to expect this line, so the inner watch must now fail.
        Log.Error("something else");
        Assert.Throws<FailException>(watch.Verify);
    }

    [Fact]
    public void Every_test_class_runs_on_the_host()
    {
        // Attributes derived from FactAttribute, such as Theory, match as well.
        var bare = typeof(GameTest).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.IsDefined(typeof(FactAttribute), true)))
            .Where(t => !typeof(GameTest).IsAssignableFrom(t))
            .Select(t => t.FullName);

        Assert.Empty(bare);
    }
}
