namespace Gravelmortis.Platform.Runtime;

// What a routine may yield. Yielding null waits for the next frame; yielding another routine or an
// IEnumerator waits until it has finished.

/// <summary>Waits seconds of game time (stalls while the time scale is tiny).</summary>
public sealed class WaitSeconds(float seconds)
{
    const int MaxShared = 256;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitSeconds> Shared = new();

    public float Seconds { get; } = seconds;

    /// <summary>
    /// One wait of this length for every routine that asks (a wait holds no state), so a routine that
    /// pauses in a loop, as each of a horde's zombies does, makes no garbage.
    /// </summary>
    public static WaitSeconds Of(float seconds) =>
        Shared.TryGetValue(seconds, out var wait) ? wait
        : Shared.Count < MaxShared ? Shared.GetOrAdd(seconds, static s => new WaitSeconds(s))
        : new WaitSeconds(seconds);
}

/// <summary>Waits seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the frame is drawn.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitPhysicsStep
{
    public static readonly WaitPhysicsStep Instance = new();
}

/// <summary>Resumes in the first frame in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes in the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
