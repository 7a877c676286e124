using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Runtime;
using Gravelmortis.Platform.Storage;
using PlatformInput = Gravelmortis.Platform.Input.Input;
using Key = Gravelmortis.Platform.Input.Key;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The background music of the menu and the levels: one of the synthesised tracks in a loop, quietly.
/// '=' and '-' turn it up and down, 'M' and 'N' change the track; the HUD's stop request fades it out.
/// </summary>
public sealed class MusicPlayer : Component
{
    public const float DefaultVolume = 0.2f;
    const float VolumeStep = 0.1f, FadeStep = 0.02f, FadeEvery = 0.1f;

    public AudioClip[] tracks = [];
    public float volume = DefaultVolume;
    public int currentTrack;

    AudioSource? source;
    double nextFade;

    public static MusicPlayer? instance { get => MenuState.Current.music; set => MenuState.Current.music = value; }
    /// <summary>Set by the HUD when a level ends: the music fades out.</summary>
    public static bool stopRequest { get => MenuState.Current.musicStopRequest; set => MenuState.Current.musicStopRequest = value; }
    static int lastTrack { get => MenuState.Current.lastTrack; set => MenuState.Current.lastTrack = value; }
    // The choice of a track is not play: it draws from its own generator, so seeded runs of a level repeat.
    static readonly Random trackChoice = new();

    public AudioSource? Source => source;

    protected override void Start()
    {
        instance = this;
        stopRequest = false;
        if (tracks.Length == 0) tracks = MusicTracks.All;
        source = GameObject.AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.Loop = true; s.SpatialBlend = 0f; s.Volume = DefaultVolume; });
        if (tracks.Length > 1)
        {
            do currentTrack = trackChoice.Next(tracks.Length); while (currentTrack == lastTrack);
        }
        else currentTrack = 0;
        lastTrack = currentTrack;
        source.Clip = tracks.Length > 0 ? tracks[currentTrack] : null;
        if (PrefsStore.GetInt("MusicEnabled", 1) != 0) Play();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (source == null) return;
        if (PlatformInput.GetKeyDown(Key.Equals)) volume += VolumeStep;
        if (PlatformInput.GetKeyDown(Key.Minus)) volume -= VolumeStep;
        if (PlatformInput.GetKeyDown(Key.M)) SwitchTrack(1);
        if (PlatformInput.GetKeyDown(Key.N)) SwitchTrack(-1);
        volume = Math.Clamp(volume, 0f, 1f);
        if (stopRequest && Time.realtimeSinceStartupAsDouble >= nextFade)
        {
            nextFade = Time.realtimeSinceStartupAsDouble + FadeEvery;
            if (volume > FadeStep) volume -= FadeStep;
        }
        source.Volume = volume;
    }

    public bool IsPlaying => source?.IsPlaying ?? false;

    public void Play()
    {
        if (source == null || source.Clip == null) return;
        if (!source.IsPlaying) source.Play();
        volume = DefaultVolume;
        source.Volume = volume;
    }

    public void Stop() => source?.Stop();

    void SwitchTrack(int step)
    {
        if (tracks.Length == 0 || source == null) return;
        currentTrack = ((currentTrack + step) % tracks.Length + tracks.Length) % tracks.Length;
        lastTrack = currentTrack;
        var playing = source.IsPlaying;
        source.Stop();
        source.Clip = tracks[currentTrack];
        if (playing) source.Play();
        Platform.Device.Log.Info("Music: " + source.Clip.Name);
    }
}
