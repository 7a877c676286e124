/*
 * Synthesizes sound effects and music as sample arrays and keeps each finished clip by name. A
 * public method hands Get a name and a builder; on a cache miss the builder calls Build, which
 * evaluates a per-sample function of time in seconds and a noise source. Those functions mix
 * sines, triangles and noise, shaped by the envelope helpers at the bottom. Samples must be
 * computed in order, once each, because the random generator, the low-pass state and some
 * oscillator phases carry over from one to the next.
 */
namespace Gravelmortis.Platform.Audio;

/// <summary>
/// The game's sounds, made from noise, oscillators and envelopes, each variant from its own seed so
/// the same name always sounds the same. Clips are built once and kept.
/// </summary>
public static class SoundSynth
{
    const int Rate = AudioClip.DefaultSampleRate;
    static readonly Dictionary<string, AudioClip> Cache = new();
    /// <summary>
    /// Guards Cache only; synthesis itself runs outside the lock.
    /// </summary>
    static readonly object Gate = new();

    // The look and feel of each sound.
    const float GunshotLength = 0.45f, GunshotThumpHz = 95f;
    const float ExplosionLength = 2.2f, ExplosionRumbleHz = 38f;
    const float GroanLength = 1.4f, ScreamLength = 0.9f;
    const float MusicBeat = 0.5f;
    /// <summary>
    /// One row per bar, in Hz. The first note of a row also gives the bass, an octave lower, and
    /// the row count sets the tune's length: 4 bars of 2 s make 8 s.
    /// </summary>
    static readonly float[][] MusicChords = [[220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [130.81f, 164.81f, 196f], [196f, 246.94f, 293.66f]];

    public static AudioClip Gunshot(int variant = 0) => Get("gunshot." + variant, () =>
    {
        // The same generator supplies the pitch (0.9 to 1.1) and then the noise, so an extra draw
        // here would change every noise sample after it.
        var r = new Random(100 + variant);
        var pitch = 1f + (float)(r.NextDouble() - 0.5) * 0.2f;
        return Build(GunshotLength, (t, noise) =>
        {
            var crack = noise() * Decay(t, 0.035f);
            var body = Lowpass(noise(), 0.25f) * Decay(t, 0.12f) * 0.8f;
            // The (1 - t) factor makes the pitch drop: the phase t - t² has slope 1 - 2t, so 95 Hz
            // at the start falls to about 9.5 Hz at 0.45 s.
            var thump = MathF.Sin(Tau * GunshotThumpHz * pitch * t * (1f - t)) * Decay(t, 0.09f);
            return (crack + body + thump) * 0.8f;
        }, r);
    });

    public static AudioClip Bolt() => Get("bolt", () => Build(0.3f, (t, noise) =>
    {
        float Click(float at) => t >= at ? noise() * Decay(t - at, 0.006f) + MathF.Sin(Tau * 3100f * (t - at)) * Decay(t - at, 0.02f) * 0.4f : 0f;
        return (Click(0f) + Click(0.13f) * 0.8f) * 0.7f;
    }, new Random(7)));

    public static AudioClip Impact(Surface surface, int variant = 0) => Get("impact." + surface + "." + variant, () =>
    {
        // Variants 0 to 9 get seeds of their own per surface, e.g. Concrete variant 3 gives 213.
        // Reordering the Surface enum would change the seeds and so the sounds.
        var r = new Random(200 + (int)surface * 10 + variant);
        var shift = 1f + (float)(r.NextDouble() - 0.5) * 0.15f;
        return surface switch
        {
            Surface.Metal => Build(0.5f, (t, n) => (n() * Decay(t, 0.004f) + Partials(t, shift, [2400f, 3720f, 5130f], 0.18f)) * 0.6f, r),
            Surface.Concrete => Build(0.16f, (t, n) => Lowpass(n(), 0.5f) * Decay(t, 0.035f) * 0.8f, r),
            Surface.Mud => Build(0.22f, (t, n) => (MathF.Sin(Tau * 80f * shift * t) * Attack(t, 0.01f) * Decay(t, 0.06f) + Lowpass(n(), 0.08f) * Decay(t, 0.05f)) * 0.8f, r),
            Surface.Rock => Build(0.2f, (t, n) => (n() * Decay(t, 0.008f) + Lowpass(n(), 0.35f) * Decay(t, 0.05f)) * 0.7f, r),
            Surface.Wood => Build(0.2f, (t, n) => (Partials(t, shift, [420f, 910f, 1500f], 0.045f) + n() * Decay(t, 0.003f) * 0.5f) * 0.8f, r),
            _ => Build(0.18f, (t, n) => (Lowpass(n(), 0.15f) * Decay(t, 0.04f) + MathF.Sin(Tau * 140f * t) * Decay(t, 0.05f) * 0.5f) * 0.8f, r),
        };
    });

    public static AudioClip Groan(int variant = 0) => Get("groan." + variant, () =>
    {
        var r = new Random(300 + variant);
        var baseHz = 75f + (float)r.NextDouble() * 35f;
        var phase = 0f;
        return Build(GroanLength, (t, n) =>
        {
            var hz = baseHz * (1f + 0.08f * MathF.Sin(Tau * 5.5f * t)) * (1f - 0.15f * t);
            // Phase is summed in cycles because hz changes with time; multiplying the current hz
            // by t would distort the glide.
            phase += hz / Rate;
            var saw = 2f * (phase - MathF.Floor(phase)) - 1f;
            var voice = Lowpass(saw + n() * 0.15f, 0.12f);
            return voice * Envelope(t, GroanLength, 0.15f, 0.4f) * 1.6f;
        }, r);
    });

    public static AudioClip Scream(int variant = 0) => Get("scream." + variant, () =>
    {
        var r = new Random(400 + variant);
        var baseHz = 380f + (float)r.NextDouble() * 220f;
        var phase = 0f;
        return Build(ScreamLength, (t, n) =>
        {
            var hz = baseHz * (1f + 0.5f * t) * (1f + 0.03f * MathF.Sin(Tau * 9f * t));
            phase += hz / Rate;
            var tone = MathF.Sin(Tau * phase) + 0.5f * MathF.Sin(Tau * 2f * phase) + 0.35f * n();
            return tone * Envelope(t, ScreamLength, 0.04f, 0.35f) * 0.5f;
        }, r);
    });

    public static AudioClip Explosion(int variant = 0) => Get("explosion." + variant, () =>
    {
        var r = new Random(500 + variant);
        return Build(ExplosionLength, (t, n) =>
        {
            var blast = n() * Decay(t, 0.05f);
            var roar = Lowpass(n(), 0.06f) * Decay(t, 0.6f) * 2.2f;
            // Slides down like the gunshot's thump, from 38 Hz to about 4.6 Hz at 2.2 s.
            var rumble = MathF.Sin(Tau * ExplosionRumbleHz * t * (1f - 0.2f * t)) * Decay(t, 0.8f);
            return (blast + roar + rumble) * 0.7f;
        }, r);
    });

    public static AudioClip Pickup() => Get("pickup", () => Build(0.3f, (t, _) =>
    {
        var hz = t < 0.1f ? 660f : t < 0.2f ? 880f : 1320f;
        return MathF.Sin(Tau * hz * t) * Decay(t % 0.1f, 0.06f) * 0.5f;
    }, new Random(9)));

    public static AudioClip Click() => Get("click", () => Build(0.06f, (t, n) => (MathF.Sin(Tau * 1800f * t) + n() * 0.3f) * Decay(t, 0.012f) * 0.5f, new Random(11)));

    /// <summary>A short chord: rising when won, falling when lost.</summary>
    public static AudioClip Stinger(bool won) => Get(won ? "stinger.win" : "stinger.fail", () => Build(1.6f, (t, _) =>
    {
        float[] notes = won ? [523.25f, 659.25f, 783.99f] : [392f, 311.13f, 261.63f];
        // A new note joins every 0.25 s while earlier ones ring on: at t = 0.3 step is 1 and two
        // notes sound. The cap at 2 keeps the index inside the three notes.
        var step = Math.Min(2, (int)(t / 0.25f));
        var sum = 0f;
        for (var k = 0; k <= step; k++) sum += MathF.Sin(Tau * notes[k] * t) * Decay(t - k * 0.25f, 0.7f);
        return sum * 0.25f;
    }, new Random(13)));

    /// <summary>A looping menu tune: bass and a soft pad over four chords, one bar each.</summary>
    public static AudioClip MenuMusic() => Get("music.menu", () =>
    {
        var bar = MusicBeat * 4f;
        var length = bar * MusicChords.Length;
        return Build(length, (t, n) =>
        {
            var chord = MusicChords[(int)(t / bar) % MusicChords.Length];
            var inBar = t % bar;
            var inBeat = t % MusicBeat;
            var pad = 0f;
            foreach (var hz in chord) pad += Triangle(hz * t) * 0.12f;
            // The pad is silent at both ends of a bar, which hides the jump between chords and at
            // the loop point.
            pad *= Envelope(inBar, bar, 0.3f, 0.3f);
            var bass = MathF.Sin(Tau * chord[0] / 2f * t) * Decay(inBeat, 0.25f) * 0.35f;
            // Sounds only in the second half of each beat: at t = 0.3 the half-beat index is 1, at
            // t = 0.6 it is 2 and silent.
            var hat = (int)(t / (MusicBeat / 2f)) % 2 == 1 ? n() * Decay(t % (MusicBeat / 2f), 0.015f) * 0.08f : 0f;
            return pad + bass + hat;
        }, new Random(17));
    });

    // ----- building blocks -----

    const float Tau = MathF.PI * 2f;

    static AudioClip Get(string name, Func<AudioClip> build)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var clip)) return clip;
        }
        // Two threads may build the same name at once; TryAdd keeps the first clip and the later
        // thread returns that one, so callers share a single instance.
        var built = build();
        var made = new AudioClip(name, built.Samples, built.SampleRate);
        lock (Gate) return Cache.TryAdd(name, made) ? made : Cache[name];
    }

    static AudioClip Build(float seconds, Func<float, Func<float>, float> sample, Random random)
    {
        // Clears what the previous clip on this thread left in the filter; otherwise a clip would
        // depend on what was built before it.
        lowpassState = 0f;
        var data = new float[(int)(seconds * Rate)];
        float Noise() => (float)(random.NextDouble() * 2 - 1);
        for (var i = 0; i < data.Length; i++) data[i] = Math.Clamp(sample(i / (float)Rate, Noise), -1f, 1f);
        // A few milliseconds of fade at the end so nothing clicks.
        var fade = Math.Min(data.Length, Rate / 200);
        // Counts back from the end, so the last sample is multiplied by 0 and earlier ones by
        // steadily more.
        for (var i = 0; i < fade; i++) data[data.Length - 1 - i] *= i / (float)fade;
        return new AudioClip("", data);
    }

    /// <summary>
    /// Falls from 1 to about 0.37 after time seconds. Zero before the start keeps delayed notes
    /// silent instead of letting the exponential grow.
    /// </summary>
    static float Decay(float t, float time) => t < 0f ? 0f : MathF.Exp(-t / time);
    static float Attack(float t, float time) => t >= time ? 1f : t / time;
    /// <summary>
    /// The lower of the two ramps wins: a groan (1.4 s, release 0.4 s) is at 0.5 when t = 1.2.
    /// </summary>
    static float Envelope(float t, float length, float attack, float release) =>
        MathF.Min(Attack(t, attack), MathF.Max(0f, MathF.Min(1f, (length - t) / release)));
    static float Triangle(float cycles) => 4f * MathF.Abs(cycles - MathF.Floor(cycles + 0.5f)) - 1f;

    /// <summary>
    /// Higher partials are quieter and die sooner: a decay of 0.18 becomes 0.18, 0.12 and 0.09 at
    /// strengths 1, 1/2 and 1/3.
    /// </summary>
    static float Partials(float t, float shift, float[] hz, float decay)
    {
        var sum = 0f;
        for (var k = 0; k < hz.Length; k++) sum += MathF.Sin(Tau * hz[k] * shift * t) * Decay(t, decay / (1 + k * 0.5f)) / (k + 1);
        return sum;
    }

    // A one-pole low-pass kept per thread of building (clips are built one at a time under the cache).
    [ThreadStatic] static float lowpassState;
    /// <summary>
    /// Moves the state by a fraction of its distance to x, so a smaller amount sounds duller: with
    /// 0.25, a steady input of 1 gives 0.25, then 0.4375. There is one state per thread, so a
    /// recipe can filter just one signal per sample; a second call would blend the two.
    /// </summary>
    static float Lowpass(float x, float amount) => lowpassState += (x - lowpassState) * amount;
}
