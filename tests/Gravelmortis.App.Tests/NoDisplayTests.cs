/*
 * Runs the WindowBackendTests of this same assembly in a child `dotnet test` whose environment
 * names no display, and judges the child by its exit status and its summary line.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit;

namespace Gravelmortis.App.Tests;

/// <summary>Plain `dotnet test` on a machine without a desktop: the window tests bring their own display.</summary>
public sealed class NoDisplayTests
{
    [Fact]
    public void Window_tests_run_without_DISPLAY_on_a_private_virtual_display()
    {
        var tests = typeof(NoDisplayTests).Assembly.Location;
        var start = new ProcessStartInfo(ChildProcess.Dotnet, ["test", tests, "--filter", "FullyQualifiedName~" + typeof(WindowBackendTests).FullName]);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("ALSA_CONFIG_PATH");

        var (status, output) = ChildProcess.Run(start, TimeSpan.FromSeconds(300));

        Assert.True(status == 0, "the window tests failed without a display:\n" + output);
        // A filter that matches nothing can also exit with 0, so the summary must show at least
        // one passed test.
        Assert.Matches(new Regex(@"Failed: +0, Passed: +[1-9]"), output);
    }
}
