namespace Gravelmortis.Game.Tests;

/// <summary>
/// Waiting on the network or another thread: on the condition, never for a fixed time, with one generous
/// deadline. The deadline only decides how long a broken test takes to fail; a machine under heavy load
/// must not fail a sound one.
/// </summary>
public static class Waits
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    /// <summary>Runs <paramref name="pump"/> until the condition holds; fails naming what it waited for.</summary>
    public static void Until(Func<bool> condition, string what, Action pump)
    {
        var deadline = DateTime.UtcNow + Deadline;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Xunit.Assert.Fail("timed out after " + Deadline.TotalSeconds + " s waiting for: " + what);
            pump();
            // Gives the transport's own threads the processor between two polls.
            Thread.Sleep(1);
        }
    }
}
