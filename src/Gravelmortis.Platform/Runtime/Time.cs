/*
 * Forwards each read to the engine's clock and keeps no copy, so only timeScale, the one writable
 * value, changes anything, and it does so for all readers of that clock.
 */
namespace Gravelmortis.Platform.Runtime;

/// <summary>The engine clock as the game reads it.</summary>
public static class Time
{
    public static GameClock Clock => Engine.Clock;

    /// <summary>
    /// Narrowing to float coarsens with size: past 65536 seconds neighbouring values lie about
    /// 0.008 apart, so take small differences from timeAsDouble.
    /// </summary>
    public static float time => (float)Clock.GameTime;
    public static double timeAsDouble => Clock.GameTime;
    public static float deltaTime => Clock.DeltaTime;
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float fixedDeltaTime => Clock.FixedDeltaTime;
    public static float fixedTime => (float)Clock.FixedTime;
    public static float realtimeSinceStartup => (float)Clock.RealTime;
    public static double realtimeSinceStartupAsDouble => Clock.RealTime;
    public static long frameCount => Clock.FrameCount;
    public static long unixSeconds => Clock.UnixSeconds;

    public static float timeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
