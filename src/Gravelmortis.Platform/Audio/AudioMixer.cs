using System.Numerics;
using Gravelmortis.Platform.Device;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Audio;

/// <summary>
/// Keeps every playing voice: where it is in its clip (advanced by real time and pitch), how loud and
/// where it sounds after the master volume and the listener's distance, and tells the device. The
/// voices play here whether or not a device exists, so the game reads the same state headless. A voice
/// nobody has heard yet (too far from the listener, or muted) has no voice on the device, and finished voices
/// are kept for the next sound, so a horde's distant groans cost neither the device nor the collector.
/// </summary>
public sealed class AudioMixer : EngineSystem
{
    internal sealed class Voice
    {
        /// <summary>Place in the mixer's list (voices are unordered, removed by swapping with the last).</summary>
        public int Index;
        public int Id;
        public AudioSource Source = null!;
        public AudioClip Clip = null!;
        public bool Main;
        public float VolumeScale;
        public double Time;
        public bool Paused;
        public float Gain;
        // Whether the device plays it, and what the device was last told, so an unchanged voice costs no device call.
        public bool OnDevice;
        public bool DevicePaused;
        public float DeviceGain;
        public float DevicePan;
        public float DevicePitch;

        public Voice Reset(int id, AudioSource source, AudioClip clip, bool main, float volumeScale)
        {
            Id = id;
            Source = source;
            Clip = clip;
            Main = main;
            VolumeScale = volumeScale;
            Time = 0;
            Paused = false;
            Gain = 0f;
            OnDevice = false;
            DevicePaused = false;
            DeviceGain = -1f;
            DevicePan = 0f;
            DevicePitch = 0f;
            return this;
        }
    }

    readonly List<Voice> voices = new();
    readonly Stack<Voice> spare = new();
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
        Add(NewVoice().Reset(++nextVoice, source, clip, main: true, 1f));
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale) =>
        Add(NewVoice().Reset(++nextVoice, source, clip, main: false, Math.Clamp(volumeScale, 0f, 1f)));

    Voice NewVoice() => spare.TryPop(out var v) ? v : new Voice();

    internal void StopAll(AudioSource source) => RemoveOf(source, mainOnly: false);

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (var v in source.Voices)
        {
            v.Paused = paused;
            SyncDevice(v, v.DevicePan);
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
        SyncDevice(voice, pan);
    }

    void RemoveOf(AudioSource source, bool mainOnly)
    {
        var own = source.Voices;
        for (var i = own.Count - 1; i >= 0; i--)
            if (!mainOnly || own[i].Main) Remove(own[i]);
    }

    void Remove(Voice voice)
    {
        LeaveDevice(voice);
        var last = voices[^1];
        voices[voice.Index] = last;
        last.Index = voice.Index;
        voices.RemoveAt(voices.Count - 1);
        voice.Source.Voices.Remove(voice);
        voice.Source = null!;
        voice.Clip = null!;
        spare.Push(voice);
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
        // The listener's pose is read once for all the voices of the frame.
        var ear = listener == null ? (Ear?)null : new Ear(listener.Position, listener.Right);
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
                    if (v.OnDevice)
                    {
                        backend.Stop(v.Id);
                        backend.Start(v.Id, v.Clip);
                    }
                }
                else { Remove(v); continue; }
            }
            v.Gain = GainOf(v, ear, out var pan);
            SyncDevice(v, pan);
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

    /// <summary>
    /// Gives the device what someone can hear: a voice starts there once it is heard (one that is never
    /// heard, as a far zombie's groan, never reaches it), and one that falls silent or is paused is held
    /// there in its place.
    /// </summary>
    void SyncDevice(Voice v, float pan)
    {
        var held = v.Paused || AudioListener.Pause || v.Gain <= 0f;
        if (!v.OnDevice)
        {
            if (held) return;
            backend.Start(v.Id, v.Clip);
            v.OnDevice = true;
            v.DevicePaused = false;
            v.DeviceGain = -1f;
        }
        TellDevice(v, pan);
        if (held == v.DevicePaused) return;
        v.DevicePaused = held;
        backend.SetPaused(v.Id, held);
    }

    void LeaveDevice(Voice v)
    {
        if (!v.OnDevice) return;
        v.OnDevice = false;
        backend.Stop(v.Id);
    }

    readonly record struct Ear(Vector3 Position, Vector3 Right);

    static float GainOf(Voice v, Transform? listener, out float pan) =>
        GainOf(v, listener == null ? null : new Ear(listener.Position, listener.Right), out pan);

    static float GainOf(Voice v, Ear? listener, out float pan)
    {
        var s = v.Source;
        pan = 0f;
        var gain = s.Mute ? 0f : s.Volume * v.VolumeScale * AudioListener.Volume;
        var blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        if (blend <= 0f || listener == null) return gain;
        var ear = listener.Value;
        var offset = s.Transform.Position - ear.Position;
        var distance = offset.Length();
        var min = MathF.Max(0.01f, s.MinDistance);
        var max = MathF.Max(min, s.MaxDistance);
        // Inverse-distance fall-off, brought to silence at the maximum distance.
        var falloff = distance <= min ? 1f : min / distance * MathX.Clamp01((max - distance) / (max - min) * 4f);
        if (distance > 1e-4f) pan = Math.Clamp(Vector3.Dot(offset / distance, ear.Right), -1f, 1f) * blend;
        return gain * MathX.Lerp(1f, falloff, blend);
    }

    public override void OnShutdown()
    {
        foreach (var v in voices)
        {
            LeaveDevice(v);
            v.Source.Voices.Clear();
        }
        voices.Clear();
        spare.Clear();
    }
}
