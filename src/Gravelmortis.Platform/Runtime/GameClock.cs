namespace Gravelmortis.Platform.Runtime;

/// <summary>
/// Every clock the game reads. The host drives it one frame at a time; tests move it. Only the
/// window's frame pacing reads the wall clock — here even real time is whatever the host says it is.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float MaximumDeltaTime = 1f / 3f;
    public const float MinimumTimeScale = 0.00001f;

    float timeScale = 1f;

    /// <summary>Seconds of game time since start, scaled by the time scale.</summary>
    public double GameTime { get; private set; }
    /// <summary>Seconds of unscaled time since start.</summary>
    public double RealTime { get; private set; }
    /// <summary>Game seconds of the running frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Game time at the start of the current physics step.</summary>
    public double FixedTime { get; internal set; }
    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Unix seconds (UTC) at real time zero; the host sets it from the wall clock, tests set it freely.</summary>
    public long UnixEpochAtStart { get; set; } = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    /// <summary>Extra seconds added to Unix time, so a test can jump a day ahead.</summary>
    public long UnixOffset { get; set; }

    public long UnixSeconds => UnixEpochAtStart + UnixOffset + (long)RealTime;
    /// <summary>Milliseconds of real time; what a gun's clock thread publishes.</summary>
    public long RealMilliseconds => (long)(RealTime * 1000.0);

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be zero or more");
            timeScale = value;
        }
    }

    /// <summary>Starts a frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        FrameDeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        GameTime += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>A frame in which the game stands still (a scene waking behind its loading screen): only real time moves.</summary>
    public void BeginHeldFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        FrameDeltaTime = 0f;
        FrameCount++;
    }

    public void Reset()
    {
        GameTime = 0;
        RealTime = 0;
        FrameDeltaTime = 0;
        UnscaledDeltaTime = 0;
        FixedTime = 0;
        FrameCount = 0;
        timeScale = 1f;
        FixedDeltaTime = DefaultFixedDeltaTime;
        InPhysicsStep = false;
        UnixOffset = 0;
    }
}
