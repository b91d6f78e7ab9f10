namespace HushHeist.Content.Sound;

/// <summary>
/// A finished mono clip, ready to hand to an audio backend. Samples are in -1..1; the array is shared
/// with the bank's cache, so callers read it and never write to it.
/// </summary>
public sealed class SoundClip
{
    public SoundClip(string name, int sampleRate, float[] samples, bool loops)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Loops = loops;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public bool Loops { get; }

    public double Seconds => (double)Samples.Length / SampleRate;
}
