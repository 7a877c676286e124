using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Game.Tests;

/// <summary>
/// The host of every game test: it watches the log from the test's start, and at the end it takes
/// the world down and fails the test if an error line was logged that the test did not expect.
/// A component that throws every frame is only logged by the engine, so this is where it shows.
/// </summary>
public abstract class GameTest : IDisposable
{
    static TestLogWatch? current;
    // Field initialisers of the test class run first and build the fixture; the watch starts with them.
    readonly TestLogWatch watch = Watch;

    /// <summary>The running test's watch, started by the first thing that builds its world.</summary>
    internal static TestLogWatch Watch => current ??= new TestLogWatch();

    /// <summary>Lets error lines of the running test that contain <paramref name="fragment"/> pass: it provokes them on purpose.</summary>
    public static void ExpectError(string fragment) => Watch.Expect(fragment);

    /// <summary>What the test built that outlives the engine (servers, sessions, templates); runs before the world goes.</summary>
    protected virtual void Cleanup() { }

    public void Dispose()
    {
        try
        {
            Cleanup();
            TestWorld.Reset();
        }
        finally
        {
            watch.Dispose();
            if (current == watch) current = null;
        }
        watch.Verify();
    }
}

/// <summary>Error lines logged while it is open, and the fragments that mark the expected ones.</summary>
public sealed class TestLogWatch : IDisposable
{
    readonly LogCapture log = Log.Capture();
    readonly List<string> expected = new();

    public void Expect(string fragment) => expected.Add(fragment);

    public IReadOnlyList<string> Unexpected =>
        log.ErrorTexts.Where(line => !expected.Any(f => line.Contains(f, StringComparison.Ordinal))).ToArray();

    public void Verify()
    {
        var unexpected = Unexpected;
        if (unexpected.Count > 0)
            Assert.Fail(unexpected.Count + " unexpected error line(s) were logged:\n" + string.Join("\n", unexpected.Select(Shorten)));
    }

    static string Shorten(string line) => line.Length <= 1500 ? line : line[..1500] + " …";

    public void Dispose() => log.Dispose();
}
