using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gravelmortis.Audio;

/// <summary>
/// Counts the sound frames the device's mixing thread takes, to tell a sound card from a device that
/// plays nothing: a card takes sound as fast as it plays it, a null device (a machine without a sound
/// card, set up to accept sound) as fast as the thread can mix, which keeps a core busy for nothing.
/// </summary>
public sealed unsafe class DevicePace : IDisposable
{
    /// <summary>No card plays faster than this many frames a second (four times the fastest common rate).</summary>
    public const double MaxPlayedFramesPerSecond = 4 * 192_000;
    /// <summary>How long the device is watched before it is judged: long enough for a card to have filled its buffers.</summary>
    public const double WatchSeconds = 1.0;

    static long frames;
    readonly long startFrames;
    readonly long startTime = Stopwatch.GetTimestamp();
    bool attached;

    public DevicePace()
    {
        startFrames = Interlocked.Read(ref frames);
        Raylib.AttachAudioMixedProcessor(&Count);
        attached = true;
    }

    /// <summary>Null while the device is still being watched; then whether it takes sound faster than any card plays it.</summary>
    public bool? Unpaced
    {
        get
        {
            var seconds = Stopwatch.GetElapsedTime(startTime).TotalSeconds;
            return Judge(Interlocked.Read(ref frames) - startFrames, seconds);
        }
    }

    public static bool? Judge(long framesTaken, double seconds)
    {
        if (seconds < WatchSeconds) return null;
        return framesTaken / seconds > MaxPlayedFramesPerSecond;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Count(void* buffer, uint count) => Interlocked.Add(ref frames, count);

    public void Dispose()
    {
        if (!attached) return;
        attached = false;
        Raylib.DetachAudioMixedProcessor(&Count);
    }
}
