using System.Numerics;
using Gravelmortis.Platform.Runtime;

namespace Gravelmortis.Platform.Audio;

/// <summary>
/// Plays clips from its object: one main clip (play, pause, stop, loop) and any number of one-shots
/// over it. Fully 2D at spatial blend 0; at 1 it fades with distance from the listener (full within
/// <see cref="MinDistance"/>, silent beyond <see cref="MaxDistance"/>) and pans to its side.
/// Playback runs in real time, so slowing the game does not slow its sound.
/// </summary>
public sealed class AudioSource : Component
{
    float volume = 1f;

    /// <summary>This source's playing voices, kept by the mixer.</summary>
    internal readonly List<AudioMixer.Voice> Voices = new();

    public AudioClip? Clip { get; set; }
    public float Volume { get => volume; set => volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>0: 2D (everywhere alike); 1: 3D (placed in the world).</summary>
    public float SpatialBlend { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;

    /// <summary>Whether the main clip or a one-shot is playing (a paused source is not).</summary>
    public bool IsPlaying => Mixer.IsPlaying(this);
    /// <summary>Seconds into the main clip.</summary>
    public float Time => Mixer.MainTime(this);

    AudioMixer Mixer => AudioMixer.Of(Engine.Instance);

    protected override void Awake()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable() => Mixer.StopAll(this);

    /// <summary>Plays the main clip from its start (a clip already playing starts over).</summary>
    public void Play()
    {
        if (Clip == null) return;
        Mixer.StartMain(this, Clip);
    }

    /// <summary>Plays a clip once over whatever plays, at a share of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        Mixer.StartOneShot(this, clip, volumeScale);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop() => Mixer.StopAll(this);
    public void Pause() => Mixer.SetPaused(this, true);
    public void UnPause() => Mixer.SetPaused(this, false);

    /// <summary>
    /// The samples this source is sending out now (volume applied), the newest last, for meters and
    /// the menu logo's beat. <paramref name="channel"/> is 0 (the clips are mono).
    /// </summary>
    public void GetOutputData(float[] samples, int channel) => Mixer.OutputData(this, samples);

    /// <summary>Plays a clip once at a point in the world from a temporary object, removed when it has finished.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var obj = new SceneObject("One shot audio");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.SpatialBlend = 1f; s.Volume = volume; s.Clip = clip; });
        source.Play();
        Destroy(obj, clip.Length * MathF.Max(1f, 1f / MathF.Max(0.01f, source.Pitch)));
        return source;
    }
}
