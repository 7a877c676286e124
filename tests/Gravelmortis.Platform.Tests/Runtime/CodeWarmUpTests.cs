/*
 * Checks that the code warm-up is shared and finishes without errors: a second Start, even without
 * an assembly, returns the object of the first, and the captured log must mention the compiled
 * methods.
 */
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Platform.Tests.Runtime;

public sealed class CodeWarmUpTests
{
    [Fact]
    public void The_warm_up_compiles_in_the_background_once_and_reports_what_it_did()
    {
        using var log = Log.Capture();
        var warming = CodeWarmUp.Start(typeof(CodeWarmUpTests).Assembly);
        Assert.Same(warming, CodeWarmUp.Start());
        Assert.True(warming.Wait(TimeSpan.FromMinutes(2)), "the warm-up did not finish");
        Assert.Empty(log.ErrorTexts);
        Assert.True(log.Contains("methods compiled"), "the warm-up says what it compiled");
    }
}
