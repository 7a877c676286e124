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
    internal sealed class Voice(int id, AudioSource source, AudioClip clip, bool main, float volumeScale)
    {
        /// <summary>Place in the mixer's list (voices are unordered, removed by swapping with the last).</summary>
        public int Index;
        public readonly int Id = id;
        public readonly AudioSource Source = source;
        public readonly AudioClip Clip = clip;
        public readonly bool Main = main;
        public readonly float VolumeScale = volumeScale;
        public double Time;
        public bool Paused;
        public bool DevicePaused;
        public float Gain;
        // What the device was last told, so an unchanged voice costs no device call.
        public float DeviceGain = -1f;
        public float DevicePan;
        public float DevicePitch;
    }

    readonly List<Voice> voices = new();
    /// <summary>Enabled listeners; the one on the oldest object hears.</summary>
    internal readonly List<AudioListener> Listeners = new();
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
        RemoveOf(source, mainOnly: true);
        Add(new Voice(++nextVoice, source, clip, main: true, 1f));
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale) =>
        Add(new Voice(++nextVoice, source, clip, main: false, Math.Clamp(volumeScale, 0f, 1f)));

    internal void StopAll(AudioSource source) => RemoveOf(source, mainOnly: false);

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (var v in source.Voices)
        {
            v.Paused = paused;
            SyncPause(v);
        }
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var v in source.Voices) if (!v.Paused) return true;
        return false;
    }

    internal float MainTime(AudioSource source)
    {
        foreach (var v in source.Voices) if (v.Main) return (float)v.Time;
        return 0f;
    }

    internal void OutputData(AudioSource source, float[] samples)
    {
        Array.Clear(samples);
        foreach (var v in source.Voices)
        {
            if (v.Paused) continue;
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
        voice.Index = voices.Count;
        voices.Add(voice);
        voice.Source.Voices.Add(voice);
        voice.Gain = GainOf(voice, CurrentListener, out var pan);
        backend.Start(voice.Id, voice.Clip);
        TellDevice(voice, pan);
        SyncPause(voice);
    }

    void RemoveOf(AudioSource source, bool mainOnly)
    {
        var own = source.Voices;
        for (var i = own.Count - 1; i >= 0; i--)
            if (!mainOnly || own[i].Main) Remove(own[i]);
    }

    void Remove(Voice voice)
    {
        backend.Stop(voice.Id);
        var last = voices[^1];
        voices[voice.Index] = last;
        last.Index = voice.Index;
        voices.RemoveAt(voices.Count - 1);
        voice.Source.Voices.Remove(voice);
    }

    /// <summary>The listener's transform: the enabled listener on the oldest object, else the main camera's.</summary>
    internal Transform? CurrentListener
    {
        get
        {
            AudioListener? best = null;
            foreach (var l in Listeners)
                if (best == null || l.GameObject.InstanceId < best.GameObject.InstanceId) best = l;
            return best?.Transform ?? Effects.Camera.Main?.Transform;
        }
    }

    public override void OnAnimate(float deltaTime)
    {
        var dt = Engine.Clock.UnscaledDeltaTime;
        var listener = CurrentListener;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source.IsDestroyed) { Remove(v); continue; }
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
                else { Remove(v); continue; }
            }
            v.Gain = GainOf(v, listener, out var pan);
            TellDevice(v, pan);
            SyncPause(v);
        }
    }

    // A voice whose loudness, side and pitch stay as they were (a far, silent zombie) costs the device nothing.
    void TellDevice(Voice v, float pan)
    {
        var pitch = v.Source.Pitch;
        if (MathF.Abs(v.Gain - v.DeviceGain) < 1e-4f && MathF.Abs(pan - v.DevicePan) < 1e-3f && pitch == v.DevicePitch) return;
        v.DeviceGain = v.Gain;
        v.DevicePan = pan;
        v.DevicePitch = pitch;
        try { backend.Update(v.Id, v.Gain, pan, pitch); }
        catch (Exception e) { Log.Warning("Audio device update failed: " + e.Message); }
    }

    // A voice too far to hear is held on the device, so the device mixes only what someone can hear.
    void SyncPause(Voice v)
    {
        var paused = v.Paused || AudioListener.Pause || v.Gain <= 0f;
        if (paused == v.DevicePaused) return;
        v.DevicePaused = paused;
        backend.SetPaused(v.Id, paused);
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
        foreach (var v in voices)
        {
            backend.Stop(v.Id);
            v.Source.Voices.Clear();
        }
        voices.Clear();
    }
}
