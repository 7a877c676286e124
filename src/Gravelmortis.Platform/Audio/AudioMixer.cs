using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Audio;

/// <summary>
/// Keeps every playing voice: where it is in its clip (advanced by real time and pitch), how loud and
/// where it sounds after the master volume and the listener's distance, and tells the device. The
/// voices play here whether or not a device exists, so the game reads the same state headless.
/// </summary>
public sealed class AudioMixer : EngineSystem
{
    sealed class Voice(int id, AudioSource source, AudioClip clip, bool main, float volumeScale)
    {
        public readonly int Id = id;
        public readonly AudioSource Source = source;
        public readonly AudioClip Clip = clip;
        public readonly bool Main = main;
        public readonly float VolumeScale = volumeScale;
        public double Time;
        public bool Paused;
        public bool DevicePaused;
        public float Gain;
    }

    readonly List<Voice> voices = new();
    int nextVoice;
    static IAudioBackend device = SilentAudioBackend.Instance;

    /// <summary>The sound device of the process; the window opens one, headless runs stay silent.</summary>
    public static IAudioBackend Device
    {
        get => device;
        set => device = value ?? SilentAudioBackend.Instance;
    }

    IAudioBackend backend => device;

    public static AudioMixer Of(Engine engine) => engine.GetOrAddSystem<AudioMixer>();

    internal void StartMain(AudioSource source, AudioClip clip)
    {
        RemoveWhere(v => v.Source == source && v.Main);
        Add(new Voice(++nextVoice, source, clip, main: true, 1f));
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale) =>
        Add(new Voice(++nextVoice, source, clip, main: false, Math.Clamp(volumeScale, 0f, 1f)));

    internal void StopAll(AudioSource source) => RemoveWhere(v => v.Source == source);

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (var v in voices) if (v.Source == source) v.Paused = paused;
        Refresh();
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var v in voices) if (v.Source == source && !v.Paused) return true;
        return false;
    }

    internal float MainTime(AudioSource source)
    {
        foreach (var v in voices) if (v.Source == source && v.Main) return (float)v.Time;
        return 0f;
    }

    internal void OutputData(AudioSource source, float[] samples)
    {
        Array.Clear(samples);
        foreach (var v in voices)
        {
            if (v.Source != source || v.Paused) continue;
            var rate = v.Clip.SampleRate * MathF.Max(0.01f, MathF.Abs(v.Source.Pitch));
            for (var i = 0; i < samples.Length; i++)
            {
                var t = v.Time - (samples.Length - 1 - i) / rate;
                samples[i] += v.Clip.SampleAt(t, v.Main && v.Source.Loop) * v.Gain;
            }
        }
    }

    void Add(Voice voice)
    {
        voices.Add(voice);
        voice.Gain = GainOf(voice, AudioListener.Current, out var pan);
        backend.Start(voice.Id, voice.Clip);
        backend.Update(voice.Id, voice.Gain, pan, voice.Source.Pitch);
        if (AudioListener.Pause) { backend.SetPaused(voice.Id, true); voice.DevicePaused = true; }
    }

    void RemoveWhere(Predicate<Voice> match)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (!match(voices[i])) continue;
            backend.Stop(voices[i].Id);
            voices.RemoveAt(i);
        }
    }

    public override void OnAnimate(float deltaTime)
    {
        var dt = Engine.Clock.UnscaledDeltaTime;
        var listener = AudioListener.Current;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source.IsDestroyed) { backend.Stop(v.Id); voices.RemoveAt(i); continue; }
            if (!v.Paused && !AudioListener.Pause) v.Time += dt * MathF.Abs(v.Source.Pitch);
            var length = v.Clip.Length;
            if (v.Time >= length)
            {
                if (v.Main && v.Source.Loop && length > 0f)
                {
                    v.Time %= length;
                    backend.Stop(v.Id);
                    backend.Start(v.Id, v.Clip);
                }
                else { backend.Stop(v.Id); voices.RemoveAt(i); continue; }
            }
            v.Gain = GainOf(v, listener, out var pan);
            try { backend.Update(v.Id, v.Gain, pan, v.Source.Pitch); }
            catch (Exception e) { Log.Warning("Audio device update failed: " + e.Message); }
        }
        Refresh();
    }

    void Refresh()
    {
        foreach (var v in voices)
        {
            var paused = v.Paused || AudioListener.Pause;
            if (paused == v.DevicePaused) continue;
            v.DevicePaused = paused;
            backend.SetPaused(v.Id, paused);
        }
    }

    static float GainOf(Voice v, Transform? listener, out float pan)
    {
        var s = v.Source;
        pan = 0f;
        var gain = s.Mute ? 0f : s.Volume * v.VolumeScale * AudioListener.Volume;
        var blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        if (blend <= 0f || listener == null) return gain;
        var offset = s.Transform.Position - listener.Position;
        var distance = offset.Length();
        var min = MathF.Max(0.01f, s.MinDistance);
        var max = MathF.Max(min, s.MaxDistance);
        // Inverse-distance fall-off, brought to silence at the maximum distance.
        var falloff = distance <= min ? 1f : min / distance * MathX.Clamp01((max - distance) / (max - min) * 4f);
        if (distance > 1e-4f) pan = Math.Clamp(Vector3.Dot(offset / distance, listener.Right), -1f, 1f) * blend;
        return gain * MathX.Lerp(1f, falloff, blend);
    }

    public override void OnShutdown()
    {
        foreach (var v in voices) backend.Stop(v.Id);
        voices.Clear();
    }
}
