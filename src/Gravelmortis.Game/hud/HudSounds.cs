using Gravelmortis.Platform.Audio;

namespace Gravelmortis.Game.Hud;

/// <summary>The HUD's own sounds, made in code: the restricted-area siren and two fanfares each for a won and a lost level.</summary>
public static class HudSounds
{
    const int Rate = AudioClip.DefaultSampleRate;
    const float SirenSeconds = 1.6f, SirenLowHz = 520f, SirenHighHz = 880f, SirenSweepsPerSecond = 2.5f;
    const float NoteSeconds = 0.22f, ChordSeconds = 1.4f, Volume = 0.28f;
    static readonly float[][] WinTunes = [[523.25f, 659.25f, 783.99f, 1046.5f], [392f, 493.88f, 587.33f, 783.99f]];
    static readonly float[][] FailTunes = [[392f, 349.23f, 311.13f, 261.63f], [329.63f, 293.66f, 261.63f, 196f]];

    static readonly Lazy<AudioClip> Siren = new(() => Build("hud.siren", SirenSeconds, t =>
    {
        // A two-tone wail: the pitch swings between the two notes.
        var sweep = (MathF.Sin(MathF.Tau * SirenSweepsPerSecond * t) + 1f) / 2f;
        var hz = SirenLowHz + (SirenHighHz - SirenLowHz) * sweep;
        return MathF.Sign(MathF.Sin(MathF.Tau * hz * t)) * 0.5f * Fade(t, SirenSeconds);
    }));
    static readonly Lazy<AudioClip[]> Wins = new(() => Tunes("hud.win", WinTunes));
    static readonly Lazy<AudioClip[]> Fails = new(() => Tunes("hud.fail", FailTunes));

    public static AudioClip DeadzoneSiren => Siren.Value;
    public static AudioClip[] WinSounds => Wins.Value;
    public static AudioClip[] FailSounds => Fails.Value;

    static AudioClip[] Tunes(string name, float[][] tunes) =>
        tunes.Select((notes, i) => Build(name + "." + i, notes.Length * NoteSeconds + ChordSeconds, t => Arpeggio(notes, t))).ToArray();

    /// <summary>The notes one after another, each ringing on to the end: a rising or falling chord.</summary>
    static float Arpeggio(float[] notes, float t)
    {
        var sum = 0f;
        for (var k = 0; k < notes.Length; k++)
        {
            var local = t - k * NoteSeconds;
            if (local < 0f) break;
            sum += (MathF.Sin(MathF.Tau * notes[k] * t) + 0.3f * MathF.Sin(MathF.Tau * 2f * notes[k] * t)) * MathF.Exp(-local * 2.2f);
        }
        return sum * Volume;
    }

    static float Fade(float t, float length) => MathF.Min(1f, MathF.Min(t, length - t) * 20f);

    static AudioClip Build(string name, float seconds, Func<float, float> wave)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(wave((float)i / Rate), -1f, 1f);
        return new AudioClip(name, samples);
    }
}
