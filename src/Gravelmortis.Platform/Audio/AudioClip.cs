namespace Gravelmortis.Platform.Audio;

/// <summary>A sound as mono samples (-1 to 1) at a sample rate; made in code, never loaded from a file.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public const int DefaultSampleRate = 22050;

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels => 1;
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>The sample at a time in seconds (0 outside the clip, wrapping when looped).</summary>
    public float SampleAt(double seconds, bool loop)
    {
        if (Samples.Length == 0) return 0f;
        var index = (long)(seconds * SampleRate);
        if (loop) index = ((index % Samples.Length) + Samples.Length) % Samples.Length;
        return index >= 0 && index < Samples.Length ? Samples[index] : 0f;
    }

    public override string ToString() => Name;
}
