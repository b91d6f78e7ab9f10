namespace HushHeist.Content.Sound;

/// <summary>
/// How loud a clip sounds rather than how high it peaks: the level is weighted the way the ear hears
/// (a rumble counts for little, presence for more) and taken over the loudest 400 ms, so a short
/// bright blip and a long soft breath that score the same sound about as loud as each other.
/// </summary>
public static class Loudness
{
    /// <summary>The window the level is averaged over, and how far it slides each step.</summary>
    public const double WindowSeconds = 0.4;
    private const double HopSeconds = 0.05;

    /// <summary>
    /// The loudest 400 ms of the clip in loudness units relative to full scale (LUFS). A clip shorter
    /// than the window counts as that clip followed by silence, so a blip scores a little lower than a
    /// held note of the same level, as it sounds.
    /// </summary>
    public static double Of(ReadOnlySpan<float> samples, int sampleRate = SoundBank.SampleRate)
    {
        int window = (int)Math.Round(WindowSeconds * sampleRate);
        int hop = Math.Max(1, (int)Math.Round(HopSeconds * sampleRate));
        // Squares of the weighted signal, with a running sum so each window costs two lookups.
        var sums = new double[samples.Length + 1];
        var weighting = new Weighting(sampleRate);
        for (int i = 0; i < samples.Length; i++)
        {
            double y = weighting.Next(samples[i]);
            sums[i + 1] = sums[i] + y * y;
        }
        double loudest = 0;
        int lastStart = Math.Max(0, samples.Length - window);
        for (int start = 0; ; start += hop)
        {
            int from = Math.Min(start, lastStart);
            int to = Math.Min(samples.Length, from + window);
            loudest = Math.Max(loudest, (sums[to] - sums[from]) / window);
            if (from == lastStart) break;
        }
        return loudest <= 1e-12 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(loudest);
    }

    /// <summary>
    /// The usual loudness weighting: a shelf lifting everything above about 1.7 kHz by 4 dB, then a
    /// high pass near 38 Hz. The corner frequencies are fixed; the coefficients follow the sample rate.
    /// </summary>
    private struct Weighting
    {
        private Biquad shelf;
        private Biquad highPass;

        public Weighting(int sampleRate)
        {
            shelf = Biquad.HighShelf(sampleRate, 1681.974450955532, 3.999843853973347, 0.7071752369554196);
            highPass = Biquad.HighPass(sampleRate, 38.13547087602444, 0.5003270373238773);
        }

        public double Next(double x) => highPass.Next(shelf.Next(x));
    }

    private struct Biquad
    {
        private double b0, b1, b2, a1, a2;
        private double x1, x2, y1, y2;

        public static Biquad HighShelf(int sampleRate, double frequency, double gainDb, double q)
        {
            double a = Math.Pow(10, gainDb / 40);
            double w = 2 * Math.PI * frequency / sampleRate;
            double alpha = Math.Sin(w) / (2 * q);
            double cos = Math.Cos(w);
            double sqrtA = Math.Sqrt(a);
            double a0 = (a + 1) - (a - 1) * cos + 2 * sqrtA * alpha;
            return new Biquad
            {
                b0 = a * ((a + 1) + (a - 1) * cos + 2 * sqrtA * alpha) / a0,
                b1 = -2 * a * ((a - 1) + (a + 1) * cos) / a0,
                b2 = a * ((a + 1) + (a - 1) * cos - 2 * sqrtA * alpha) / a0,
                a1 = 2 * ((a - 1) - (a + 1) * cos) / a0,
                a2 = ((a + 1) - (a - 1) * cos - 2 * sqrtA * alpha) / a0,
            };
        }

        public static Biquad HighPass(int sampleRate, double frequency, double q)
        {
            double w = 2 * Math.PI * frequency / sampleRate;
            double alpha = Math.Sin(w) / (2 * q);
            double cos = Math.Cos(w);
            double a0 = 1 + alpha;
            return new Biquad
            {
                b0 = (1 + cos) / 2 / a0,
                b1 = -(1 + cos) / a0,
                b2 = (1 + cos) / 2 / a0,
                a1 = -2 * cos / a0,
                a2 = (1 - alpha) / a0,
            };
        }

        public double Next(double x)
        {
            double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
