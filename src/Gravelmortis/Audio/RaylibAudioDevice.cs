using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Device;
using Raylib_cs;

namespace Gravelmortis.Audio;

/// <summary>
/// The sound card through Raylib: one sound per clip, one alias of it per playing voice. Without a
/// device (no sound card, as on CI) <see cref="Open"/> gives the silent device and the game goes on. A
/// device that takes sound faster than any card plays it has no speaker behind it (a null device): it is
/// closed a second after opening, so its mixing thread does not keep a core busy, and the game goes on silent.
/// </summary>
public sealed class RaylibAudioDevice : IAudioBackend
{
    readonly Dictionary<AudioClip, Sound> sounds = new();
    readonly Dictionary<int, Sound> voices = new();
    DevicePace? pace = new();
    bool closed;

    RaylibAudioDevice() { }

    public bool IsAvailable => !closed;

    public static IAudioBackend Open()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
            Log.Warning("No sound device: the game runs silent");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Sound is not available (" + e.Message + "): the game runs silent");
        }
        return SilentAudioBackend.Instance;
    }

    /// <summary>Once a frame: closes the device once it shows it plays nothing.</summary>
    public void Watch()
    {
        if (pace?.Unpaced is not { } unpaced) return;
        pace.Dispose();
        pace = null;
        if (!unpaced) return;
        Log.Info("The sound device takes sound faster than it can play it (no sound card behind it): the game runs silent");
        Dispose();
    }

    public void Start(int voice, AudioClip clip)
    {
        if (closed) return;
        Stop(voice);
        var sound = SoundOf(clip);
        if (!Raylib.IsSoundValid(sound)) return;
        var alias = Raylib.LoadSoundAlias(sound);
        voices[voice] = alias;
        Raylib.PlaySound(alias);
    }

    public void Update(int voice, float volume, float pan, float pitch)
    {
        if (closed) return;
        if (!voices.TryGetValue(voice, out var s)) return;
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        // Raylib's pan runs from 1 (left) to 0 (right), 0.5 in the middle.
        Raylib.SetSoundPan(s, (1f - Math.Clamp(pan, -1f, 1f)) / 2f);
        Raylib.SetSoundPitch(s, Math.Clamp(MathF.Abs(pitch), 0.05f, 4f));
    }

    public void SetPaused(int voice, bool paused)
    {
        if (closed) return;
        if (!voices.TryGetValue(voice, out var s)) return;
        if (paused) Raylib.PauseSound(s);
        else Raylib.ResumeSound(s);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var s)) return;
        Raylib.StopSound(s);
        Raylib.UnloadSoundAlias(s);
    }

    unsafe Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length, // frames: the clips are mono
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (closed) return;
        pace?.Dispose();
        pace = null;
        foreach (var voice in voices.Keys.ToArray()) Stop(voice);
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
        closed = true;
    }
}
