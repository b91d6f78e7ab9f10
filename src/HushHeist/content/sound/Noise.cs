namespace HushHeist.Content.Sound;

/// <summary>
/// Xorshift white noise. Every clip seeds its own, so the bank sounds the same on every start.
/// </summary>
internal struct Noise
{
    private uint state;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A sample in -1..1.</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>A uniform value in lo..hi, for jittering times, pitches and levels.</summary>
    public double Range(double lo, double hi) => lo + (hi - lo) * (Next() * 0.5 + 0.5);
}
