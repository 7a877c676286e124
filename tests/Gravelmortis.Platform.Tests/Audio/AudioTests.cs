/*
 * Tests the mixer, sources and listener, and the sounds made by SoundSynth, without real audio
 * output. Tests that care what reaches the hardware install a RecordingDevice as AudioMixer.Device
 * before playing; the others run without one. Time is advanced by the headless runner, and voices
 * are then checked through the source or the recorded device calls. The mixer's device and the
 * listener's settings are static, so Dispose puts them back after each test.
 */
using System.Numerics;
using Gravelmortis.Platform.Audio;
using Gravelmortis.Platform.Effects;
using Gravelmortis.Platform.Runtime;
using Xunit;

namespace Gravelmortis.Platform.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    /// <summary>Remembers what the mixer told the device.</summary>
    sealed class RecordingDevice : IAudioBackend
    {
        /// <summary>
        /// Holds the latest values per voice and keeps them after Stop, so check Playing to learn
        /// whether a voice is still live.
        /// </summary>
        public readonly Dictionary<int, (float Volume, float Pan)> Last = new();
        /// <summary>
        /// Changed by Start and Stop alone, so a paused voice stays in it and appears in Held as
        /// well.
        /// </summary>
        public readonly HashSet<int> Playing = new();
        public bool IsAvailable => true;
        public void Start(int voice, AudioClip clip) => Playing.Add(voice);
        public void Update(int voice, float volume, float pan, float pitch) => Last[voice] = (volume, pan);
        public readonly HashSet<int> Held = new();
        public void SetPaused(int voice, bool paused) { if (paused) Held.Add(voice); else Held.Remove(voice); }
        public void Stop(int voice) => Playing.Remove(voice);
        public void Dispose() { }
    }

    readonly HeadlessRunner run = HeadlessRunner.Fresh();
    /// <summary>
    /// The tests rely on it lasting about half a second: still playing after 0.4 seconds and
    /// finished after 0.6.
    /// </summary>
    static readonly AudioClip Beep = new("beep", Enumerable.Range(0, 11025).Select(i => MathF.Sin(i * 0.3f)).ToArray());

    /// <summary>
    /// xUnit calls this after every test, as it creates a new instance of the class for each one.
    /// </summary>
    public void Dispose()
    {
        AudioMixer.Device = SilentAudioBackend.Instance;
        AudioListener.ResetSettings();
    }

    /// <summary>
    /// The defaults are set first and configure runs last, so a test can replace them, as the music
    /// test does with the clip. PlayOnAwake is off so that a sound starts when the test calls Play.
    /// </summary>
    static AudioSource Source(Action<AudioSource>? configure = null) =>
        new SceneObject("Speaker").AddComponent<AudioSource>(s => { s.PlayOnAwake = false; s.Clip = Beep; configure?.Invoke(s); });

    [Fact]
    public void Without_a_device_a_clip_plays_silently_for_its_length_in_real_time()
    {
        var source = Source();
        source.Play();
        Time.timeScale = 0.00001f;            // the pause screen does not slow sound
        run.RealSeconds(0.4);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.38f, 0.42f);
        run.RealSeconds(0.2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_goes_on_until_stopped_and_a_paused_one_holds_its_place()
    {
        var source = Source(s => s.Loop = true);
        source.Play();
        run.RealSeconds(1.2);
        Assert.True(source.IsPlaying);
        source.Pause();
        // Taken once and compared exactly twice: after pausing the source, and after pausing the
        // listener straight after UnPause, with no time run in between.
        var at = source.Time;
        run.RealSeconds(0.3);
        Assert.False(source.IsPlaying);
        Assert.Equal(at, source.Time);
        source.UnPause();
        AudioListener.Pause = true;
        run.RealSeconds(0.3);
        Assert.Equal(at, source.Time);
        AudioListener.Pause = false;
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_stop_with_the_source()
    {
        var device = new RecordingDevice();
        AudioMixer.Device = device;
        var source = Source();
        source.Play();
        source.PlayOneShot(SoundSynth.Click());
        source.PlayOneShot(SoundSynth.Click(), 0.5f);
        // The main clip and each one-shot have a voice of their own, so three are playing.
        Assert.Equal(3, device.Playing.Count);
        // Longer than a click but shorter than Beep, so the main clip is the one voice left.
        run.RealSeconds(0.1);
        Assert.Single(device.Playing);
        source.PlayOneShot(Beep);
        // The new one-shot and the main clip are both still running, so an empty set shows that
        // Stop ends both.
        source.Stop();
        Assert.Empty(device.Playing);
    }

    [Fact]
    public void A_3d_source_fades_with_distance_and_pans_to_its_side()
    {
        var device = new RecordingDevice();
        AudioMixer.Device = device;
        new SceneObject("Ears").AddComponent<AudioListener>();
        var near = Source(s => { s.SpatialBlend = 1f; s.MinDistance = 2f; s.MaxDistance = 50f; s.Loop = true; });
        var far = Source(s => { s.SpatialBlend = 1f; s.MinDistance = 2f; s.MaxDistance = 50f; s.Loop = true; });
        var flat = Source(s => { s.SpatialBlend = 0f; s.Loop = true; });
        near.Transform.Position = new Vector3(1, 0, 0);
        far.Transform.Position = new Vector3(20, 0, 0);
        flat.Transform.Position = new Vector3(-200, 0, 0);
        AudioListener.Volume = 0.5f;
        // The assertions sort by voice number and expect near, far, flat, so the order of these
        // calls matters.
        near.Play(); far.Play(); flat.Play();
        run.Frame();

        var gains = device.Last.OrderBy(k => k.Key).Select(k => k.Value).ToArray();
        // At distance 1 the near source is inside its MinDistance of 2 and keeps full gain,
        // leaving just the listener's 0.5. The flat source gets the same at 200 units, because a
        // SpatialBlend of 0 ignores position.
        Assert.Equal(0.5f, gains[0].Volume, 3);
        Assert.InRange(gains[1].Volume, 0.01f, 0.1f);
        Assert.Equal(0.5f, gains[2].Volume, 3);
        Assert.True(gains[0].Pan > 0.9f && gains[1].Pan > 0.9f);
        Assert.Equal(0f, gains[2].Pan);
    }

    [Fact]
    public void A_voice_out_of_earshot_reaches_the_device_only_when_heard_and_is_held_there_once_silent_again()
    {
        var device = new RecordingDevice();
        AudioMixer.Device = device;
        var ears = new SceneObject("Ears").AddComponent<AudioListener>();
        var groan = Source(s => { s.SpatialBlend = 1f; s.MaxDistance = 30f; s.Loop = true; });
        // The listener is at the origin, 100 units away, far beyond the MaxDistance of 30.
        groan.Transform.Position = new Vector3(100, 0, 0);
        groan.Play();
        groan.PlayOneShot(Beep);
        run.Frame();
        Assert.Empty(device.Playing);
        Assert.True(groan.IsPlaying, "the game still hears it playing");

        // Now 5 units from the source, so both the loop and the one-shot must be started on the
        // device.
        ears.Transform.Position = new Vector3(95, 0, 0);
        run.Frame();
        Assert.Equal(2, device.Playing.Count);
        Assert.Empty(device.Held);
        Assert.All(device.Playing, voice => Assert.True(device.Last[voice].Volume > 0.1f));

        ears.Transform.Position = Vector3.Zero;
        run.Frame();
        // Going silent again must hold the voices without stopping them: they remain in Playing
        // and are in Held too.
        Assert.Equal(device.Playing, device.Held);
        // Stopping must reach the device even while its voices are held.
        groan.Stop();
        Assert.Empty(device.Playing);
    }

    [Fact]
    public void Finished_voices_are_used_again_so_a_steady_stream_of_sounds_makes_no_garbage()
    {
        var source = Source();
        // Made before the first measurement, so that building the clip does not count as an
        // allocation of the burst.
        var click = SoundSynth.Click();
        long Burst()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++) source.PlayOneShot(click);
            // Read before the runner advances, so the figure covers the PlayOneShot calls and not
            // the work of the frames.
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            // Lets the 20 clicks finish, which frees their voices for the next burst. Without it
            // later bursts would need new voices and allocate.
            run.RealSeconds(0.2);
            Assert.False(source.IsPlaying);
            return made;
        }
        Assert.True(Burst() > 0, "the first sounds make their voices");
        for (var i = 0; i < 3; i++) Assert.Equal(0, Burst());
    }

    [Fact]
    public void Output_samples_follow_the_playing_music_and_fall_silent_when_it_stops()
    {
        var source = Source(s => { s.Clip = SoundSynth.MenuMusic(); s.Loop = true; s.Volume = 0.5f; });
        source.Play();
        run.RealSeconds(1);
        var samples = new float[256];
        source.GetOutputData(samples, 0);
        Assert.Contains(samples, s => MathF.Abs(s) > 0.01f);
        // The source's volume of 0.5 limits the output, as samples of the clip itself stay within
        // 1.
        Assert.All(samples, s => Assert.InRange(s, -0.5f, 0.5f));
        source.Stop();
        // The buffer still holds music from the first call, so the silence has to be written over
        // it.
        source.GetOutputData(samples, 0);
        Assert.All(samples, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_clip_played_at_a_point_removes_its_speaker_when_done()
    {
        var source = AudioSource.PlayClipAtPoint(SoundSynth.Pickup(), new Vector3(3, 0, 0));
        Assert.True(source.IsPlaying);
        // Outlasts the pickup sound, after which the object made for it must be gone.
        run.GameSeconds(0.5);
        Assert.True(source.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Holds functions instead of clips, so the test can ask for the same sound twice.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>> Sounds => new()
    {
        { "gunshot", () => SoundSynth.Gunshot() }, { "bolt", SoundSynth.Bolt },
        { "metal", () => SoundSynth.Impact(Surface.Metal) }, { "concrete", () => SoundSynth.Impact(Surface.Concrete) },
        { "mud", () => SoundSynth.Impact(Surface.Mud) }, { "rock", () => SoundSynth.Impact(Surface.Rock) },
        { "wood", () => SoundSynth.Impact(Surface.Wood) }, { "groan", () => SoundSynth.Groan() },
        { "scream", () => SoundSynth.Scream() }, { "explosion", () => SoundSynth.Explosion() },
        { "pickup", SoundSynth.Pickup }, { "music", SoundSynth.MenuMusic }, { "win", () => SoundSynth.Stinger(true) },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_synthesised_sound_is_audible_bounded_and_ends_quietly(string name, Func<AudioClip> make)
    {
        var clip = make();
        Assert.True(clip.Length is > 0.05f and < 10f, name + " lasts " + clip.Length);
        var peak = clip.Samples.Max(MathF.Abs);
        // The lower bound rules out a silent clip, the upper one samples beyond full scale.
        Assert.InRange(peak, 0.05f, 1f);
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, name + " ends with a click");
        // The second call must return the same object, so a sound is synthesised once and then
        // reused. Code that changed its samples would change them for every user.
        Assert.Same(clip, make());
    }

    [Fact]
    public void Surfaces_and_variants_sound_different()
    {
        // xUnit compares arrays element by element, so this fails if the sounds match even when
        // the arrays are separate objects.
        Assert.NotEqual(SoundSynth.Impact(Surface.Metal).Samples, SoundSynth.Impact(Surface.Wood).Samples);
        Assert.NotEqual(SoundSynth.Groan(0).Samples, SoundSynth.Groan(1).Samples);
    }
}
