namespace Gravelmortis.Platform.Audio;

/// <summary>
/// The sound device. The mixer decides what plays, where and how loud; the backend only makes it heard.
/// Voices are numbered by the mixer. A backend that cannot reach a device stays silent and fails nothing.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Whether sound is actually heard.</summary>
    bool IsAvailable { get; }
    void Start(int voice, AudioClip clip);
    /// <summary>Volume 0 to 1, pan -1 (left) to 1 (right), pitch as a playback-rate factor.</summary>
    void Update(int voice, float volume, float pan, float pitch);
    void SetPaused(int voice, bool paused);
    void Stop(int voice);
}

/// <summary>No device: everything is accepted and nothing is heard.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();

    public bool IsAvailable => false;
    public void Start(int voice, AudioClip clip) { }
    public void Update(int voice, float volume, float pan, float pitch) { }
    public void SetPaused(int voice, bool paused) { }
    public void Stop(int voice) { }
    public void Dispose() { }
}
