namespace HushHeist.Content.Sound;

/// <summary>Buffer plumbing: placing voices in time, levels, edge fades and loop seams.</summary>
internal static class Mix
{
    public static int Samples(double seconds) => (int)Math.Round(seconds * SoundBank.SampleRate);

    public static float[] Buffer(double seconds) => new float[Samples(seconds)];

    /// <summary>Adds a voice starting at <paramref name="at"/> seconds; whatever runs past the end is dropped.</summary>
    public static void Add(float[] into, float[] voice, double at, double gain = 1)
    {
        int offset = Samples(at);
        int count = Math.Min(voice.Length, into.Length - offset);
        for (int i = 0; i < count; i++) into[offset + i] += (float)(voice[i] * gain);
    }

    /// <summary>
    /// Adds a voice into a loop; its tail wraps round to the start, so a note ringing over the seam
    /// keeps ringing when the loop restarts.
    /// </summary>
    public static void AddWrapped(float[] loop, float[] voice, double at, double gain = 1)
    {
        int offset = Samples(at) % loop.Length;
        if (offset < 0) offset += loop.Length;
        for (int i = 0, j = offset; i < voice.Length; i++)
        {
            loop[j] += (float)(voice[i] * gain);
            if (++j == loop.Length) j = 0;
        }
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (float s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>; this is how nothing clips.</summary>
    public static void Normalise(float[] samples, float peak)
    {
        float current = Peak(samples);
        if (current <= 0) return;
        float scale = peak / current;
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
    }

    /// <summary>
    /// Sets the clip's loudness, as <paramref name="measure"/> reads it (see <see cref="Loudness"/>), to
    /// <paramref name="lufs"/>. A clip whose peaks would then pass <paramref name="ceiling"/> has them
    /// limited, and is raised again to make up what that took off, so peaky and smooth sounds end up
    /// equally loud.
    /// </summary>
    public static void ToLoudness(float[] samples, double lufs, float ceiling, Func<float[], double> measure)
    {
        for (int pass = 0; pass < 4; pass++)
        {
            double error = lufs - measure(samples);
            if (double.IsNaN(error) || double.IsInfinity(error)) return;
            if (Math.Abs(error) < 0.05 && Peak(samples) <= ceiling) return;
            float gain = (float)Math.Pow(10, error / 20);
            for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
            if (Peak(samples) > ceiling) LimitPeaks(samples, ceiling);
        }
    }

    /// <summary>
    /// Turns the clip down just around any sample above <paramref name="ceiling"/>: the gain each
    /// sample needs is spread a millisecond and a half either side and smoothed, so the dip is
    /// heard as a rounder attack rather than as distortion.
    /// </summary>
    public static void LimitPeaks(float[] samples, float ceiling)
    {
        int reach = Samples(0.0015);
        // The least gain within reach of each sample (what each needs is worked out as it is looked at: a loop's
        // worth of it kept aside would double the memory a long clip takes to make)...
        var floor = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float g = 1f;
            for (int j = Math.Max(0, i - reach); j <= Math.Min(samples.Length - 1, i + reach); j++)
            {
                float a = Math.Abs(samples[j]);
                if (a > ceiling) g = Math.Min(g, ceiling / a);
            }
            floor[i] = g;
        }
        // ...averaged over a window no wider than that reach, so no sample gets more gain than it needs.
        int half = reach / 2;
        double sum = 0;
        int from = 0, to = -1;
        for (int i = 0; i < samples.Length; i++)
        {
            while (to < Math.Min(samples.Length - 1, i + half)) sum += floor[++to];
            while (from < i - half) sum -= floor[from++];
            samples[i] *= (float)(sum / (to - from + 1));
        }
    }

    /// <summary>Raised-cosine fades at both ends, so an effect can never start or stop with a click.</summary>
    public static void FadeEdges(float[] samples, double fadeIn, double fadeOut)
    {
        int fin = Math.Min(Samples(fadeIn), samples.Length);
        for (int i = 0; i < fin; i++) samples[i] *= (float)Envelope.Rise((double)i / fin);
        int fout = Math.Min(Samples(fadeOut), samples.Length);
        for (int i = 0; i < fout; i++) samples[samples.Length - 1 - i] *= (float)Envelope.Rise((double)i / fout);
    }

    /// <summary>
    /// Turns a continuous texture rendered past the loop length into a loop: the overhang is faded
    /// into the start (equal power, as the texture is uncorrelated with itself), so the last sample
    /// runs straight on into the first.
    /// </summary>
    public static float[] LoopCrossfade(float[] rendered, int loopLength)
    {
        int overlap = rendered.Length - loopLength;
        if (overlap <= 0) throw new ArgumentException("Render past the loop length to have something to fade in.", nameof(rendered));
        var loop = rendered.AsSpan(0, loopLength).ToArray();
        for (int i = 0; i < overlap; i++)
        {
            double u = (i + 0.5) / overlap;
            loop[i] = (float)(rendered[i] * Math.Sin(0.5 * Math.PI * u) + rendered[loopLength + i] * Math.Cos(0.5 * Math.PI * u));
        }
        return loop;
    }

    /// <summary>Gentle tanh saturation: rounds off peaks and thickens brass without hard clipping.</summary>
    public static void Saturate(float[] samples, double drive)
    {
        double norm = 1 / Math.Tanh(drive);
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(Math.Tanh(samples[i] * drive) * norm);
    }

    /// <summary>Amplitude wobble for twinkles and shimmer.</summary>
    public static void Tremolo(float[] samples, double rate, double depth)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / SoundBank.SampleRate;
            samples[i] *= (float)(1 - depth * (0.5 - 0.5 * Math.Cos(2 * Math.PI * rate * t)));
        }
    }
}
