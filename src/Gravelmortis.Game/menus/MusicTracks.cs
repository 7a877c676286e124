using Gravelmortis.Platform.Audio;

namespace Gravelmortis.Game.Menus;

/// <summary>
/// The game's music, synthesised once on first use: "Dead Quarter", a slow minor drone with a
/// heartbeat for the menu; "Night Patrol", a driving pulse over low toms; "Last Stand", a fast
/// arpeggio over a pounding kick. Each loops seamlessly (whole bars, no tail).
/// </summary>
public static class MusicTracks
{
    const int Rate = AudioClip.DefaultSampleRate;
    const float Tau = MathF.PI * 2f;

    static readonly Lazy<AudioClip[]> all = new(() => [DeadQuarter(), NightPatrol(), LastStand()]);

    public static AudioClip[] All => all.Value;

    // A minor: A, C, E; progressions as root frequencies of minor or power chords.
    static readonly float[] DeadQuarterRoots = [110f, 87.31f, 98f, 82.41f];
    static readonly float[] PatrolRoots = [73.42f, 73.42f, 87.31f, 65.41f];
    static readonly float[] StandRoots = [110f, 130.81f, 98f, 116.54f];

    static AudioClip DeadQuarter()
    {
        const float beat = 0.75f, bar = beat * 4;
        return Build("music.deadquarter", bar * 8, (t, noise) =>
        {
            var root = DeadQuarterRoots[(int)(t / (bar * 2)) % DeadQuarterRoots.Length];
            var inBar = t % (bar * 2);
            var pad = (Saw(root * t) * 0.5f + Saw(root * 1.189f * t * 1.003f) * 0.35f + Saw(root * 1.498f * t) * 0.3f) * 0.1f;
            pad *= 0.6f + 0.4f * MathF.Sin(Tau * 0.125f * t);
            pad *= Envelope(inBar, bar * 2, 0.8f, 0.8f);
            // Lub-dub of a heartbeat on every bar.
            var inBeatBar = t % bar;
            var heart = Thump(inBeatBar, 55f) + Thump(inBeatBar - 0.28f, 50f) * 0.7f;
            var wind = noise() * 0.025f * (0.5f + 0.5f * MathF.Sin(Tau * 0.07f * t));
            // A lone bell over the last bar of each phrase.
            var bell = inBar > bar * 1.5f ? MathF.Sin(Tau * root * 4f * t) * Decay(inBar - bar * 1.5f, 1.2f) * 0.08f : 0f;
            return pad + heart * 0.45f + wind + bell;
        }, seed: 21);
    }

    static AudioClip NightPatrol()
    {
        const float beat = 0.42f, bar = beat * 4;
        return Build("music.nightpatrol", bar * 8, (t, noise) =>
        {
            var root = PatrolRoots[(int)(t / (bar * 2)) % PatrolRoots.Length];
            var eighth = beat / 2;
            var inEighth = t % eighth;
            var pulse = Square(root * 2 * t) * Decay(inEighth, 0.09f) * 0.12f;
            var bass = MathF.Sin(Tau * root * t) * 0.22f;
            var step = (int)(t / beat) % 4;
            var inBeat = t % beat;
            var tom = step is 0 or 3 ? Thump(inBeat, step == 0 ? 70f : 90f) * 0.5f : 0f;
            var snare = step == 2 ? noise() * Decay(inBeat, 0.08f) * 0.18f : 0f;
            var shaker = noise() * Decay(inEighth, 0.02f) * 0.04f;
            return pulse + bass + tom + snare + shaker;
        }, seed: 22);
    }

    static AudioClip LastStand()
    {
        const float beat = 0.33f, bar = beat * 4;
        return Build("music.laststand", bar * 8, (t, noise) =>
        {
            var root = StandRoots[(int)(t / (bar * 2)) % StandRoots.Length];
            var sixteenth = beat / 4;
            var note = (int)(t / sixteenth) % 4;
            float[] arp = [1f, 1.189f, 1.498f, 2f];
            var inNote = t % sixteenth;
            var lead = Saw(root * 4 * arp[note] * t) * Decay(inNote, 0.06f) * 0.08f;
            var bass = Distort(MathF.Sin(Tau * root * t) * 1.8f) * 0.16f;
            var inBeat = t % beat;
            var kick = Thump(inBeat, 60f) * 0.6f;
            var step = (int)(t / beat) % 2;
            var clap = step == 1 ? noise() * Decay(inBeat, 0.05f) * 0.2f : 0f;
            return lead + bass + kick + clap;
        }, seed: 23);
    }

    // ----- building blocks -----

    static AudioClip Build(string name, float seconds, Func<float, Func<float>, float> sample, int seed)
    {
        var random = new Random(seed);
        float Noise() => (float)(random.NextDouble() * 2 - 1);
        var data = new float[(int)(seconds * Rate)];
        for (var i = 0; i < data.Length; i++) data[i] = Math.Clamp(sample(i / (float)Rate, Noise), -1f, 1f);
        return new AudioClip(name, data);
    }

    static float Saw(float phase) => 2f * (phase - MathF.Floor(phase + 0.5f));
    static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;
    static float Decay(float t, float time) => t < 0f ? 0f : MathF.Exp(-t / time);
    static float Distort(float x) => MathF.Tanh(x);

    /// <summary>A drum hit: a sine falling in pitch from twice the given frequency.</summary>
    static float Thump(float t, float hz) => t < 0f ? 0f : MathF.Sin(Tau * hz * (t + 0.5f * MathF.Exp(-t * 30f) / 30f * 2f)) * Decay(t, 0.18f);

    /// <summary>Rises over <paramref name="attack"/> seconds and falls over the last <paramref name="release"/>.</summary>
    static float Envelope(float t, float length, float attack, float release) =>
        MathF.Min(1f, MathF.Min(t / attack, (length - t) / release));
}
