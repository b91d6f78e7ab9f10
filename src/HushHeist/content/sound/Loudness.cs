namespace HushHeist.Content.Sound;

/// <summary>
/// How loud a sound is rather than how high it peaks: the level is weighted the way the ear hears
/// (a rumble counts for little, presence for more), then either taken over the loudest window of a
/// clip or, for a stretch of play or a loop, integrated over it with the usual gating.
/// </summary>
public static class Loudness
{
    /// <summary>The usual momentary window: right for held sounds, and for loops and mixes.</summary>
    public const double WindowSeconds = 0.4;

    /// <summary>
    /// The ear sums a short sound's energy over about a tenth of a second, so a 100 ms click and a held
    /// note that score the same here sound about as loud; on the 400 ms window the click would score
    /// 5 or 6 LU low and be made that much too loud.
    /// </summary>
    public const double HeardWindowSeconds = 0.1;

    private const double HopSeconds = 0.01;

    /// <summary>
    /// The loudest <paramref name="windowSeconds"/> of the clip in loudness units relative to full
    /// scale (LUFS). A clip shorter than the window counts as that clip followed by silence, so a blip
    /// scores lower than a held note of the same level, as it sounds.
    /// </summary>
    public static double Of(ReadOnlySpan<float> samples, double windowSeconds = WindowSeconds, int sampleRate = SoundBank.SampleRate)
    {
        int window = Math.Max(1, (int)Math.Round(windowSeconds * sampleRate));
        int hop = Math.Max(1, (int)Math.Round(Math.Min(HopSeconds, windowSeconds / 4) * sampleRate));
        int lastStart = Math.Max(0, samples.Length - window);
        var sums = new EnergySums(samples, sampleRate, hop, lastStart);
        double loudest = 0;
        for (int start = 0; ; start += hop)
        {
            int from = Math.Min(start, lastStart);
            int to = Math.Min(samples.Length, from + window);
            loudest = Math.Max(loudest, (sums.At(to) - sums.At(from)) / window);
            if (from == lastStart) break;
        }
        return Lufs(loudest);
    }

    /// <summary>How loud a clip sounds to the ear: the loudest 100 ms (see <see cref="HeardWindowSeconds"/>).</summary>
    public static double Heard(ReadOnlySpan<float> samples) => Of(samples, HeardWindowSeconds);

    /// <summary>
    /// Integrated loudness over the whole of <paramref name="samples"/>: the mean energy of 400 ms
    /// blocks overlapping by three quarters, leaving out near-silent blocks (under -70 LUFS) and then
    /// those 10 LU under the mean of the rest, so the gaps between sounds do not pull a stretch of play
    /// down. A stretch shorter than a block counts as one block padded with silence.
    /// </summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate = SoundBank.SampleRate)
    {
        int block = (int)Math.Round(WindowSeconds * sampleRate);
        int hop = block / 4;
        var sums = new EnergySums(samples, sampleRate, hop, 0);
        int count = samples.Length <= block ? 1 : (samples.Length - block) / hop + 1;
        var energies = new double[count];
        for (int b = 0; b < count; b++)
        {
            int from = b * hop;
            energies[b] = (sums.At(Math.Min(samples.Length, from + block)) - sums.At(from)) / block;
        }
        double absolute = Energy(-70);
        double relative = Energy(Lufs(MeanOver(energies, absolute)) - 10);
        return Lufs(MeanOver(energies, Math.Max(absolute, relative)));
    }

    private static double MeanOver(double[] energies, double gate)
    {
        double sum = 0;
        int n = 0;
        foreach (double e in energies)
            if (e > gate) { sum += e; n++; }
        return n == 0 ? 0 : sum / n;
    }

    private static double Lufs(double energy) => energy <= 1e-12 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(energy);

    private static double Energy(double lufs) => double.IsNegativeInfinity(lufs) ? 0 : Math.Pow(10, (lufs + 0.691) / 10);

    /// <summary>
    /// Running sums of the squared weighted signal, kept only every <c>step</c> samples, at the end and at one
    /// sample more (a last window that does not start on a step): any window's energy costs two lookups, and a
    /// half-minute loop needs a few thousand sums rather than one for each of its million samples.
    /// </summary>
    private readonly struct EnergySums
    {
        private readonly double[] _everyStep;
        private readonly int _step, _length, _extra;
        private readonly double _total, _atExtra;

        public EnergySums(ReadOnlySpan<float> samples, int sampleRate, int step, int extra)
        {
            _step = step;
            _length = samples.Length;
            _extra = extra;
            _everyStep = new double[samples.Length / step + 1];
            var weighting = new Weighting(sampleRate);
            double sum = 0;
            for (int i = 0; i < samples.Length; i++)
            {
                if (i % step == 0) _everyStep[i / step] = sum;
                if (i == extra) _atExtra = sum;
                double y = weighting.Next(samples[i]);
                sum += y * y;
            }
            if (samples.Length % step == 0) _everyStep[samples.Length / step] = sum;
            if (extra == samples.Length) _atExtra = sum;
            _total = sum;
        }

        public double At(int i) =>
            i == _length ? _total
            : i == _extra ? _atExtra
            : i % _step == 0 ? _everyStep[i / _step]
            : throw new ArgumentOutOfRangeException(nameof(i), "Only every step, the end and the one extra sample are kept.");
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
